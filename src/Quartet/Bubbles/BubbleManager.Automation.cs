using System.Numerics;
using Quartet.Platform.Cameras;

namespace Quartet.Bubbles;

/// <summary>Where things are on the canvas and what the bot would shoot: for automation and tests.</summary>
public sealed partial class BubbleManager
{
    private readonly BubbleBot _adviser = new();

    /// <summary>Where a bubble of the last group stood before it burst (not the shot), in world units.</summary>
    public Vector3 LastBurstAt { get; private set; }

    /// <summary>The bot's shot for the board as it stands: [angle in degrees, 1 to swap first else 0]; empty with no shot ready.</summary>
    public float[] SuggestedAim()
    {
        if (_shooter is null || _grid is null)
        {
            return [];
        }

        (float angle, bool swap) = _adviser.Choose(_grid.Field, _boundRect, _compressorLevel, collisionEpsilon, _shooter.type, _next?.type ?? 0);
        return [angle, swap ? 1f : 0f];
    }

    /// <summary>A canvas point (pixels, y down) that aims the cannon at <paramref name="angle"/> degrees.</summary>
    public float[] AimCanvasPoint(float angle)
    {
        Vector3 s = GetShooterPosition();
        float rad = angle * 0.017453292f;
        return CanvasPoint(new Vector3(s.X + (MathF.Cos(rad) * 250f), s.Y + (MathF.Sin(rad) * 250f), -1));
    }

    public float[] LastBurstCanvasPoint() => CanvasPoint(LastBurstAt);

    /// <summary>Every cell of the field as [x, y, colour] on the canvas (colour −1 for an empty cell), row by row.</summary>
    public float[] CellCanvasPoints()
    {
        var cells = new List<float>();
        for (int r = 0; r < G.rows; r++)
        {
            for (int c = 0; c < ((r & 1) == 0 ? G.cols : G.cols - 1); c++)
            {
                float[] p = CanvasPoint(Misc.IndexToPosition(_boundRect, new Index(r, c), -1));
                if (p.Length == 2)
                {
                    cells.AddRange([p[0], p[1], _grid?.Get(r, c)?.type ?? -1]);
                }
            }
        }

        return [.. cells];
    }

    private float[] CanvasPoint(Vector3 world)
    {
        Camera? camera = MainCamera;
        if (camera is null)
        {
            return [];
        }

        Vector3 p = camera.WorldToScreen(world);
        return [p.X, p.Y];
    }
}
