/*
 * Packs PNG images into one icon file and reads such a file back to check it. Both directions
 * share one little-endian layout: a 6-byte header, one 16-byte directory entry per image, then the
 * PNG bytes. Write lays the images down in the caller's order, and Sizes walks the directory in
 * that order, testing each image with PngFile.Is.
 */
using System.Buffers.Binary;

namespace Quartet.Tools.Icons;

/// <summary>A Windows icon file whose images are PNGs, which Windows has read since Vista.</summary>
public static class IcoFile
{
    /// <summary>The file's bytes from (size, PNG bytes) pairs; sizes up to 256.</summary>
    public static byte[] Write(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        // The first image starts right after the directory: with 7 images, at 6 + 16 * 7 = 118.
        // The loop moves offset past each PNG as it is copied.
        int offset = 6 + (16 * images.Count);
        var file = new byte[offset + images.Sum(i => i.Png.Length)];
        Span<byte> s = file;
        BinaryPrimitives.WriteUInt16LittleEndian(s[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            (int size, byte[] png) = images[i];
            if (size is < 1 or > 256)
            {
                throw new ArgumentException($"an icon image is 1 to 256 px, not {size}");
            }

            Span<byte> entry = s[(6 + (16 * i))..];
            entry[0] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(s[offset..]);
            offset += png.Length;
        }

        return file;
    }

    /// <summary>The sizes an icon file holds, in its order.</summary>
    public static IReadOnlyList<int> Sizes(ReadOnlySpan<byte> file)
    {
        // The length is tested first, so the slice cannot run past a shorter span.
        if (file.Length < 6 || BinaryPrimitives.ReadUInt16LittleEndian(file[2..]) != 1)
        {
            throw new InvalidDataException("not an icon file");
        }

        int count = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        var sizes = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> entry = file[(6 + (16 * i))..];
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int at = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            if (at + length > file.Length || !PngFile.Is(file.Slice(at, length)))
            {
                throw new InvalidDataException($"icon image {i} is not a whole PNG inside the file");
            }

            // Undoes the mapping in Write, from the width byte alone: 0 comes back as 256, 48 as
            // 48.
            sizes.Add(entry[0] == 0 ? 256 : entry[0]);
        }

        return sizes;
    }
}
