using Quartet.Platform.Drawing;

namespace Quartet.Shell;

/// <summary>The clock's warning in a timed game: warm in the last seconds, brightest as each second begins.</summary>
public static class ClockAlarm
{
    public const float LastSeconds = 10f;

    public static readonly Rgba Alarm = new(255, 112, 92);
    public static readonly Rgba AlarmFlash = new(255, 226, 150);

    /// <summary>The colour of the clock with this many seconds left, once inside the last seconds.</summary>
    public static Rgba Colour(float secondsLeft)
    {
        // Brightest as a second begins (the tick), easing back over a third of a second.
        float c = secondsLeft;
        float pulse = c > 0.1f ? Math.Clamp((c - MathF.Floor(c) - 0.67f) / 0.33f, 0f, 1f) : 0f;
        return Rgba.Lerp(Alarm, AlarmFlash, pulse);
    }
}
