using System.Buffers;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// Every picture of the app on a few large textures, plus a white block for flat colours, so whole
/// frames draw from few textures. The shared pages are always held (the glyph page keeps its free
/// rows for the font); a group's pages only while a scene that shows the group is open, or while
/// one of its pictures is asked for anyway, which brings its page back rather than drawing nothing.
/// </summary>
public sealed class PictureAtlas : IDisposable
{
    // Rows copied from the cache file at a time: a page is never held whole in memory on its way to the GPU.
    private const int StripRows = 128;

    private readonly Dictionary<string, (int Page, Rectangle Rect)> _regions = new(StringComparer.Ordinal);
    private readonly Texture2D?[] _pages;
    private readonly GraphicsDevice _device;
    private readonly AtlasPages _painted;
    private readonly ILog _log;
    private readonly IReadOnlySet<string> _opaque;
    private readonly HashSet<string> _shown = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public PictureAtlas(GraphicsDevice device, AtlasPages painted, ILog log, IReadOnlyCollection<string>? groups = null)
    {
        _device = device;
        _painted = painted;
        _log = log;
        PageSize = painted.PageSize;
        _opaque = painted.OpaquePictures;
        _pages = new Texture2D?[painted.PageCount];
        foreach ((var info, AtlasSlot slot) in painted.Placed)
        {
            if (!slot.Placed)
            {
                log.Warn($"picture \"{info.Name}\" ({slot.Width}×{slot.Height}) does not fit an atlas page; it is not drawn");
                continue;
            }

            _regions[info.Name] = (slot.Page, new Rectangle(slot.X, slot.Y, slot.Width, slot.Height));
        }

        Show(groups ?? []);
        (int whitePage, Rectangle white) = _regions[AtlasPages.WhiteName];
        _regions.Remove(AtlasPages.WhiteName);
        WhiteTexture = Page(whitePage);
        float middle = AtlasPages.WhiteSize / 2f;
        WhiteUv = new Vector2((white.X + middle) / WhiteTexture.Width, (white.Y + middle) / WhiteTexture.Height);
        FontPage = Page(painted.GlyphPage);
        FontPageUsed = new Rectangle(0, 0, FontPage.Width, Math.Min(FontPage.Height, painted.UsedHeights[painted.GlyphPage] + 1));
        PictureCount = _regions.Count;
    }

    /// <summary>The width of the first shared page.</summary>
    public int PageSize { get; }

    public int PageCount => _pages.Length;

    public int PictureCount { get; }

    public Texture2D WhiteTexture { get; }

    /// <summary>A texture coordinate inside the white block.</summary>
    public Vector2 WhiteUv { get; }

    /// <summary>The page the font may fill, and the rows already taken on it.</summary>
    public Texture2D FontPage { get; }

    public Rectangle FontPageUsed { get; }

    /// <summary>Bytes of the pages held on the GPU now.</summary>
    public long HeldBytes
    {
        get
        {
            long bytes = 0;
            foreach (Texture2D? t in _pages)
            {
                bytes += t is null ? 0 : 4L * t.Width * t.Height;
            }

            return bytes;
        }
    }

    /// <summary>The groups whose pages are held now, in page order.</summary>
    public IReadOnlyList<string> HeldGroups
    {
        get
        {
            var groups = new List<string>();
            for (int p = 0; p < _pages.Length; p++)
            {
                string g = _painted.PageGroup(p);
                if (_pages[p] is not null && g.Length > 0 && !groups.Contains(g))
                {
                    groups.Add(g);
                }
            }

            return groups;
        }
    }

    /// <summary>
    /// Holds the pages of <paramref name="groups"/> (and the shared ones) and lets the others go:
    /// called as a scene opens, so its pictures are ready for its first frame.
    /// </summary>
    public void Show(IReadOnlyCollection<string> groups)
    {
        _shown.Clear();
        _shown.UnionWith(groups);
        for (int p = 0; p < _pages.Length; p++)
        {
            string group = _painted.PageGroup(p);
            if (group.Length == 0 || _shown.Contains(group))
            {
                Page(p);
            }
            else if (_pages[p] is { } gone)
            {
                gone.Dispose();
                _pages[p] = null;
            }
        }
    }

    public bool TryGet(string name, out AtlasRegion region)
    {
        if (!_regions.TryGetValue(name, out (int Page, Rectangle Rect) at))
        {
            region = default;
            return false;
        }

        if (_pages[at.Page] is null && _warned.Add(name))
        {
            // Drawn all the same; said once, as its group should be asked for by the scene.
            _log.Info($"picture \"{name}\" of the group \"{_painted.PageGroup(at.Page)}\" is shown by a scene that does not ask for the group; its page is brought back");
        }

        region = new AtlasRegion(Page(at.Page), at.Rect);
        return true;
    }

    /// <summary>Whether the picture has no transparent pixel.</summary>
    public bool IsOpaque(string name) => _opaque.Contains(name);

    public void Dispose()
    {
        for (int p = 0; p < _pages.Length; p++)
        {
            _pages[p]?.Dispose();
            _pages[p] = null;
        }
    }

    private Texture2D Page(int page)
    {
        if (_pages[page] is { } held)
        {
            return held;
        }

        var texture = new Texture2D(_device, _painted.PageWidth(page), _painted.PageHeights[page], false, SurfaceFormat.Color);
        if (_painted.InMemory(page) is byte[] pixels)
        {
            texture.SetData(pixels);
        }
        else
        {
            Stream(page, texture);
        }

        _painted.Uploaded(page);
        _pages[page] = texture;
        return texture;
    }

    private void Stream(int page, Texture2D texture)
    {
        int rowBytes = 4 * texture.Width;
        byte[] strip = ArrayPool<byte>.Shared.Rent(StripRows * rowBytes);
        try
        {
            for (int y = 0; y < texture.Height; y += StripRows)
            {
                int rows = Math.Min(StripRows, texture.Height - y);
                int bytes = rows * rowBytes;

                // From the cache file; where it has changed or gone since, the page is painted again.
                _painted.CopyRows(page, y, strip.AsSpan(0, bytes));
                texture.SetData(0, new Rectangle(0, y, texture.Width, rows), strip, 0, bytes);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(strip);
        }
    }
}
