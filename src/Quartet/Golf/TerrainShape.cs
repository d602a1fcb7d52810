namespace Quartet.Golf;

/// <summary>The numbers that shape a ground piece and the wind drawn with it.</summary>
public sealed record TerrainShape(
    int LevelComplicated,
    int ComplicatedOfHole,
    float Width,
    int Len,
    float HoleWidth,
    float HoleHeight,
    float MinSlope,
    float MaxSlope,
    float MinWindForce,
    float MaxWindForce)
{
    /// <summary>Vertices of one piece: L + 1 ordinary top ones, 2H for the hole, two bottom corners.</summary>
    public int VertexCount => LevelComplicated + (2 * ComplicatedOfHole) + 3;

    public float Step => Width / (LevelComplicated - 1);

    /// <summary>The parabola coefficient of the hole walls.</summary>
    public float Ratio => HoleHeight * 0.5f / (HoleWidth * 0.5f * (HoleWidth * 0.5f));

    /// <summary>Index of the last top vertex.</summary>
    public int EndPoint => LevelComplicated + (2 * ComplicatedOfHole);
}
