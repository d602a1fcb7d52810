namespace Quartet.Platform.Drawing;

/// <summary>Pictures made by code: sizes up front, pixels painted on demand (once, into an atlas).</summary>
public interface IPictureSource
{
    IReadOnlyList<PictureInfo> Pictures { get; }

    /// <summary>Paints a picture as straight (not premultiplied) RGBA rows into <paramref name="rgba"/> (Width × Height × 4 bytes).</summary>
    void Paint(PictureInfo picture, Span<byte> rgba);
}
