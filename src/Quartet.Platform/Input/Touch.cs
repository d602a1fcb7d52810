using System.Numerics;

namespace Quartet.Platform.Input;

/// <summary>One finger (or the mouse, as the first touch) in this frame, in canvas pixels with y down.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
