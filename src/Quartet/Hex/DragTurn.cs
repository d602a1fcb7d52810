namespace Quartet.Hex;

/// <summary>
/// Turning the arena by dragging: a press that moves further than a few pixels becomes a turn, the
/// pointer's sideways motion turns the arena, and on release it keeps turning and slows down.
/// </summary>
public sealed class DragTurn
{
    /// <summary>Pixels the pointer may wander before a press counts as a drag instead of a tap.</summary>
    public const float Slop = 8f;

    private float _pressX;
    private float _lastX;
    private float _velocity;

    /// <summary>Degrees of turn per pixel of pointer motion (negative turns the other way).</summary>
    public float DegreesPerPixel { get; set; } = -0.24f;

    /// <summary>How quickly the coasting turn dies away, per second.</summary>
    public float Damping { get; set; } = 4f;

    public bool Pressed { get; private set; }

    public bool Dragging { get; private set; }

    public float Velocity => _velocity;

    public void Press(float x)
    {
        Pressed = true;
        Dragging = false;
        _pressX = x;
        _lastX = x;
        _velocity = 0;
    }

    /// <summary>The turn in degrees for this frame's pointer position while held.</summary>
    public float Move(float x, float dt)
    {
        if (!Pressed)
        {
            return 0;
        }

        if (!Dragging && MathF.Abs(x - _pressX) > Slop)
        {
            Dragging = true;
            _lastX = _pressX;
        }

        if (!Dragging)
        {
            return 0;
        }

        float turn = (x - _lastX) * DegreesPerPixel;
        _lastX = x;
        if (dt > 0)
        {
            // A short running mean, so one jittery frame does not fling the arena.
            _velocity = (_velocity * 0.5f) + (turn / dt * 0.5f);
        }

        return turn;
    }

    /// <summary>Ends the press; returns whether it was a tap (no drag).</summary>
    public bool Release()
    {
        bool tap = Pressed && !Dragging;
        Pressed = false;
        Dragging = false;
        if (tap)
        {
            _velocity = 0;
        }

        return tap;
    }

    /// <summary>The coasting turn of a frame after release, in degrees.</summary>
    public float Coast(float dt)
    {
        if (Pressed || dt <= 0 || _velocity == 0)
        {
            return 0;
        }

        float turn = _velocity * dt;
        _velocity *= MathF.Exp(-Damping * dt);
        if (MathF.Abs(_velocity) < 2f)
        {
            _velocity = 0;
        }

        return turn;
    }

    public void Stop()
    {
        Pressed = false;
        Dragging = false;
        _velocity = 0;
    }
}
