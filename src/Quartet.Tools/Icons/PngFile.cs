using System.Buffers.Binary;

namespace Quartet.Tools.Icons;

/// <summary>What the icon files need to know of a PNG: that it is one, and its size.</summary>
public static class PngFile
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> End => [(byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    public static bool Is(ReadOnlySpan<byte> data) => data.Length > 24 && data[..8].SequenceEqual(Signature) && data.EndsWith(End);

    /// <summary>Width and height from the header chunk.</summary>
    public static (int Width, int Height) Size(ReadOnlySpan<byte> data) =>
        Is(data) ? ((int)BinaryPrimitives.ReadUInt32BigEndian(data[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(data[20..]))
            : throw new InvalidDataException("not a PNG");
}
