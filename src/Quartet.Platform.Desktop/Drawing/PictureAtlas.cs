using System.Buffers;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// Every picture of the app painted once into a few large textures at start-up, plus a white
/// block for flat colours, so whole frames draw from one texture. The last page keeps its free
/// rows for the font's glyphs.
/// </summary>
public sealed class PictureAtlas : IDisposable
{
    private const string WhiteName = "\0white";
    private const int WhiteSize = 4;

    private readonly Dictionary<string, AtlasRegion> _regions = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _pages = new();

    public PictureAtlas(GraphicsDevice device, PictureBook book, ILog log)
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

        PageSize = AtlasPacker.PageSizeFor(sizes);
        var used = new List<int>();
        AtlasSlot[] slots = AtlasPacker.Pack(sizes, PageSize, used);
        // Painting is the slow part of start-up; sources paint each picture on its own, so in parallel.
        byte[]?[] painted = new byte[]?[entries.Count];
        Parallel.For(0, entries.Count, i =>
        {
            if (slots[i].Placed)
            {
                painted[i] = Paint(entries[i].Info, entries[i].Source, log);
            }
        });

        byte[] page = new byte[PageSize * PageSize * 4];
        for (int p = 0; p < used.Count; p++)
        {
            Array.Clear(page);
            for (int i = 0; i < entries.Count; i++)
            {
                AtlasSlot slot = slots[i];
                if (slot.Page == p && painted[i] is { } pixels)
                {
                    Pixels.Blit(pixels, entries[i].Info.Width, entries[i].Info.Height, page, PageSize, slot.X, slot.Y);
                    ArrayPool<byte>.Shared.Return(pixels);
                }
            }

            var texture = new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color);
            texture.SetData(page);
            _pages.Add(texture);
        }

        for (int i = 0; i < entries.Count; i++)
        {
            AtlasSlot slot = slots[i];
            if (!slot.Placed)
            {
                log.Warn($"picture \"{entries[i].Info.Name}\" ({slot.Width}×{slot.Height}) does not fit an atlas page; it is not drawn");
                continue;
            }

            _regions[entries[i].Info.Name] = new AtlasRegion(_pages[slot.Page], new Rectangle(slot.X, slot.Y, slot.Width, slot.Height));
        }

        AtlasRegion white = _regions[WhiteName];
        _regions.Remove(WhiteName);
        WhiteTexture = white.Texture;
        WhiteUv = new Vector2((white.Rect.X + (WhiteSize / 2f)) / PageSize, (white.Rect.Y + (WhiteSize / 2f)) / PageSize);
        FontPage = _pages[^1];
        FontPageUsed = new Rectangle(0, 0, PageSize, Math.Min(PageSize, used[^1] + 1));
        PictureCount = _regions.Count;
    }

    public int PageSize { get; }

    public int PageCount => _pages.Count;

    public int PictureCount { get; }

    public Texture2D WhiteTexture { get; }

    /// <summary>A texture coordinate inside the white block.</summary>
    public Vector2 WhiteUv { get; }

    /// <summary>The page the font may fill, and the rows already taken on it.</summary>
    public Texture2D FontPage { get; }

    public Rectangle FontPageUsed { get; }

    public bool TryGet(string name, out AtlasRegion region) => _regions.TryGetValue(name, out region);

    public void Dispose()
    {
        foreach (Texture2D t in _pages)
        {
            t.Dispose();
        }
    }

    /// <summary>A picture's premultiplied pixels in a pooled buffer (the caller returns it).</summary>
    private static byte[] Paint(PictureInfo info, IPictureSource? source, ILog log)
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
