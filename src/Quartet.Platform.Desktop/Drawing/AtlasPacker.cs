namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// Packs rectangles onto pages along a skyline, tallest first, each with a one-pixel border
/// that the atlas fills with the picture's own edge so filtering never bleeds a neighbour in.
/// </summary>
public static class AtlasPacker
{
    public const int Padding = 1;
    public const int SmallPage = 2048;
    public const int LargePage = 4096;

    /// <summary>The page size that holds every rectangle that can be held at all.</summary>
    public static int PageSizeFor(IReadOnlyList<(int Width, int Height)> sizes)
    {
        foreach ((int w, int h) in sizes)
        {
            if (w + (2 * Padding) > SmallPage || h + (2 * Padding) > SmallPage)
            {
                return LargePage;
            }
        }

        return SmallPage;
    }

    /// <summary>Places each rectangle, in input order; <paramref name="usedHeights"/> gets each page's filled height.</summary>
    public static AtlasSlot[] Pack(IReadOnlyList<(int Width, int Height)> sizes, int pageSize, List<int> usedHeights) =>
        Pack(sizes, pageSize, pageSize, usedHeights);

    /// <summary>Places each rectangle on pages of the given width and greatest height.</summary>
    public static AtlasSlot[] Pack(IReadOnlyList<(int Width, int Height)> sizes, int pageWidth, int pageHeight, List<int> usedHeights)
    {
        var slots = new AtlasSlot[sizes.Count];
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        // Stable: equal sizes keep their input order, so the layout is the same on every run.
        int[] sorted = order.OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        usedHeights.Clear();
        usedHeights.Add(0);
        int page = 0;

        // The skyline: the top of what is placed, as runs of equal height left to right. Each
        // rectangle goes where its top ends lowest, so short pictures fill in beside tall ones
        // instead of under a tall shelf's empty roof.
        var skyline = new List<(int X, int Y, int Width)> { (0, 0, pageWidth) };
        foreach (int i in sorted)
        {
            (int w, int h) = sizes[i];
            int cw = w + (2 * Padding), ch = h + (2 * Padding);
            if (w <= 0 || h <= 0 || cw > pageWidth || ch > pageHeight)
            {
                slots[i] = new AtlasSlot(-1, 0, 0, w, h);
                continue;
            }

            if (!TryFit(skyline, cw, ch, pageWidth, pageHeight, out int x, out int y))
            {
                page++;
                usedHeights.Add(0);
                skyline.Clear();
                skyline.Add((0, 0, pageWidth));
                TryFit(skyline, cw, ch, pageWidth, pageHeight, out x, out y);
            }

            Raise(skyline, x, y + ch, cw);
            slots[i] = new AtlasSlot(page, x + Padding, y + Padding, w, h);
            usedHeights[page] = Math.Max(usedHeights[page], y + ch);
        }

        return slots;
    }

    /// <summary>The leftmost of the places where a rectangle's top would be lowest.</summary>
    private static bool TryFit(List<(int X, int Y, int Width)> skyline, int cw, int ch, int pageWidth, int pageHeight, out int bestX, out int bestY)
    {
        bestX = bestY = -1;
        int bestTop = int.MaxValue;
        for (int s = 0; s < skyline.Count; s++)
        {
            int x = skyline[s].X;
            if (x + cw > pageWidth)
            {
                break;
            }

            // The rectangle rests on the highest run under its width.
            int y = 0;
            for (int t = s; t < skyline.Count && skyline[t].X < x + cw; t++)
            {
                y = Math.Max(y, skyline[t].Y);
            }

            if (y + ch <= pageHeight && y + ch < bestTop)
            {
                bestTop = y + ch;
                bestX = x;
                bestY = y;
            }
        }

        return bestX >= 0;
    }

    /// <summary>Puts a run of height <paramref name="top"/> over [x, x + width) and joins runs of equal height.</summary>
    private static void Raise(List<(int X, int Y, int Width)> skyline, int x, int top, int width)
    {
        int end = x + width;
        var next = new List<(int X, int Y, int Width)>(skyline.Count + 2);
        bool raised = false;
        foreach ((int sx, int sy, int sw) in skyline)
        {
            int se = sx + sw;
            if (se <= x || sx >= end)
            {
                if (sx >= end && !raised)
                {
                    next.Add((x, top, width));
                    raised = true;
                }

                next.Add((sx, sy, sw));
                continue;
            }

            if (sx < x)
            {
                next.Add((sx, sy, x - sx));
            }

            if (!raised)
            {
                next.Add((x, top, width));
                raised = true;
            }

            if (se > end)
            {
                next.Add((end, sy, se - end));
            }
        }

        if (!raised)
        {
            next.Add((x, top, width));
        }

        skyline.Clear();
        foreach ((int X, int Y, int Width) run in next)
        {
            if (skyline.Count > 0 && skyline[^1].Y == run.Y && skyline[^1].X + skyline[^1].Width == run.X)
            {
                skyline[^1] = (skyline[^1].X, run.Y, skyline[^1].Width + run.Width);
            }
            else
            {
                skyline.Add(run);
            }
        }
    }
}
