namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// Packs rectangles onto square pages in shelves, tallest first, each with a one-pixel border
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
        int page = 0, x = 0, shelfY = 0, shelfHeight = 0;
        usedHeights.Add(0);
        foreach (int i in sorted)
        {
            (int w, int h) = sizes[i];
            int cw = w + (2 * Padding), ch = h + (2 * Padding);
            if (w <= 0 || h <= 0 || cw > pageWidth || ch > pageHeight)
            {
                slots[i] = new AtlasSlot(-1, 0, 0, w, h);
                continue;
            }

            if (x + cw > pageWidth)
            {
                shelfY += shelfHeight;
                x = 0;
                shelfHeight = 0;
            }

            if (shelfY + ch > pageHeight)
            {
                page++;
                usedHeights.Add(0);
                x = 0;
                shelfY = 0;
                shelfHeight = 0;
            }

            slots[i] = new AtlasSlot(page, x + Padding, shelfY + Padding, w, h);
            x += cw;
            shelfHeight = Math.Max(shelfHeight, ch);
            usedHeights[page] = shelfY + shelfHeight;
        }

        return slots;
    }
}
