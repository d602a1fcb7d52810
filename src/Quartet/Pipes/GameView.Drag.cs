/*
 * Carries one tile through a drag, with selected as the shared state between the calls.
 * OnTouchTile takes the tile and notes where the pointer began, OnDragTile picks an axis and
 * slides it within the free range, and OnReleaseTile snaps it to a cell. If the cell changed,
 * PlaceTile updates the decoder and the tile together. The decoder then checks the level, so it
 * must already hold the new layout.
 */
using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Scenes;

namespace Quartet.Pipes;

/// <summary>The board's drag handling: touch, slide along one row or column, snap at release.</summary>
public sealed partial class GameView
{
    public void OnTouchTile(SceneObject touched)
    {
        // Tiles move only in play: not during the notifications, a panel, the pause or the win.
        // A press during the start messages is kept: it skips them and then takes its tile.
        if (selected is null && _gameStatePipewise == GameStatePipewise.NOTIFICATION && _levelLive && StartSkipArmed)
        {
            _touchAfterSkip = touched;
        }

        if (selected is not null || !IsPlaying)
        {
            return;
        }

        selected = touched.GetComponent<TileProperties>();
        startMousePos = GetMousePos();
        // Clearing both axes keeps a release without a drag from using the left, right, up and
        // down of an earlier tile.
        moveHorizontal = false;
        moveVertical = false;
        Vector3 p = touched.Transform.Position;
        // Both coordinates start at the tile's own place, because a slide changes one and writes
        // the other back as it is.
        xMove = p.X;
        yMove = p.Y;
    }

    public void OnDragTile(Vector2 touch)
    {
        if (selected is null || mapDecoder is null)
        {
            return;
        }

        int xg = selected.xGrid;
        int yg = selected.yGrid;
        Vector3 at = selected.Transform.Position;
        // The axis can change only while the tile rests on its cell; once it has slid off, it
        // keeps its row or column until it is back. A pointer offset of (0.3, -0.1) gives
        // horizontal, and a tie gives vertical.
        if (Vector2.DistanceSquared(new Vector2(at.X, at.Y), gridPositions[xg, yg]) < 1e-10f)
        {
            newMousePos = GetMousePos();
            if (Vector2.DistanceSquared(newMousePos, startMousePos) >= 1e-10f)
            {
                Vector2 d = newMousePos - startMousePos;
                moveHorizontal = MathF.Abs(d.X) > MathF.Abs(d.Y);
                moveVertical = !moveHorizontal;
            }
        }

        var cell = new Vector2(xg, yg);
        if (moveHorizontal)
        {
            xMove = touch.X - selected.touchOffset.X;
            // The limits are counts of cells, with directions 0 up, 1 right, 2 down and 3 left.
            // From column 2, a limit of 1 to the left and 2 to the right gives columns 1 to 4.
            left = xg - mapDecoder.GetMoveLimit(cell, 3);
            right = xg + mapDecoder.GetMoveLimit(cell, 1);
            min = gridPositions[left, yg];
            max = gridPositions[right, yg];
            xMove = ClampToRange(xMove, min.X, max.X);
            selected.Transform.Position = new Vector3(xMove, yMove, 0f);
        }
        else if (moveVertical)
        {
            yMove = touch.Y - selected.touchOffset.Y;
            up = yg + mapDecoder.GetMoveLimit(cell, 0);
            down = yg - mapDecoder.GetMoveLimit(cell, 2);
            min = gridPositions[xg, down];
            max = gridPositions[xg, up];
            yMove = ClampToRange(yMove, min.Y, max.Y);
            selected.Transform.Position = new Vector3(xMove, yMove, 0f);
        }
    }

    // The upper end first, then the lower, so a range that collapses onto one cell wins over the other.
    private static float ClampToRange(float value, float low, float high) => MathF.Max(MathF.Min(value, high), low);

    public void OnReleaseTile(SceneObject released)
    {
        if (mapDecoder is null)
        {
            return;
        }

        if (selected is not null && released == selected.SceneObject)
        {
            int xg = selected.xGrid;
            int yg = selected.yGrid;
            int nx = xg;
            int ny = yg;
            Vector3 p = released.Transform.Position;
            // Half a tile's width at 100 pixels per unit, so a tileSize of 100 gives 0.5. The
            // first cell in the range that is closer than this wins; if none is, the tile goes
            // back to its starting cell.
            float bound = tileSize / 200f;
            if (moveHorizontal)
            {
                for (int i = left; i <= right; i++)
                {
                    if (MathF.Abs(p.X - gridPositions[i, yg].X) < bound)
                    {
                        nx = i;
                        break;
                    }
                }
            }

            if (moveVertical)
            {
                for (int j = down; j <= up; j++)
                {
                    if (MathF.Abs(p.Y - gridPositions[xg, j].Y) < bound)
                    {
                        ny = j;
                        break;
                    }
                }
            }

            xMove = gridPositions[nx, yg].X;
            yMove = gridPositions[xg, ny].Y;
            released.Transform.Position = new Vector3(xMove, yMove, 0f);
            TileProperties moved = selected;
            // Let go before PlaceTile, so that TileMoved handlers run with no tile held.
            selected = null;
            if (nx != xg || ny != yg)
            {
                PlaceTile(moved, xg, yg, nx, ny);
            }
        }
        else if (selected is not null)
        {
            // The release belongs to another object, so the held tile stays selected and the level
            // is not checked.
            return;
        }

        // Also reached when the tile fell back to its cell or none was held; a level already won
        // is not checked again.
        if (_gameStatePipewise != GameStatePipewise.WIN)
        {
            mapDecoder.CheckLevel();
        }
    }

    /// <summary>Moves a tile's code in the decoder and its object to the new cell (drops, undo).</summary>
    public void PlaceTile(TileProperties moved, int fromX, int fromY, int toX, int toY)
    {
        // The two cells must differ, since the second call writes 0 and would erase the code just
        // set. The caller needs a decoder in place.
        mapDecoder!.SetTile(toX, toY, moved.value);
        mapDecoder.SetTile(fromX, fromY, 0);
        moved.xGrid = toX;
        moved.yGrid = toY;
        Vector2 cell = gridPositions[toX, toY];
        moved.Transform.Position = new Vector3(cell.X, cell.Y, 0f);
        // Raised last, when the decoder, the tile's grid coordinates and its position agree.
        TileMoved?.Invoke(fromX, fromY, toX, toY);
    }
}
