using System.Buffers.Binary;

namespace Quartet.Tools.Icons;

/// <summary>
/// A 32-bit BMP with an alpha channel (a version 4 header with its colour masks): the form the window
/// library reads for the window's icon.
/// </summary>
public static class BmpFile
{
    private const int FileHeader = 14;
    private const int InfoHeader = 108;

    /// <summary>The file's bytes from straight RGBA pixels, rows top down.</summary>
    public static byte[] Write(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("the pixels do not fill the picture");
        }

        int offset = FileHeader + InfoHeader;
        var file = new byte[offset + rgba.Length];
        Span<byte> s = file;
        s[0] = (byte)'B';
        s[1] = (byte)'M';
        BinaryPrimitives.WriteUInt32LittleEndian(s[2..], (uint)file.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(s[10..], (uint)offset);
        Span<byte> h = s[FileHeader..];
        BinaryPrimitives.WriteUInt32LittleEndian(h, InfoHeader);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], width);
        BinaryPrimitives.WriteInt32LittleEndian(h[8..], height); // positive: rows bottom up
        BinaryPrimitives.WriteUInt16LittleEndian(h[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[14..], 32);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 3); // bit fields
        BinaryPrimitives.WriteUInt32LittleEndian(h[20..], (uint)rgba.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], 0x00FF0000); // red
        BinaryPrimitives.WriteUInt32LittleEndian(h[44..], 0x0000FF00); // green
        BinaryPrimitives.WriteUInt32LittleEndian(h[48..], 0x000000FF); // blue
        BinaryPrimitives.WriteUInt32LittleEndian(h[52..], 0xFF000000); // alpha
        BinaryPrimitives.WriteUInt32LittleEndian(h[56..], 0x73524742); // "sRGB"
        Span<byte> pixels = s[offset..];
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> from = rgba.Slice(y * width * 4, width * 4);
            Span<byte> to = pixels.Slice((height - 1 - y) * width * 4, width * 4);
            for (int x = 0; x < width * 4; x += 4)
            {
                to[x] = from[x + 2];
                to[x + 1] = from[x + 1];
                to[x + 2] = from[x];
                to[x + 3] = from[x + 3];
            }
        }

        return file;
    }
}
