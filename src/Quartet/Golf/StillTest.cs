using System.Numerics;

namespace Quartet.Golf;

/// <summary>
/// Decides when the ball is at rest from samples taken a fixed time apart: still when it moved less
/// than a small distance between two samples, or when it has been moving for longer than a limit
/// (a ball rocking in a pit for ever still lets the game go on).
/// </summary>
public sealed class StillTest(float tolerance = 0.0008f, float maxMovingSeconds = 10f)
{
    private Vector2 _last;
    private double _movingSince = double.NaN;

    public float Tolerance { get; } = tolerance;

    public float MaxMovingSeconds { get; set; } = maxMovingSeconds;

    /// <summary>Set when the last sample was taken as still only because the time limit ran out.</summary>
    public bool TimedOut { get; private set; }

    public void Reset(Vector2 position, double now)
    {
        _last = position;
        _movingSince = double.NaN;
        TimedOut = false;
    }

    /// <summary>Takes a sample and says whether the ball counts as still.</summary>
    public bool Sample(Vector2 position, double now)
    {
        bool still = Vector2.Distance(position, _last) < Tolerance;
        _last = position;
        TimedOut = false;
        if (still)
        {
            _movingSince = double.NaN;
            return true;
        }

        if (double.IsNaN(_movingSince))
        {
            _movingSince = now;
        }

        if (now - _movingSince >= MaxMovingSeconds)
        {
            TimedOut = true;
            return true;
        }

        return false;
    }
}
