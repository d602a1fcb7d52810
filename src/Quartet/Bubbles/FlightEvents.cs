namespace Quartet.Bubbles;

/// <summary>What happened during one flight step besides the move.</summary>
[Flags]
public enum FlightEvents
{
    None = 0,
    Rebound = 1,
    LoseRow = 2,
}
