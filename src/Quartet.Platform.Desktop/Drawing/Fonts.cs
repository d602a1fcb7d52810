using System.Reflection;
using FontStashSharp;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// The app's one typeface, rasterised at the window's pixel size of each text so it stays crisp,
/// with glyphs kept on the atlas's last page. Bold is drawn by a small sideways overdraw, as the
/// bundled face has no bold cut.
/// </summary>
public sealed class Fonts : IDisposable
{
    private const string RegularResource = "Myra.Resources.Inter-Regular.ttf";

    /// <summary>Rows of each page the font starts of its own once the glyph page is full (at a very large fullscreen).</summary>
    public const int OwnPageRows = 512;

    private readonly FontSystem _system;
    private readonly DynamicSpriteFont?[] _bySize = new DynamicSpriteFont?[512];

    public Fonts(PictureAtlas atlas, ILog log)
    {
        var settings = new FontSystemSettings
        {
            ExistingTexture = atlas.FontPage,
            ExistingTextureUsedSpace = atlas.FontPageUsed,
            // The size of the pages the font starts of its own once the glyph rows are full.
            TextureWidth = atlas.FontPage.Width,
            TextureHeight = OwnPageRows,
            PremultiplyAlpha = true,
        };
        _system = new FontSystem(settings);

        // A full glyph page makes the font start a texture of its own: said, as it costs memory.
        _system.CurrentAtlasFull += (_, _) => log.Info($"the glyphs filled their page; text goes on on a {atlas.FontPage.Width}x{OwnPageRows} page of its own");
        byte[]? face = ReadFace(log);
        if (face is not null)
        {
            _system.AddFont(face);
            Available = true;
        }
    }

    /// <summary>
    /// Rows of the glyph page taken so far (pictures and glyphs), as the font's packer has them, for
    /// the log: read from the packer's own list, which it does not show (−1 where that cannot be had).
    /// </summary>
    public int RowsTaken
    {
        get
        {
            if (_system.Atlases.Count == 0 || typeof(FontAtlas).GetProperty("Nodes", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.GetValue(_system.Atlases[0]) is not Array nodes)
            {
                return -1;
            }

            int rows = 0;
            for (int i = 0; i < _system.Atlases[0].NodesNumber && i < nodes.Length; i++)
            {
                if (nodes.GetValue(i) is { } node && node.GetType().GetField("Y")?.GetValue(node) is int y)
                {
                    rows = Math.Max(rows, y);
                }
            }

            return rows;
        }
    }

    /// <summary>False when the face could not be read; text is then not drawn.</summary>
    public bool Available { get; }

    public static int PixelSizeFor(float canvasSize, float scale) => Math.Clamp((int)MathF.Round(canvasSize * scale), 1, 511);

    public DynamicSpriteFont Get(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 511);
        if (_bySize[pixelSize] is { } font)
        {
            return font;
        }

        font = _system.GetFont(pixelSize);
        _bySize[pixelSize] = font;
        if (Available)
        {
            // The font keeps each glyph and each pair's kerning the first time it meets them: meet
            // those of numbers now, so a clock or score that changes later allocates nothing.
            font.MeasureString(NumberPairs);
        }

        return font;
    }

    /// <summary>Every ordered pair of the characters that numbers, times and counts are written with.</summary>
    internal static string NumberPairs { get; } = AllPairs("0123456789:.,·×+-/% ");

    internal static string AllPairs(string alphabet)
    {
        var sb = new System.Text.StringBuilder(alphabet.Length * alphabet.Length * 2);
        foreach (char a in alphabet)
        {
            foreach (char b in alphabet)
            {
                sb.Append(a).Append(b);
            }
        }

        return sb.ToString();
    }

    /// <summary>Sideways offset of the second pass that fakes bold.</summary>
    public static float BoldOffset(int pixelSize) => MathF.Max(1f, pixelSize / 28f);

    public void Dispose() => _system.Dispose();

    private static byte[]? ReadFace(ILog log)
    {
        try
        {
            Assembly myra = typeof(Myra.MyraEnvironment).Assembly;
            using Stream? stream = myra.GetManifestResourceStream(RegularResource);
            if (stream is null)
            {
                log.Error($"font resource {RegularResource} is missing; text is not drawn");
                return null;
            }

            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }
        catch (Exception e)
        {
            log.Error($"font could not be loaded, text is not drawn: {e.Message}");
            return null;
        }
    }
}
