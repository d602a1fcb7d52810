namespace Quartet.Platform.Desktop;

/// <summary>
/// Runs the engine at its fixed logical step from the window's frame times, and paces frames where
/// v-sync does not hold them back, so a still screen sleeps instead of spinning.
/// </summary>
public sealed class StepDriver
{
    public const int MaxStepsPerFrame = 5;
    private const double SnapSeconds = 0.0005;

    private readonly Engine _engine;
    private double _accumulator;

    public StepDriver(Engine engine) => _engine = engine;

    /// <summary>The shortest frame: the display's refresh where known, else 60 a second.</summary>
    public double FramePeriod { get; set; } = 1.0 / 60.0;

    /// <summary>How long to sleep before a frame that starts <paramref name="sinceLastFrame"/> seconds after the last one.</summary>
    public static TimeSpan SleepBefore(double sinceLastFrame, double period)
    {
        // Whole milliseconds, rounded down: waking a little early costs nothing, late costs a frame.
        double ms = Math.Floor((period - sinceLastFrame) * 1000.0);
        return ms >= 1 ? TimeSpan.FromMilliseconds(ms) : TimeSpan.Zero;
    }

    /// <summary>Runs as many fixed steps as the elapsed time holds; returns how many ran.</summary>
    public int Run(double elapsedSeconds)
    {
        // A v-synced (or paced) frame lasts one step give or take timer noise; counting it as exactly
        // one step keeps the noise from giving some frames two steps and the next none (judder).
        double step0 = _engine.Clock.FixedStep;
        if (Math.Abs(elapsedSeconds - step0) < SnapSeconds)
        {
            elapsedSeconds = step0;
        }

        _accumulator += elapsedSeconds;
        int steps = 0;
        while (true)
        {
            float step = Math.Max(_engine.Clock.FixedStep, 1e-3f);
            if (_accumulator < step)
            {
                break;
            }

            if (steps == MaxStepsPerFrame)
            {
                // Too far behind (a stall, a dragged window): drop the backlog instead of racing.
                _accumulator = 0;
                break;
            }

            _engine.Step(step);
            _accumulator -= step;
            steps++;
            if (_engine.QuitRequested)
            {
                break;
            }
        }

        return steps;
    }
}
