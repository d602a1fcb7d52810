/*
 * Shows a guide hand on a front tile until the player has made a clear. Add hands the guide a
 * callback that supplies the current path, or null when there is nothing to point at. The callback
 * searches the grid afresh on each call, so the target follows the tube as it turns.
 */
using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Shell;

namespace Quartet.Hex;

/// <summary>The hex game's first-level guide: a tap on a tile near the middle of the tube, until the first clear.</summary>
public static class HexGuide
{
    public const string Key = "guideHex";

    /// <summary>
    /// Screen point that candidate tiles are measured against.
    /// </summary>
    private static readonly Vector2 Aim = new(270, 500);

    public static GuideHand Add(Grid grid, LevelManager manager)
    {
        ArgumentNullException.ThrowIfNull(grid);
        GuideHand? guide = null;
        // The lambda needs the guide that this very call returns, hence the variable declared as
        // null beforehand and the ?. inside.
        guide = GuideHand.Add(grid.SceneObject.Scene, Key, () =>
        {
            if (grid.ClearCount > 0)
            {
                guide?.Done();
                return null;
            }

            // No path is given while the game is paused, out of play or closed to input, when a
            // tap could not be followed.
            return LevelManager._gameState == LevelManager.GameState.INGAME && !manager._paused && grid.InputOpen ? Nearest(grid) : null;
        });
        return guide;
    }

    // The front tile closest to the middle of the screen: what a first tap would go for.
    private static GuidePath? Nearest(Grid grid)
    {
        Camera? camera = grid.SceneObject.Scene.MainCamera;
        if (camera is null)
        {
            return null;
        }

        // The first pass finds the distance of the tile nearest the eye, which the second needs
        // complete before it can tell front from back.
        Vector3 eye = camera.Transform.Position;
        float nearest = float.MaxValue;
        foreach (Line line in grid.Lines)
        {
            foreach (Tile? tile in line.items)
            {
                if (tile is not null && !tile.IsDestroyed && tile.SceneObject.ActiveInHierarchy)
                {
                    nearest = MathF.Min(nearest, Vector3.Distance(eye, tile.Transform.Position));
                }
            }
        }

        float best = float.MaxValue;
        Vector2 at = default;
        foreach (Line line in grid.Lines)
        {
            foreach (Tile? tile in line.items)
            {
                // Keeps tiles within 0.5 of the nearest: with the nearest at 6, one at 6.4 counts
                // and one at 6.6 does not. Without this, a tile on the far side could win, as its
                // screen position may be just as close to Aim.
                if (tile is null || tile.IsDestroyed || !tile.SceneObject.ActiveInHierarchy || Vector3.Distance(eye, tile.Transform.Position) > nearest + 0.5f)
                {
                    continue;
                }

                Vector3 s = camera.WorldToScreen(tile.Transform.Position);
                float d = Vector2.Distance(new Vector2(s.X, s.Y), Aim);
                if (d < best)
                {
                    best = d;
                    at = new Vector2(s.X, s.Y);
                }
            }
        }

        // Both ends are the same point, so the path marks a tap, not a drag; with no usable tile
        // best is unchanged and the result is null.
        return best < float.MaxValue ? new GuidePath(at, at) : null;
    }
}
