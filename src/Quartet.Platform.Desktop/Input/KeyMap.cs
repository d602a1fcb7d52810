/*
 * Translates window key codes to engine keys through a table filled once, when the type
 * initialises, and only read by lookups after that.
 */
using Quartet.Platform.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Quartet.Platform.Desktop.Input;

/// <summary>The window library's keys to the engine's keys.</summary>
public static class KeyMap
{
    private static readonly Key[] ByXna = Build();

    /// <summary>
    /// The range check comes before the index, so a negative code or one of 256 and over gives
    /// Key.None instead of throwing.
    /// </summary>
    public static Key ToKey(XnaKeys key) => (int)key >= 0 && (int)key < ByXna.Length ? ByXna[(int)key] : Key.None;

    private static Key[] Build()
    {
        // Slots not set below keep the enum's zero value.
        var map = new Key[256];
        Set(XnaKeys.Escape, Key.Escape);
        Set(XnaKeys.Enter, Key.Enter);
        Set(XnaKeys.Space, Key.Space);
        Set(XnaKeys.Tab, Key.Tab);
        Set(XnaKeys.Back, Key.Backspace);
        Set(XnaKeys.Delete, Key.Delete);
        Set(XnaKeys.Home, Key.Home);
        Set(XnaKeys.End, Key.End);
        Set(XnaKeys.Left, Key.Left);
        Set(XnaKeys.Right, Key.Right);
        Set(XnaKeys.Up, Key.Up);
        Set(XnaKeys.Down, Key.Down);
        Set(XnaKeys.LeftShift, Key.LeftShift);
        Set(XnaKeys.RightShift, Key.RightShift);
        Set(XnaKeys.LeftControl, Key.LeftControl);
        Set(XnaKeys.RightControl, Key.RightControl);
        Set(XnaKeys.LeftAlt, Key.LeftAlt);
        Set(XnaKeys.RightAlt, Key.RightAlt);
        // Needs both enums to list the letters in unbroken order: i = 2 pairs C with Key.A + 2.
        for (int i = 0; i < 26; i++)
        {
            Set(XnaKeys.A + i, Key.A + i);
        }

        for (int i = 0; i < 10; i++)
        {
            Set(XnaKeys.D0 + i, Key.D0 + i);
            // Keypad digits share the top row's engine keys: NumPad7 and D7 both give Key.D0 + 7.
            Set(XnaKeys.NumPad0 + i, Key.D0 + i);
        }

        for (int i = 0; i < 12; i++)
        {
            Set(XnaKeys.F1 + i, Key.F1 + i);
        }

        return map;

        // A later call for the same code overwrites the earlier one.
        void Set(XnaKeys from, Key to) => map[(int)from] = to;
    }
}
