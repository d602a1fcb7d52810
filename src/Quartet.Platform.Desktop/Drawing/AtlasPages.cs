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

    /// <summary>Rows kept free on the last page for the font's glyphs, so text shares the pictures' texture.</summary>
    public const int GlyphRows = 512;

    private readonly byte[]?[] _pages;
    private readonly int[] _heights;
    private readonly string? _cachePath;
    private readonly long _pixelsAt;

    private AtlasPages(int pageSize, byte[]?[] pages, int[] heights, IReadOnlyList<int> usedHeights, IReadOnlyList<(PictureInfo Info, AtlasSlot Slot)> placed, IReadOnlySet<string> opaque, string? cachePath, long pixelsAt)
    {
        FromCache = cachePath is not null;
        OpaquePictures = opaque;
        PageSize = pageSize;
        _pages = pages;
        _heights = heights;
        _cachePath = cachePath;
        _pixelsAt = pixelsAt;
        UsedHeights = usedHeights;
        Placed = placed;
    }

    /// <summary>The width of every page.</summary>
    public int PageSize { get; }

    /// <summary>The height of each page.</summary>
    public IReadOnlyList<int> PageHeights => _heights;

    /// <summary>
    /// Premultiplied RGBA of each page, rows top first, whole in memory (read from the cache file
    /// now where the pages came from there; the GPU upload streams them instead).
    /// </summary>
    public byte[][] Pages
    {
        get
        {
            var whole = new byte[_pages.Length][];
            for (int p = 0; p < whole.Length; p++)
            {
                whole[p] = InMemory(p) ?? ReadWhole(p);
            }

            return whole;
        }
    }

    public IReadOnlyList<int> UsedHeights { get; }

    /// <summary>Every picture with its slot (Page −1: it did not fit), the white block first.</summary>
    public IReadOnlyList<(PictureInfo Info, AtlasSlot Slot)> Placed { get; }

    /// <summary>The painted page, or null where it waits in the cache file (see <see cref="TryCopyRows"/>).</summary>
    public byte[]? InMemory(int page) => _pages[page];

    /// <summary>Copies rows of a page into <paramref name="into"/> (its length says how many); false when the cache file could not be read.</summary>
    public bool TryCopyRows(int page, int firstRow, Span<byte> into)
    {
        long rowBytes = 4L * PageSize;
        if (_pages[page] is byte[] pixels)
        {
            pixels.AsSpan((int)(firstRow * rowBytes), into.Length).CopyTo(into);
            return true;
        }

        long at = _pixelsAt + (firstRow * rowBytes);
        for (int p = 0; p < page; p++)
        {
            at += _heights[p] * rowBytes;
        }

        return AtlasCache.TryReadPixels(_cachePath!, at, into);
    }

    /// <summary>Removes the cache file the pages came from, so the next start paints them anew.</summary>
    public void ForgetCache()
    {
        try
        {
            if (_cachePath is not null)
            {
                File.Delete(_cachePath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Then the next start finds it unreadable too, and paints.
        }
    }

    private byte[] ReadWhole(int page)
    {
        var pixels = new byte[4L * PageSize * _heights[page]];
        return TryCopyRows(page, 0, pixels) ? pixels : throw new IOException($"the atlas cache {_cachePath} could not be read");
    }

    /// <summary>Whether the pages were read from the disk cache rather than painted.</summary>
    public bool FromCache { get; }

    /// <summary>Pictures with no transparent pixel, which may be drawn without blending.</summary>
    public IReadOnlySet<string> OpaquePictures { get; }

    /// <summary>Paints every picture, or reads them from <paramref name="cacheFolder"/> where an earlier start of the same build kept them.</summary>
    public static AtlasPages Paint(PictureBook book, ILog log, string? cacheFolder = null)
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

        // Pages are as tall as their pictures need (the last one with room for the glyphs), up to twice their width.
        int pageSize = AtlasPacker.PageSizeFor(sizes);
        var used = new List<int>();
        AtlasSlot[] slots = AtlasPacker.Pack(sizes, pageSize, 2 * pageSize, used);
        var heights = new int[used.Count];
        var pageBytes = new long[used.Count];
        for (int p = 0; p < heights.Length; p++)
        {
            int need = p == heights.Length - 1 ? used[p] + GlyphRows : used[p];
            heights[p] = Math.Min(2 * pageSize, (need + 63) / 64 * 64);
            pageBytes[p] = 4L * pageSize * heights[p];
        }

        var opaque = new bool[entries.Count];
        string? key = cacheFolder is null ? null : AtlasCache.Key(entries, pageSize);
        string? cachePath = key is null ? null : AtlasCache.PathFor(cacheFolder!, key);
        long pixelsAt = 0;
        var pages = new byte[]?[used.Count];
        if (cachePath is null || !AtlasCache.TryOpen(cachePath, pageBytes, pageSize, opaque, out pixelsAt))
        {
            cachePath = null;
            var painted = new byte[used.Count][];
            for (int p = 0; p < painted.Length; p++)
            {
                painted[p] = new byte[pageBytes[p]];
            }

            // A picture that failed to paint is not kept: the next start tries again.
            if (PaintAll(entries, slots, painted, pageSize, opaque, log) && key is not null)
            {
                AtlasCache.TryWrite(cacheFolder!, key, painted, pageSize, opaque, log);
            }

            pages = painted;
        }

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

        return new AtlasPages(pageSize, pages, heights, used, placed, opaqueNames, cachePath, pixelsAt);
    }

    /// <returns>Whether every picture painted without an error.</returns>
    private static bool PaintAll(List<(PictureInfo Info, IPictureSource? Source)> entries, AtlasSlot[] slots, byte[][] pages, int pageSize, bool[] opaque, ILog log)
    {
        // Painting is the slow part of start-up; sources paint each picture on its own, so in
        // parallel, each straight into its own (disjoint) rectangle of its page.
        int failures = 0;
        Parallel.For(0, entries.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            AtlasSlot slot = slots[i];
            if (slot.Placed)
            {
                PictureInfo info = entries[i].Info;
                byte[] pixels = PaintOne(info, entries[i].Source, log, ref failures);
                opaque[i] = Pixels.IsOpaque(pixels.AsSpan(0, info.Width * info.Height * 4));
                Pixels.Blit(pixels, info.Width, info.Height, pages[slot.Page], pageSize, slot.X, slot.Y);
                ArrayPool<byte>.Shared.Return(pixels);
            }
        });
        return failures == 0;
    }

    /// <summary>A picture's premultiplied pixels in a pooled buffer (the caller returns it).</summary>
    private static byte[] PaintOne(PictureInfo info, IPictureSource? source, ILog log, ref int failures)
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
            Interlocked.Increment(ref failures);
            pixels.Clear();
        }

        Pixels.Premultiply(pixels);
        return buffer;
    }
}
