namespace Quartet.Bubbles;

/// <summary>A pointer position in screen pixels.</summary>
public readonly record struct Finger(float x, float y);
