/*
 * Answers sight questions about the arena from the main camera and the grid's lines, both looked
 * up again on each call. Pick casts a ray and falls back to NearestFace when the hit is not on a
 * tile's top. FrontTileCanvasPoint chooses the line that best faces the eye, and BorderCanvasPoint
 * builds on its result. InView swaps a tile turned away for one in the same slot of a line that
 * passes FacesEye. Without a camera the answers are null, an empty array or the given tile.
 */
using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;

namespace Quartet.Hex;

/// <summary>
/// What the camera sees of the arena: the tile under a screen point (with the nearest face for a
/// tap on a border), which tiles face the eye, and canvas points of tiles for automation.
/// </summary>
public sealed class TubeSight
{
    private readonly Grid _grid;

    public TubeSight(Grid grid) => _grid = grid;

    private Scene Scene => _grid.SceneObject.Scene;

    private Line[] Lines => _grid.Lines;

    public static Vector3 TileUp(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        // The tile's own Y axis as a world direction; normalising keeps scale out of the dot
        // products that use it.
        return Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, t.WorldMatrix));
    }

    /// <summary>See <see cref="Grid.PickTile"/>.</summary>
    public Tile? Pick(Vector2 screen)
    {
        Camera? camera = Scene.MainCamera;
        if (camera is null)
        {
            return null;
        }

        Ray ray = camera.ScreenPointToRay(screen);
        if (!Physics3D.Raycast(Scene, ray, Grid.RayLength, out RaycastHit3D hit))
        {
            return null;
        }

        // A hit on a tile's side is not taken as that tile, since the finger may have meant a
        // neighbour's face. A ray that hits nothing has already returned null, so it gets no
        // nearest-face search.
        Tile? tile = hit.Collider.SceneObject.GetComponent<Tile>();
        if (tile is not null && hit.Collider is PrismCollider3D prism && HexFacePick.OnTop(prism, hit.Point))
        {
            return tile;
        }

        return NearestFace(ray);
    }

    private Tile? NearestFace(Ray ray)
    {
        Tile? best = null;
        // Starts as the farthest distance accepted and shrinks with each better tile. With
        // cellSize.Y at 2 the limit is 1: faces at 0.8 and then 0.5 are taken, a later 0.6 is not.
        float bestDistance = _grid.cellSize.Y * 0.5f;
        Line[] lines = Lines;
        for (int i = 0; i < lines.Length; i++)
        {
            Tile[] line = lines[i].items;
            for (int s = 0; s < line.Length; s++)
            {
                Tile t = line[s];
                if (t.Collider is { } prism && !t.isMove && HexFacePick.TopFaceDistance(prism, ray, out float d) && d <= bestDistance)
                {
                    best = t;
                    bestDistance = d;
                }
            }
        }

        return best;
    }

    /// <summary>See <see cref="Grid.FrontTileCanvasPoint"/>.</summary>
    public float[] FrontTileCanvasPoint(int slot)
    {
        Camera? camera = Scene.MainCamera;
        Line[] lines = Lines;
        Tile? best = null;
        float bestDot = float.MinValue;
        if (camera is null || lines.Length == 0)
        {
            return [];
        }

        Vector3 eye = camera.Transform.Position;
        slot = Math.Clamp(slot, 0, HexLayout.Slots - 1);
        for (int i = 0; i < lines.Length; i++)
        {
            Tile t = lines[i].items[slot];
            // The cosine between the tile's up direction and the direction to the eye, so 1 means
            // it faces the eye squarely.
            float dot = Vector3.Dot(TileUp(t.Transform), Vector3.Normalize(eye - t.Transform.Position));
            if (dot > bestDot)
            {
                bestDot = dot;
                best = t;
            }
        }

        // There is at least one line here, and a finite dot beats the starting float.MinValue, so
        // best has been set.
        Vector3 top = best!.Transform.TransformPoint(new Vector3(0, HexTemplates.Height, 0));
        Vector3 screen = camera.WorldToScreen(top);
        // The third number is the line index, or -1 for a tile without a line; BorderCanvasPoint
        // reads it back.
        return [screen.X, screen.Y, best.lineScript?.idx ?? -1];
    }

    /// <summary>See <see cref="Grid.BorderCanvasPoint"/>.</summary>
    public float[] BorderCanvasPoint(int slot)
    {
        Camera? camera = Scene.MainCamera;
        float[] front = FrontTileCanvasPoint(slot);
        if (camera is null || front.Length < 3 || front[2] < 0)
        {
            return [];
        }

        Line[] lines = Lines;
        slot = Math.Clamp(slot, 0, HexLayout.Slots - 1);
        int line = (int)front[2];
        Tile a = lines[line].items[slot];
        Tile b = lines[(line + 1) % lines.Length].items[slot];
        Vector3 top = new(0, HexTemplates.Height, 0);
        Vector3 mid = (a.Transform.TransformPoint(top) + b.Transform.TransformPoint(top)) / 2f;
        Vector3 screen = camera.WorldToScreen(mid);
        Ray ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Casts back through the canvas point to tell whether a tap there lands on a top face (1)
        // or on a side, a gap or something else (0).
        bool onFace = Physics3D.Raycast(Scene, ray, Grid.RayLength, out RaycastHit3D hit)
            && hit.Collider is PrismCollider3D prism && prism.SceneObject.GetComponent<Tile>() is not null && HexFacePick.OnTop(prism, hit.Point);
        return [screen.X, screen.Y, onFace ? 1 : 0];
    }

    /// <summary>See <see cref="Grid.InView"/>.</summary>
    public Tile InView(Tile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        Camera? camera = Scene.MainCamera;
        Line[] lines = Lines;
        Line? line = tile.lineScript;
        // The search needs a tube and a line that is still the grid's own at its index; a tile
        // from a replaced line is handed back unchanged.
        if (!_grid.isTube || camera is null || line is null || line.idx < 0 || line.idx >= lines.Length || lines[line.idx] != line)
        {
            return tile;
        }

        Vector3 eye = camera.Transform.Position;
        if (FacesEye(tile.Transform, eye))
        {
            return tile;
        }

        // Opposite; from a line seen edge-on, whose opposite is edge-on too, on to the nearest line in view.
        int n = lines.Length;
        int opposite = line.idx + (n / 2);
        for (int step = 0; step < n; step++)
        {
            int l = opposite + ((step % 2 == 0 ? 1 : -1) * ((step + 1) / 2));
            Tile t = lines[((l % n) + n) % n].items[tile.idx];
            if (FacesEye(t.Transform, eye))
            {
                return t;
            }
        }

        return tile;
    }

    /// <summary>
    /// Whether a tile's line looks towards the eye: its face, wherever it stands along the tube (a
    /// tile just cleared waits beyond the line's end), is seen from the eye's side of the tube.
    /// </summary>
    public bool FacesEye(Transform tile, Vector3 eye)
    {
        ArgumentNullException.ThrowIfNull(tile);
        Transform grid = _grid.Transform;
        Vector3 axis = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, grid.WorldMatrix));
        Vector3 across = eye - grid.Position;
        // Removes the part along the tube, leaving the eye's offset at right angles to the axis,
        // so a tile's place along the line does not matter.
        across -= axis * Vector3.Dot(across, axis);
        // The top face lies in a plane this far from the axis, and the eye must be on or beyond
        // it. If the sum were 3 and the eye 10 away, faces turned up to about 72 degrees would
        // pass.
        return Vector3.Dot(TileUp(tile), across) >= HexLayout.TubeRadius + HexTemplates.Height;
    }
}
