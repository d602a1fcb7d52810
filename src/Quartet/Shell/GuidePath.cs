using System.Numerics;

namespace Quartet.Shell;

/// <summary>The gesture the guide hand shows, in canvas pixels: a press at From, a move to To (the same point for a tap).</summary>
public readonly record struct GuidePath(Vector2 From, Vector2 To);
