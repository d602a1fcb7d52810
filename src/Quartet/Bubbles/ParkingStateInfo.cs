namespace Quartet.Bubbles;

/// <summary>The result of one flight step: whether the shot stops, where it is, and its direction after the step.</summary>
public readonly record struct ParkingStateInfo(bool final, float x, float y, float dx, float dy);
