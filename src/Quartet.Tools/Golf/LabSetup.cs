using System.Numerics;
using Quartet.Golf;

namespace Quartet.Tools.Golf;

/// <summary>Everything a shot in the lab needs: where the ball lies, the wind, the hole, the ground and the edges of the view.</summary>
public sealed record LabSetup(
    Vector3 Start,
    float Wind,
    Vector2 HoleA,
    Vector2 HoleB,
    IReadOnlyList<Vector2[]> Ground,
    float LeftX,
    float RightX,
    float FloorY,
    CupLip Lip = default);
