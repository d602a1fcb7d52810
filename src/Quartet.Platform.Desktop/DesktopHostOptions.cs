namespace Quartet.Platform.Desktop;

/// <summary>How the window is run: automation port, bench mode, start-up probe.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Quartet";

    /// <summary>Port of the automation channel on 127.0.0.1, or null for none.</summary>
    public int? AutomationPort { get; init; }

    /// <summary>Frames to measure in bench mode, or 0 for a normal run.</summary>
    public int BenchFrames { get; init; }

    /// <summary>Scene name reported by bench mode.</summary>
    public string BenchScene { get; init; } = "";

    /// <summary>
    /// In bench mode, the pointer of each measured frame (canvas pixels, held) instead of the mouse:
    /// a drag the same on every run.
    /// </summary>
    public Func<int, (System.Numerics.Vector2 At, bool Held)>? BenchPointer { get; init; }

    /// <summary>Print the time to the first frame and close (start-up measurement).</summary>
    public bool StartupProbe { get; init; }

    /// <summary>A folder to keep the painted atlas in between starts (QUARTET_ATLAS_CACHE=0 turns it off), or null.</summary>
    public string? AtlasCacheFolder { get; init; }

    /// <summary>
    /// Work started before the window (building the first scene), left to finish while the window
    /// and the graphics device come up; the first frame waits for it, and its failure stops the run.
    /// </summary>
    public Task? Preparing { get; init; }

    /// <summary>Where bench and probe lines go; standard output by default.</summary>
    public TextWriter Output { get; init; } = Console.Out;
}
