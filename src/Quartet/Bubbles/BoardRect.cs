namespace Quartet.Bubbles;

/// <summary>The rectangle the bubble field lies in; moving the top keeps the bottom.</summary>
public sealed class BoardRect
{
    public BoardRect(float left, float bottom, float width, float height)
    {
        this.left = left;
        this.bottom = bottom;
        this.width = width;
        this.height = height;
    }

    public float left;
    public float bottom;
    public float width;
    public float height;

    public float right
    {
        get => left + width;
        set => width = value - left;
    }

    public float top
    {
        get => bottom + height;
        set => height = value - bottom;
    }

    /// <summary>The rectangle a level starts with, centred on the origin.</summary>
    public static BoardRect ForLevel()
    {
        float r = G.radius;
        float h = (2 * r) + (r * 1.7320508f * (G.rows - 1));
        return new BoardRect(-r * G.cols, -h / 2, 2 * r * G.cols, h);
    }
}
