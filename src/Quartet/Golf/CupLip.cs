namespace Quartet.Golf;

/// <summary>The opening of the cup in world units: its two rims and their height. A ball may not rest over it.</summary>
public readonly record struct CupLip(float LeftX, float RightX, float RimY)
{
    public static readonly CupLip None = new(float.NaN, float.NaN, float.NaN);

    public bool Exists => LeftX < RightX;

    public float MiddleX => (LeftX + RightX) * 0.5f;

    /// <summary>How far past a rim a ball still counts as balanced on it.</summary>
    public const float Margin = 0.001f;

    /// <summary>Whether a ball's centre lies over the opening at rim height (a rim included), where only a rim could hold it.</summary>
    public bool Over(float x, float y, float ballRadius) =>
        Exists && x >= LeftX - Margin && x <= RightX + Margin && y > RimY - ballRadius;
}
