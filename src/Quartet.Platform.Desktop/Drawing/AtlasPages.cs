using System.Runtime;
using Quartet.Platform.Drawing;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// The atlas's pixels before they go to the GPU: every picture painted into its place on a page,
/// the shared pictures on pages of their own and each group's (a game's) on its own pages, so a
/// host holds only the pages of what is shown. Needs no graphics device, so it is made while the
/// window is still being created.
/// </summary>
public sealed class AtlasPages
{
    public const string WhiteName = "\0white";
    public const int WhiteSize = 4;

    /// <summary>
    /// Rows kept free on the last shared page for the font's glyphs, so text shares the pictures'
    /// texture: every screen's text at a window's sizes takes under 100; a very large fullscreen
    /// goes on on small pages of the font's own.
    /// </summary>
    public const int GlyphRows = 256;

    private static readonly int[] GroupWidths = [256, 512, 1024, 2048, AtlasPacker.LargePage];

    private readonly byte[]?[] _pages;
    private readonly PageLayout[] _layout;
    private readonly List<(PictureInfo Info, IPictureSource? Source)> _entries;
    private readonly AtlasSlot[] _slots;
    private readonly ILog _log;
    private readonly object _paintLock = new();
    private string? _cachePath;
    private readonly long _pixelsAt;

    private AtlasPages(PageLayout[] layout, byte[]?[] pages, List<(PictureInfo Info, IPictureSource? Source)> entries, AtlasSlot[] slots, IReadOnlySet<string> opaque, string? cachePath, long pixelsAt, bool fromCache, ILog log)
    {
        FromCache = fromCache;
        OpaquePictures = opaque;
        _layout = layout;
        _pages = pages;
        _entries = entries;
        _slots = slots;
        _cachePath = cachePath;
        _pixelsAt = pixelsAt;
        _log = log;
        PageSize = layout[0].Width;
        var placed = new List<(PictureInfo, AtlasSlot)>(entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            placed.Add((entries[i].Info, slots[i]));
        }

        Placed = placed;
    }

    /// <summary>The width of the first shared page (the one with the white block).</summary>
    public int PageSize { get; }

    public int PageCount => _layout.Length;

    public int PageWidth(int page) => _layout[page].Width;

    /// <summary>The height of each page.</summary>
    public IReadOnlyList<int> PageHeights => Array.ConvertAll(_layout, l => l.Height);

    /// <summary>The rows of each page that hold pictures.</summary>
    public IReadOnlyList<int> UsedHeights => Array.ConvertAll(_layout, l => l.Used);

    /// <summary>The picture group of each page ("" for the shared pages).</summary>
    public string PageGroup(int page) => _layout[page].Group;

    /// <summary>The shared page that keeps its free rows for the glyphs.</summary>
    public int GlyphPage { get; private init; }

    /// <summary>
    /// Premultiplied RGBA of each page, rows top first, whole in memory (read from the cache file
    /// or painted again now where the pages are not held; the GPU upload streams them instead).
    /// </summary>
    public byte[][] Pages
    {
        get
        {
            var whole = new byte[_pages.Length][];
            for (int p = 0; p < whole.Length; p++)
            {
                whole[p] = InMemory(p) ?? Whole(p);
            }

            return whole;
        }
    }

    /// <summary>Every picture with its slot (Page −1: it did not fit), the white block first.</summary>
    public IReadOnlyList<(PictureInfo Info, AtlasSlot Slot)> Placed { get; }

    /// <summary>The painted page, or null where it waits in the cache file or is painted when asked for (see <see cref="CopyRows"/>).</summary>
    public byte[]? InMemory(int page) => Volatile.Read(ref _pages[page]);

    /// <summary>Whether the pages were read from the disk cache rather than painted.</summary>
    public bool FromCache { get; }

    /// <summary>Pictures with no transparent pixel, which may be drawn without blending.</summary>
    public IReadOnlySet<string> OpaquePictures { get; }

    /// <summary>Copies rows of a page into <paramref name="into"/> (its length says how many); false when the cache file could not be read.</summary>
    public bool TryCopyRows(int page, int firstRow, Span<byte> into)
    {
        long rowBytes = 4L * _layout[page].Width;
        if (InMemory(page) is byte[] pixels)
        {
            pixels.AsSpan((int)(firstRow * rowBytes), into.Length).CopyTo(into);
            return true;
        }

        string? path = _cachePath;
        if (path is null)
        {
            return false;
        }

        long at = _pixelsAt + (firstRow * rowBytes);
        for (int p = 0; p < page; p++)
        {
            at += _layout[p].Bytes;
        }

        return AtlasCache.TryReadPixels(path, at, into);
    }

    /// <summary>
    /// Rows of a page, wherever they are: held, in the cache file, or, where the file is gone or
    /// was never written, the page painted again (which is then held, the file forgotten).
    /// </summary>
    public void CopyRows(int page, int firstRow, Span<byte> into)
    {
        if (TryCopyRows(page, firstRow, into))
        {
            return;
        }

        if (_cachePath is not null)
        {
            _log.Warn("the kept pictures could not be read; they are painted again");
            ForgetCache();
        }

        byte[] painted = Repaint(page);
        painted.AsSpan((int)(firstRow * 4L * _layout[page].Width), into.Length).CopyTo(into);
    }

    /// <summary>
    /// Says a page is on the GPU: its pixels are let go where they can be had again cheaply (from
    /// the cache file), and always for the shared pages, which are never let go of on the GPU.
    /// </summary>
    public void Uploaded(int page)
    {
        if (_cachePath is not null || _layout[page].Group.Length == 0)
        {
            Volatile.Write(ref _pages[page], null);
        }
    }

    /// <summary>Removes the cache file the pages came from, so the next start paints them anew; pages are painted when asked for from then on.</summary>
    public void ForgetCache()
    {
        string? path = Interlocked.Exchange(ref _cachePath, null);
        try
        {
            if (path is not null)
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Then the next start finds it unreadable too, and paints.
        }
    }

    /// <summary>Paints every picture, or reads them from <paramref name="cacheFolder"/> where an earlier start of the same build kept them.</summary>
    public static AtlasPages Paint(PictureBook book, ILog log, string? cacheFolder = null)
    {
        List<(PictureInfo Info, IPictureSource? Source)> entries = Entries(book);
        (PageLayout[] layout, AtlasSlot[] slots, int glyphPage) = Lay(entries);

        var opaque = new bool[entries.Count];
        string? key = cacheFolder is null ? null : AtlasCache.Key(entries, layout.Select(l => (l.Width, l.Height)).ToList());
        string? cachePath = key is null ? null : AtlasCache.PathFor(cacheFolder!, key);
        long[] pageBytes = Array.ConvertAll(layout, l => l.Bytes);
        var pages = new byte[]?[layout.Length];
        long pixelsAt = 0;
        bool fromCache = cachePath is not null && AtlasCache.TryOpen(cachePath, pageBytes, layout[0].Width, opaque, out pixelsAt);
        if (!fromCache)
        {
            cachePath = null;

            // Page by page, each written to the cache as it is done: a game's page is then let go
            // and read back when its game opens, so only one page is held at a time beyond the shared ones.
            using AtlasCache.Writer? writer = key is null ? null : AtlasCache.Writer.TryBegin(cacheFolder!, key, pageBytes, layout[0].Width, entries.Count, log);
            bool allPainted = true;
            for (int p = 0; p < layout.Length; p++)
            {
                var pixels = new byte[layout[p].Bytes];
                allPainted &= PaintPage(entries, slots, p, pixels, layout[p].Width, opaque, log);

                // A game's page that did not reach the file is painted again when its game opens.
                bool written = writer is not null && writer.TryAdd(pixels);
                pages[p] = written && layout[p].Group.Length > 0 ? null : pixels;
            }

            // A picture that failed to paint is not kept: the next start tries again.
            if (writer is not null && allPainted && writer.TryFinish(opaque, out string? kept, out pixelsAt))
            {
                cachePath = kept;
            }

            // Painting leaves tens of megabytes of pictures behind, most of them large objects that
            // only a full collection frees; the frames allocate too little to ever bring one about,
            // so without this they would stay resident for the whole run.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }

        var opaqueNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < entries.Count; i++)
        {
            if (opaque[i])
            {
                opaqueNames.Add(entries[i].Info.Name);
            }
        }

        return new AtlasPages(layout, pages, entries, slots, opaqueNames, cachePath, pixelsAt, fromCache, log) { GlyphPage = glyphPage };
    }

    private static List<(PictureInfo Info, IPictureSource? Source)> Entries(PictureBook book)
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

        return entries;
    }

    /// <summary>
    /// Places the shared pictures (and the white block) on the first pages, as wide as the largest
    /// picture needs, the last with room for the glyphs; then each group on pages of its own, of
    /// the width that wastes least.
    /// </summary>
    private static (PageLayout[] Layout, AtlasSlot[] Slots, int GlyphPage) Lay(List<(PictureInfo Info, IPictureSource? Source)> entries)
    {
        var groups = new List<string> { "" };
        foreach (var e in entries)
        {
            if (!groups.Contains(e.Info.Group))
            {
                groups.Add(e.Info.Group);
            }
        }

        var slots = new AtlasSlot[entries.Count];
        var layout = new List<PageLayout>();
        int glyphPage = 0;
        foreach (string group in groups)
        {
            var members = new List<int>();
            var sizes = new List<(int, int)>();
            for (int i = 0; i < entries.Count; i++)
            {
                if (entries[i].Info.Group == group)
                {
                    members.Add(i);
                    sizes.Add((entries[i].Info.Width, entries[i].Info.Height));
                }
            }

            bool shared = group.Length == 0;
            int least = AtlasPacker.PageSizeFor(sizes);
            // The width that holds every picture first, then narrower ones for a group where they waste less.
            (AtlasSlot[] Slots, List<int> Used, long Area) best = Packed(sizes, least);
            int bestWidth = least;
            foreach (int width in shared ? [] : GroupWidths)
            {
                if (width < least && Fits(sizes, width) && Packed(sizes, width) is var narrower && narrower.Area < best.Area)
                {
                    best = narrower;
                    bestWidth = width;
                }
            }

            int first = layout.Count;
            for (int p = 0; p < best.Used.Count; p++)
            {
                bool glyphs = shared && p == best.Used.Count - 1;
                layout.Add(new PageLayout(group, bestWidth, Height(best.Used[p], bestWidth, glyphs), best.Used[p]));
                if (glyphs)
                {
                    glyphPage = layout.Count - 1;
                }
            }

            for (int m = 0; m < members.Count; m++)
            {
                AtlasSlot s = best.Slots[m];
                slots[members[m]] = s.Placed ? s with { Page = s.Page + first } : s;
            }
        }

        return (layout.ToArray(), slots, glyphPage);
    }

    private static (AtlasSlot[] Slots, List<int> Used, long Area) Packed(List<(int, int)> sizes, int width)
    {
        var used = new List<int>();
        AtlasSlot[] slots = AtlasPacker.Pack(sizes, width, 2 * width, used);
        long area = 0;
        foreach (int u in used)
        {
            area += (long)width * Height(u, width, glyphs: false);
        }

        return (slots, used, area);
    }

    private static bool Fits(List<(int Width, int Height)> sizes, int width)
    {
        const int Pad = 2 * AtlasPacker.Padding;
        foreach ((int w, int h) in sizes)
        {
            // Pictures too big for any page are left out whatever the width.
            bool anywhere = w + Pad <= AtlasPacker.LargePage && h + Pad <= 2 * AtlasPacker.LargePage;
            if (anywhere && (w + Pad > width || h + Pad > 2 * width))
            {
                return false;
            }
        }

        return true;
    }

    // Pages are as tall as their pictures need (the glyphs' one with room for them), up to twice their width.
    private static int Height(int used, int width, bool glyphs) => Math.Clamp(((glyphs ? used + GlyphRows : used) + 63) / 64 * 64, 64, 2 * width);

    private byte[] Whole(int page)
    {
        var pixels = new byte[_layout[page].Bytes];
        CopyRows(page, 0, pixels);
        return pixels;
    }

    private byte[] Repaint(int page)
    {
        lock (_paintLock)
        {
            if (InMemory(page) is byte[] done)
            {
                return done;
            }

            var pixels = new byte[_layout[page].Bytes];
            PaintPage(_entries, _slots, page, pixels, _layout[page].Width, new bool[_entries.Count], _log);
            Volatile.Write(ref _pages[page], pixels);
            return pixels;
        }
    }

    /// <returns>Whether every picture of the page painted without an error.</returns>
    private static bool PaintPage(List<(PictureInfo Info, IPictureSource? Source)> entries, AtlasSlot[] slots, int page, byte[] pixels, int pageWidth, bool[] opaque, ILog log)
    {
        // Painting is the slow part of start-up; sources paint each picture on its own, so in
        // parallel, each straight into its own (disjoint) rectangle of its page.
        int failures = 0;
        Parallel.For(0, entries.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            AtlasSlot slot = slots[i];
            if (slot.Placed && slot.Page == page)
            {
                PictureInfo info = entries[i].Info;
                byte[] one = PaintOne(info, entries[i].Source, log, ref failures);
                opaque[i] = Pixels.IsOpaque(one);
                Pixels.Blit(one, info.Width, info.Height, pixels, pageWidth, slot.X, slot.Y);
            }
        });
        return failures == 0;
    }

    /// <summary>A picture's premultiplied pixels (a plain array: a pool would keep the painting's buffers for the whole run).</summary>
    private static byte[] PaintOne(PictureInfo info, IPictureSource? source, ILog log, ref int failures)
    {
        var pixels = new byte[info.Width * info.Height * 4];
        if (source is null)
        {
            pixels.AsSpan().Fill(255);
            return pixels;
        }

        try
        {
            source.Paint(info, pixels);
        }
        catch (Exception e)
        {
            log.Error($"picture \"{info.Name}\" could not be painted: {e.Message}");
            Interlocked.Increment(ref failures);
            pixels.AsSpan().Clear();
        }

        Pixels.Premultiply(pixels);
        return pixels;
    }

    private readonly record struct PageLayout(string Group, int Width, int Height, int Used)
    {
        public long Bytes => 4L * Width * Height;
    }
}
