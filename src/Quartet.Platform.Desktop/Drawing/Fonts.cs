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

    private readonly FontSystem _system;
    private readonly DynamicSpriteFont?[] _bySize = new DynamicSpriteFont?[512];

    public Fonts(PictureAtlas atlas, ILog log)
    {
        var settings = new FontSystemSettings
        {
            ExistingTexture = atlas.FontPage,
            ExistingTextureUsedSpace = atlas.FontPageUsed,
            TextureWidth = atlas.FontPage.Width,
            TextureHeight = atlas.FontPage.Height,
            PremultiplyAlpha = true,
        };
        _system = new FontSystem(settings);
        byte[]? face = ReadFace(log);
        if (face is not null)
        {
            _system.AddFont(face);
            Available = true;
        }
    }

    /// <summary>False when the face could not be read; text is then not drawn.</summary>
    public bool Available { get; }

    public static int PixelSizeFor(float canvasSize, float scale) => Math.Clamp((int)MathF.Round(canvasSize * scale), 1, 511);

    public DynamicSpriteFont Get(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 511);
        return _bySize[pixelSize] ??= _system.GetFont(pixelSize);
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
