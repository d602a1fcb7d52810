using System.Buffers;
using Quartet.Platform.Drawing;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// The atlas's pixels before they go to the GPU: every picture painted into its place on a page.
/// Needs no graphics device, so it is made while the window is still being created.
/// </summary>
public sealed class AtlasPages
{
    public const string WhiteName = "\0white";
    public const int WhiteSize = 4;

    private AtlasPages(int pageSize, byte[][] pages, IReadOnlyList<int> usedHeights, IReadOnlyList<(PictureInfo Info, AtlasSlot Slot)> placed, IReadOnlySet<string> opaque)
    {
        OpaquePictures = opaque;
        PageSize = pageSize;
        Pages = pages;
        UsedHeights = usedHeights;
        Placed = placed;
    }

    public int PageSize { get; }

    /// <summary>Premultiplied RGBA of each page, rows top first.</summary>
    public byte[][] Pages { get; }

    public IReadOnlyList<int> UsedHeights { get; }

    /// <summary>Every picture with its slot (Page −1: it did not fit), the white block first.</summary>
    public IReadOnlyList<(PictureInfo Info, AtlasSlot Slot)> Placed { get; }

    /// <summary>Pictures with no transparent pixel, which may be drawn without blending.</summary>
    public IReadOnlySet<string> OpaquePictures { get; }

    public static AtlasPages Paint(PictureBook book, ILog log)
    {
        var entries = new List<(PictureInfo Info, IPictureSource? Source)> { (new PictureInfo(WhiteName, WhiteSize, WhiteSize), null) };
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (IPictureSource source in book.Sources)
        {
            foreach (PictureInfo p in source.Pictures)
            {
                // A later source wins a name, as it does in the book.
                if (seen.TryGetValue(p.Name, out int at))
                {
                    entries[at] = (p, source);
                }
                else
                {
                    seen[p.Name] = entries.Count;
                    entries.Add((p, source));
                }
            }
        }

        var sizes = new List<(int, int)>(entries.Count);
        foreach (var e in entries)
        {
            sizes.Add((e.Info.Width, e.Info.Height));
        }

        int pageSize = AtlasPacker.PageSizeFor(sizes);
        var used = new List<int>();
        AtlasSlot[] slots = AtlasPacker.Pack(sizes, pageSize, used);
        var pages = new byte[used.Count][];
        for (int p = 0; p < pages.Length; p++)
        {
            pages[p] = new byte[pageSize * pageSize * 4];
        }

        // Painting is the slow part of start-up; sources paint each picture on its own, so in
        // parallel, each straight into its own (disjoint) rectangle of its page.
        var opaque = new bool[entries.Count];
        Parallel.For(0, entries.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            AtlasSlot slot = slots[i];
            if (slot.Placed)
            {
                PictureInfo info = entries[i].Info;
                byte[] pixels = PaintOne(info, entries[i].Source, log);
                opaque[i] = Pixels.IsOpaque(pixels.AsSpan(0, info.Width * info.Height * 4));
                Pixels.Blit(pixels, info.Width, info.Height, pages[slot.Page], pageSize, slot.X, slot.Y);
                ArrayPool<byte>.Shared.Return(pixels);
            }
        });

        var placed = new List<(PictureInfo, AtlasSlot)>(entries.Count);
        var opaqueNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < entries.Count; i++)
        {
            placed.Add((entries[i].Info, slots[i]));
            if (opaque[i])
            {
                opaqueNames.Add(entries[i].Info.Name);
            }
        }

        return new AtlasPages(pageSize, pages, used, placed, opaqueNames);
    }

    /// <summary>A picture's premultiplied pixels in a pooled buffer (the caller returns it).</summary>
    private static byte[] PaintOne(PictureInfo info, IPictureSource? source, ILog log)
    {
        int bytes = info.Width * info.Height * 4;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(bytes);
        Span<byte> pixels = buffer.AsSpan(0, bytes);
        if (source is null)
        {
            pixels.Fill(255);
            return buffer;
        }

        pixels.Clear();
        try
        {
            source.Paint(info, pixels);
        }
        catch (Exception e)
        {
            log.Error($"picture \"{info.Name}\" could not be painted: {e.Message}");
            pixels.Clear();
        }

        Pixels.Premultiply(pixels);
        return buffer;
    }
}
