using Quartet.Platform;
using Quartet.Platform.Services;

namespace Quartet.Shell;

/// <summary>The stored window choices: fullscreen and the smoothing (multisampling) of 3D edges.</summary>
public static class DisplayChoices
{
    public const string FullScreenKey = "fullscreen";
    public const string SmoothingKey = "smoothing";

    /// <summary>The smoothing steps the settings cycle through, in samples.</summary>
    public static readonly int[] SmoothingSteps = [0, 2, 4, 8];

    public const int DefaultSmoothing = 4;

    public static int StoredSmoothing(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        string text = engine.Store.GetString(SmoothingKey);
        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && Array.IndexOf(SmoothingSteps, n) >= 0 ? n : DefaultSmoothing;
    }

    public static string SmoothingText(int samples) => samples == 0 ? "Smoothing: off" : "Smoothing: " + samples.ToString(System.Globalization.CultureInfo.InvariantCulture) + "×";

    /// <summary>Once a run: the stored choices go to the window (later, F11 and the settings change it).</summary>
    public static void ApplyStored(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        PlaySession? session = engine.Services.Get<PlaySession>();
        IDisplayOptions? display = engine.Services.Get<IDisplayOptions>();
        if (display is null || session is null || session.DisplayApplied)
        {
            return;
        }

        session.DisplayApplied = true;
        display.Smoothing = StoredSmoothing(engine);
        if (engine.Store.GetString(FullScreenKey) == "on" && !display.FullScreen)
        {
            display.FullScreen = true;
        }
    }
}
