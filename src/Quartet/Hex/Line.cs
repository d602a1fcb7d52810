/*
 * Reorders the line's tiles by the plan from LineCompaction: leaving tiles are reused behind the
 * staying ones with a random kind, then every tile slides to its slot.
 */
using Quartet.Platform.Scenes;

namespace Quartet.Hex;

/// <summary>One line of six tiles; after every clear it closes its gaps and refills from its far end.</summary>
public sealed class Line : Component
{
    public int idx;
    public Tile[] items = new Tile[HexLayout.Slots];

    /// <summary>
    /// Filled apart from items, which is still read by old slot while the new order is built.
    /// </summary>
    private readonly Tile[] _order = new Tile[HexLayout.Slots];

    public void SortCells()
    {
        Span<bool> leaving = stackalloc bool[HexLayout.Slots];
        Span<int> from = stackalloc int[HexLayout.Slots];
        Span<int> entry = stackalloc int[HexLayout.Slots];
        for (int s = 0; s < HexLayout.Slots; s++)
        {
            if (items[s] is null)
            {
                return;
            }

            leaving[s] = items[s].isMove;
        }

        LineCompaction.Plan(leaving, from, entry);
        for (int k = 0; k < HexLayout.Slots; k++)
        {
            // With slots 1 and 3 leaving, from is 0, 2, 4, 5, 1, 3, so only the last two tiles
            // re-enter.
            Tile tile = items[from[k]];
            tile.idx = k;
            if (entry[k] >= 0)
            {
                tile.MoveTo(entry[k]);
                tile.SetTileType(Engine.Random.Range(0, tile.KindCount));
            }

            _order[k] = tile;
        }

        _order.CopyTo(items, 0);
        for (int s = 0; s < HexLayout.Slots; s++)
        {
            items[s].TweenMoveTo(s);
        }
    }
}
