namespace Quartet.Bubbles;

/// <summary>The contacts of a field whose bubbles stand at their cell centres (the guide, the bot, tests).</summary>
public sealed class FieldContacts : IBubbleContacts
{
    public FieldContacts(BubbleField field, BoardRect rect)
    {
        Field = field;
        Rect = rect;
    }

    public BubbleField Field { get; }

    public BoardRect Rect { get; set; }

    public bool IsOccupied(Index cell) => Field.Has(cell);

    public bool IsCollidingOthers(float x, float y, float epsilon)
    {
        // The contact distance is less than a row pitch, so only the nearest row and its two neighbours can touch.
        int near = Misc.PositionToIndex(Rect, x, y).row;
        int from = Math.Min(G.rows - 1, near + 1), to = Math.Max(0, near - 1);
        for (int r = from; r >= to; r--)
        {
            if (Field.InRow(r) == 0)
            {
                continue;
            }

            for (int c = 0; c < G.cols; c++)
            {
                if (Field.Get(r, c) == BubbleField.Empty)
                {
                    continue;
                }

                var p = Misc.IndexToPosition(Rect, new Index(r, c), -1);
                if (Trajectory.IsCloseEnough(x, y, p.X, p.Y, epsilon))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
