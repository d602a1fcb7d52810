namespace Quartet.Bubbles;

/// <summary>The fixed measures of the bubble field, in world units.</summary>
public static class G
{
    public static readonly float width = 480f;
    public static readonly float height = 800f;
    public static readonly float radius = 27f;
    public static readonly int rows = 14;
    public static readonly int cols = 8;
    public static readonly int rowsInData = 10;
    public static readonly int colsInData = 8;
    public static readonly float shootingMinAngle = 15f;
    public static readonly float shootingMaxAngle = 165f;
    public static readonly float bubbleSpeed = 20f;

    /// <summary>Vertical distance between the centre lines of neighbouring rows.</summary>
    public static float RowPitch => radius * 1.7320508f;
}
