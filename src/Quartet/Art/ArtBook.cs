/*
 * Gathers the app's pictures into one ArtList and paints any of them on request as straight-alpha
 * RGBA. The constructor lets each art class add its names, sizes and paint actions; nothing is
 * drawn then. Paint looks the action up by name, runs it on a fresh Skia surface and has
 * Unpremultiply write the result into the caller's buffer.
 */
using Quartet.Golf;
using Quartet.Pipes;
using Quartet.Platform.Drawing;
using SkiaSharp;

namespace Quartet.Art;

/// <summary>
/// Every picture of the app, drawn by code. Listing is free; painting is deterministic and
/// touches no shared state, so a host may paint pictures in parallel.
/// </summary>
public sealed class ArtBook : IPictureSource
{
    private readonly ArtList _list = new();

    /// <summary>
    /// Shared is filled before the groups are added, because ArtList.Add settles a picture's group
    /// at that moment. A name added twice throws there.
    /// </summary>
    public ArtBook()
    {
        // The boosters' icons are sold in the extras' shop too.
        _list.Shared.UnionWith(["iconRuby", "iconDiamond"]);
        AddGroup(ArtGroups.Pipes, PipeArt.AddTo);
        AddGroup("", PieceArt.AddTo);
        AddGroup(ArtGroups.Golf, GolfArt.AddTo);
        AddGroup("", UiArt.AddTo);
        AddGroup("", IconArt.AddTo);
        AddGroup("", MenuArt.AddTo);
        AddGroup("", BackdropArt.AddTo);
        AddGroup(ArtGroups.Bubbles, Bubbles.BubbleArt.AddTo);
        AddGroup(ArtGroups.Hex, Hex.HexArt.AddTo);
    }

    /// <summary>
    /// The add action takes no group itself: ArtList.Add reads the list's current Group, which is
    /// set just for this call.
    /// </summary>
    private void AddGroup(string group, Action<ArtList> add)
    {
        _list.Group = group;
        add(_list);
        _list.Group = "";
    }

    public IReadOnlyList<PictureInfo> Pictures => _list.Pictures;

    /// <summary>
    /// Only the name selects the drawing; the size comes from the picture passed in. The buffer may
    /// be longer than needed, and the bytes beyond the picture stay untouched.
    /// </summary>
    public void Paint(PictureInfo picture, Span<byte> rgba)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (!_list.ByName.TryGetValue(picture.Name, out var entry))
        {
            throw new ArgumentException($"No picture named '{picture.Name}'.", nameof(picture));
        }

        int w = picture.Width, h = picture.Height;
        if (w <= 0 || h <= 0 || rgba.Length < w * h * 4)
        {
            throw new ArgumentException($"Picture '{picture.Name}' needs {w}×{h}×4 bytes, got {rgba.Length}.", nameof(rgba));
        }

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using SKSurface surface = SKSurface.Create(info) ?? throw new InvalidOperationException("Skia could not make a drawing surface.");
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        // A host may ask for another size than listed (a sharper atlas); the painters work in listed pixels.
        if (w != entry.Info.Width || h != entry.Info.Height)
        {
            // A picture listed at 100×50 and asked for at 200×100 is drawn at scale 2 on both
            // axes; the axes scale separately, so another aspect ratio stretches it.
            canvas.Scale(w / (float)entry.Info.Width, h / (float)entry.Info.Height);
        }

        entry.Paint(canvas);
        canvas.Flush();
        using SKPixmap pixels = surface.PeekPixels();
        // The buffer is cut to the exact picture size because Unpremultiply takes its row count
        // from that length. Surface rows may be padded, hence the separate source stride.
        Unpremultiply(pixels.GetPixelSpan(), rgba[..(w * h * 4)], pixels.RowBytes, w * 4);
    }

    private static void Unpremultiply(ReadOnlySpan<byte> src, Span<byte> dst, int srcRow, int dstRow)
    {
        int rows = dst.Length / dstRow;
        for (int y = 0; y < rows; y++)
        {
            ReadOnlySpan<byte> s = src.Slice(y * srcRow, dstRow);
            Span<byte> d = dst.Slice(y * dstRow, dstRow);
            for (int i = 0; i < dstRow; i += 4)
            {
                int a = s[i + 3];
                if (a == 255)
                {
                    s.Slice(i, 4).CopyTo(d.Slice(i, 4));
                }
                else if (a == 0)
                {
                    // Nothing can be divided by an alpha of 0, so the pixel becomes transparent
                    // black.
                    d.Slice(i, 4).Clear();
                }
                else
                {
                    d[i] = Un(s[i], a);
                    d[i + 1] = Un(s[i + 1], a);
                    d[i + 2] = Un(s[i + 2], a);
                    d[i + 3] = (byte)a;
                }
            }
        }

        // Adding half of the alpha rounds to nearest: 64 at alpha 128 gives (16320 + 64) / 128 =
        // 128. The cap keeps a colour above its alpha from wrapping in the byte.
        static byte Un(byte c, int a) => (byte)Math.Min(255, ((c * 255) + (a / 2)) / a);
    }
}
