using System.Numerics;
using Quartet.Platform;
using Quartet.Platform.Cameras;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;

namespace Quartet.Pipes;

/// <summary>The board's camera: the pointer as a world point, framing the board, and cell look-ups for automation.</summary>
public sealed partial class GameView
{
    /// <summary>The pointer taken at depth 10 in front of the main camera, as a world point.</summary>
    public static Vector2 PointerWorld(Engine engine)
    {
        Camera? camera = engine.CurrentScene.MainCamera;
        if (camera is null)
        {
            return Vector2.Zero;
        }

        Vector3 w = camera.ScreenToWorld(new Vector3(engine.Input.PointerPosition, 10f));
        return new Vector2(w.X, w.Y);
    }

    public Vector2 GetMousePos() => PointerWorld(Engine);

    /// <summary>Where the middle of a cell is on the canvas (pixels, y down): for automation and tests.</summary>
    public float[] CellCanvasPoint(int x, int y) => CellOnCanvas(x, y) is { } p ? [p.X, p.Y] : [];

    /// <summary>Where the middle of a cell is on the canvas (pixels, y down); null off the board.</summary>
    public Vector2? CellOnCanvas(int x, int y)
    {
        Camera? camera = Engine.CurrentScene.MainCamera;
        if (camera is null || x < 0 || y < 0 || x >= columns || y >= rows)
        {
            return null;
        }

        float half = scale * tileSize / 200f;
        Vector2 cell = gridPositions[x, y];
        Vector3 s = camera.WorldToScreen(new Vector3(cell.X + half, cell.Y + half, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The tile object standing on a cell, if any.</summary>
    public TileProperties? TileAt(int x, int y)
    {
        foreach (SceneObject o in tiles)
        {
            TileProperties? p = o.GetComponent<TileProperties>();
            if (p is not null && !o.IsDestroyed && p.xGrid == x && p.yGrid == y && p.value != 0 && o.GetComponent<BoxCollider2D>()?.Enabled == true)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>Frames the board (with its start and end pieces) in the space between the top and bottom bars.</summary>
    private void FitCamera()
    {
        Camera? camera = Engine.CurrentScene.MainCamera;
        if (camera is null || !camera.Orthographic)
        {
            return;
        }

        float side = scale * tileSize / 100f;
        float left0 = CellX(0);
        float right0 = CellX(columns - 1) + side;
        float bottom0 = CellY(0) - spacer;
        float top0 = CellY(rows - 1) + spacer + side;
        Vector2 canvas = Engine.ScreenSize;
        const float areaTop = 200f;
        const float areaBottom = 130f;
        float areaHeight = canvas.Y - areaTop - areaBottom;
        float areaWidth = canvas.X - 40f;
        float unitsPerPixel = MathF.Max((right0 - left0) / areaWidth, (top0 - bottom0) / areaHeight);
        camera.OrthographicSize = canvas.Y / 2f * unitsPerPixel;
        float areaCentre = areaTop + (areaHeight / 2f);
        float shift = (areaCentre - (canvas.Y / 2f)) * unitsPerPixel;
        camera.Transform.Position = new Vector3((left0 + right0) / 2f, ((bottom0 + top0) / 2f) + shift, -10f);
    }
}
