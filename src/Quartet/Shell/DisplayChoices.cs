using Quartet.Platform;
using Quartet.Platform.Services;

namespace Quartet.Shell;

/// <summary>The stored window choices: fullscreen and the smoothing (multisampling) of 3D edges.</summary>
public static class DisplayChoices
{
    public const string FullScreenKey = "fullscreen";
    public const string SmoothingKey = "smoothing";

    /// <summary>The smoothing steps the settings cycle through: the renderer's own choice, then samples.</summary>
    public static readonly int[] SmoothingSteps = [IDisplayOptions.AutoSmoothing, 0, 2, 4, 8];

    /// <summary>Left to the renderer until a player chooses; a stored choice of samples is kept as it is.</summary>
    public const int DefaultSmoothing = IDisplayOptions.AutoSmoothing;

    private const string AutoText = "auto";

    public static int StoredSmoothing(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return ParseSmoothing(engine.Store.GetString(SmoothingKey));
    }

    /// <summary>A stored smoothing: "auto" or a step's samples; anything else is the default.</summary>
    public static int ParseSmoothing(string? text) =>
        text == AutoText ? IDisplayOptions.AutoSmoothing
        : int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && Array.IndexOf(SmoothingSteps, n) >= 0 ? n
        : DefaultSmoothing;

    /// <summary>How a smoothing is stored.</summary>
    public static string SmoothingStored(int samples) =>
        samples == IDisplayOptions.AutoSmoothing ? AutoText : samples.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The step after <paramref name="samples"/>, round again after the last.</summary>
    public static int NextSmoothing(int samples) => SmoothingSteps[(Array.IndexOf(SmoothingSteps, samples) + 1) % SmoothingSteps.Length];

    public static string SmoothingText(int samples) => samples switch
    {
        IDisplayOptions.AutoSmoothing => "Smoothing: auto",
        0 => "Smoothing: off",
        _ => "Smoothing: " + samples.ToString(System.Globalization.CultureInfo.InvariantCulture) + "×",
    };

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
