namespace Quartet.Platform.Timing;

/// <summary>
/// The one game clock. The host advances it by a fixed logical step; the time scale stretches
/// game time (0 freezes countdowns and waits) while unscaled time always moves on.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedStep = 1f / 60f;

    private float _timeScale = 1f;

    /// <summary>Game seconds advanced by the current frame step (real step × time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds advanced by the current frame step.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the clock started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the clock started.</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Length of one logical step in real seconds; scenes may ask for another rate.</summary>
    public float FixedStep { get; set; } = DefaultFixedStep;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void Advance(float realSeconds)
    {
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * _timeScale;
        UnscaledTime += realSeconds;
        Time += DeltaTime;
        FrameCount++;
    }
}
