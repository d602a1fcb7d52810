using System.Buffers;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// Every picture of the app on a few large textures, plus a white block for flat colours, so whole
/// frames draw from one texture. The last page keeps its free rows for the font's glyphs.
/// </summary>
public sealed class PictureAtlas : IDisposable
{
    private readonly Dictionary<string, AtlasRegion> _regions = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _pages = new();
    private readonly IReadOnlySet<string> _opaque;

    public PictureAtlas(GraphicsDevice device, AtlasPages painted, ILog log)
    {
        PageSize = painted.PageSize;
        _opaque = painted.OpaquePictures;
        for (int p = 0; p < painted.PageHeights.Count; p++)
        {
            var texture = new Texture2D(device, PageSize, painted.PageHeights[p], false, SurfaceFormat.Color);
            if (painted.InMemory(p) is byte[] pixels)
            {
                texture.SetData(pixels);
            }
            else
            {
                Stream(painted, p, texture, log);
            }

            _pages.Add(texture);
        }

        foreach ((var info, AtlasSlot slot) in painted.Placed)
        {
            if (!slot.Placed)
            {
                log.Warn($"picture \"{info.Name}\" ({slot.Width}×{slot.Height}) does not fit an atlas page; it is not drawn");
                continue;
            }

            _regions[info.Name] = new AtlasRegion(_pages[slot.Page], new Rectangle(slot.X, slot.Y, slot.Width, slot.Height));
        }

        AtlasRegion white = _regions[AtlasPages.WhiteName];
        _regions.Remove(AtlasPages.WhiteName);
        WhiteTexture = white.Texture;
        float middle = AtlasPages.WhiteSize / 2f;
        WhiteUv = new Vector2((white.Rect.X + middle) / white.Texture.Width, (white.Rect.Y + middle) / white.Texture.Height);
        FontPage = _pages[^1];
        FontPageUsed = new Rectangle(0, 0, PageSize, Math.Min(FontPage.Height, painted.UsedHeights[^1] + 1));
        PictureCount = _regions.Count;
    }

    public int PageSize { get; }

    // Rows copied from the cache file at a time: the page is never held whole in memory on its way to the GPU.
    private const int StripRows = 128;

    private static void Stream(AtlasPages painted, int page, Texture2D texture, ILog log)
    {
        int rowBytes = 4 * painted.PageSize;
        byte[] strip = ArrayPool<byte>.Shared.Rent(StripRows * rowBytes);
        try
        {
            for (int y = 0; y < texture.Height; y += StripRows)
            {
                int rows = Math.Min(StripRows, texture.Height - y);
                int bytes = rows * rowBytes;
                if (!painted.TryCopyRows(page, y, strip.AsSpan(0, bytes)))
                {
                    // Changed or gone since it was checked: this run shows blanks where pictures were, the next one paints.
                    log.Warn("the kept pictures could not be read; they are painted again at the next start");
                    painted.ForgetCache();
                    return;
                }

                texture.SetData(0, new Rectangle(0, y, painted.PageSize, rows), strip, 0, bytes);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(strip);
        }
    }

    public int PageCount => _pages.Count;

    public int PictureCount { get; }

    public Texture2D WhiteTexture { get; }

    /// <summary>A texture coordinate inside the white block.</summary>
    public Vector2 WhiteUv { get; }

    /// <summary>The page the font may fill, and the rows already taken on it.</summary>
    public Texture2D FontPage { get; }

    public Rectangle FontPageUsed { get; }

    public bool TryGet(string name, out AtlasRegion region) => _regions.TryGetValue(name, out region);

    /// <summary>Whether the picture has no transparent pixel.</summary>
    public bool IsOpaque(string name) => _opaque.Contains(name);

    public void Dispose()
    {
        foreach (Texture2D t in _pages)
        {
            t.Dispose();
        }
    }
}
