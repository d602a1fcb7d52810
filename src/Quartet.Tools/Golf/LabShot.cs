using System.Numerics;

namespace Quartet.Tools.Golf;

/// <summary>
/// How a shot in the lab ended: where the ball came to rest, in the hole or not, or out of the view;
/// the step of its first ground contact (−1 for none) and the ground's normal there.
/// </summary>
public readonly record struct LabShot(Vector3 Rest, bool InHole, bool Out, int Steps, int FirstTouchStep = -1, Vector2 FirstTouchNormal = default);
