/*
 * Decides what leaves the board once a shot has parked, and sets it falling. OnChain searches from
 * the parked cell and hands a group of three or more to RemoveBubbles, which gives each bubble a
 * FallEffect and takes it off the grid. ParkBubble then sends GetUnlinked's cells the same way,
 * because a burst can cut others loose. The two searches fill separate lists, so a drop search
 * does not overwrite the burst group.
 */
using System.Numerics;
using Quartet.Platform.Drawing;

namespace Quartet.Bubbles;

/// <summary>Groups that burst and bubbles that drop once nothing holds them.</summary>
public sealed partial class BubbleManager
{
    private readonly List<Index> _chain = new(G.rows * G.cols);

    /// <summary>
    /// Runs while _shooter is still the parked bubble, since GetChain matches on its type. Two
    /// alike only stick; a group of 4 scores 4 * 10 = 40.
    /// </summary>
    private void OnChain(Index index)
    {
        List<Index> group = GetChain(index);
        if (group.Count > 2)
        {
            Vector3 at = Misc.IndexToPosition(_boundRect, index, -1);
            LastBurstAt = Misc.IndexToPosition(_boundRect, group[1], -1);
            int count = group.Count;
            RemoveBubbles(group, RemoveType.ChainRemoval);
            LevelPoints += count * BurstPoints;
            Cue(destroyGroupClip);
            Burst?.Invoke(count, at);
        }
        else
        {
            Cue(stickClip);
        }
    }

    /// <summary>The shot's group in search order, starting with <paramref name="startIndex"/>; reused by the next search.</summary>
    public List<Index> GetChain(Index startIndex)
    {
        _grid!.Field.GetChain(startIndex, _shooter?.type ?? 0, _chain);
        return _chain;
    }

    public bool InNewChain(Index next, int type) => _grid!.Field.InNewChain(next, type);

    /// <summary>Every bubble with no link to the top row; reused by the next search.</summary>
    public List<Index> GetUnlinked()
    {
        _grid!.Field.GetUnlinked(_found);
        return _found;
    }

    public void ClearVisitedList()
    {
        Array.Clear(_visited);
        _grid?.Field.ClearVisitedList();
    }

    public static bool IsIndexValid(Index index) => Misc.IsIndexValid(index);

    public void OnUnlink(Index index) => RemoveBubbles(GetUnlinked(), RemoveType.UnlinkRemoval);

    /// <summary>
    /// Cells that are already empty are skipped. Burst points are added by OnChain, so only a drop
    /// scores here: 3 bubbles give 3 * 20 = 60.
    /// </summary>
    public void RemoveBubbles(List<Index> bubbles, RemoveType type)
    {
        int count = bubbles.Count;
        Vector3 lowest = default;
        for (int i = 0; i < count; i++)
        {
            Bubble? b = _grid!.Get(bubbles[i]);
            if (b is null)
            {
                continue;
            }

            FallEffect fall = b.SceneObject.AddComponent<FallEffect>();
            fall.gravity = 1500f;
            if (type == RemoveType.UnlinkRemoval)
            {
                fall.initialVelocity = 0f;
                fall.initialAngle = 0f;
            }
            else
            {
                Popped?.Invoke(b.Transform.Position, b.type);
                // The first and last bubble take fixed angles, so a burst spreads to both sides;
                // those between get a random one.
                fall.initialAngle = i == 0 ? 15f : i == count - 1 ? 165f : Engine.Random.Range(15f, 175f);
                fall.initialVelocity = Engine.Random.Range(100f, 200f);
            }

            fall.lowerLimit = _boundRect.bottom;

            // Falling pieces pass in front of the board.
            b.GetComponent<SpriteRenderer>()?.SortingOrder = 4;
            Vector3 p = b.Transform.Position;
            if (i == 0 || p.Y < lowest.Y)
            {
                lowest = p;
            }

            _grid.Remove(bubbles[i]);
        }

        if (type == RemoveType.UnlinkRemoval && count > 0)
        {
            LevelPoints += count * DropPoints;
            Dropped?.Invoke(count, lowest);
        }
    }
}
