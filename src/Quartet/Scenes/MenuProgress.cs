/*
 * Turns a game's saved values into one line for its menu card, formatted in the invariant culture;
 * an unknown scene name gives an empty line. It only reads the store.
 */
using System.Globalization;
using Quartet.Platform;

namespace Quartet.Scenes;

/// <summary>The one-line progress on each game's card in the main menu.</summary>
public static class MenuProgress
{
    public static string For(string scene, Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var store = engine.Store;
        switch (scene)
        {
            case Pipes.PipeScene.Name:
                int maps = engine.Resources.ListTexts("Maps").Count, won = 0, stars = 0;
                for (int n = 1; n <= maps; n++)
                {
                    // Maps count from 1, and a stored value outside 0 to 3 is clamped. Three maps
                    // with 3, 0 and 2 stars give "2 of 3 won · 5 ★".
                    int s = Math.Clamp(store.GetInt(Pipes.PipeAssist.StarsKey(n)), 0, 3);
                    won += s > 0 ? 1 : 0;
                    stars += s;
                }

                return won == 0 ? "New!" : Invariant($"{won} of {maps} won · {stars} ★");
            case Hex.HexScene.Name:
            case Bubbles.BubbleScene.Name:
                // NumberStyles.None takes digits only, so missing, signed or spaced text becomes 0
                // and shows as level 1.
                int level = int.TryParse(store.GetString("level"), NumberStyles.None, CultureInfo.InvariantCulture, out int l) ? l : 0;
                return Invariant($"Level {Math.Max(1, level)}");
            case Golf.GolfScene.Name:
                int best = int.TryParse(store.GetString(Golf.GolfHud.BestKey), NumberStyles.None, CultureInfo.InvariantCulture, out int b) ? b : 0;
                return best <= 0 ? "New!" : Invariant($"Best {best} {(best == 1 ? "hole" : "holes")}");
            default:
                return "";
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
