namespace Quartet.Platform.Timing;

/// <summary>Yielded by a routine to wait this many real seconds, whatever the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
