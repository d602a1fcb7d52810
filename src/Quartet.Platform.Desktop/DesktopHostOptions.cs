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
    /// In bench mode, the pointer of each measured frame (canvas pixels, held) instead of the mouse,
    /// made for the engine once it is there: a drag the same on every run.
    /// </summary>
    public Func<Engine, Func<int, (System.Numerics.Vector2 At, bool Held)>>? BenchPointer { get; init; }

    /// <summary>The canvas the window opens at (scaled down to fit a smaller screen), before the engine is there to say.</summary>
    public System.Numerics.Vector2 CanvasSize { get; init; } = new(540, 960);

    /// <summary>Print the time to the first frame and close (start-up measurement).</summary>
    public bool StartupProbe { get; init; }

    /// <summary>Where bench and probe lines go; standard output by default.</summary>
    public TextWriter Output { get; init; } = Console.Out;
}
