namespace Quartet.Platform.Timing;

/// <summary>Yielded by a routine to wait this many game seconds (frozen while the time scale is 0).
/// An instance can be kept and yielded again to avoid allocating in a loop.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
