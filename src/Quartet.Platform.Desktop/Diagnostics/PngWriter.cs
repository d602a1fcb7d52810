/*
 * Encodes a picture as a signature followed by three chunks: header, compressed rows and an empty
 * end marker. Write builds each payload and Chunk frames it with length, type and checksum. The
 * compressed rows are gathered in memory first, because a chunk's length precedes its data.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quartet.Platform.Desktop.Diagnostics;

/// <summary>
/// Writes RGB pixels as a PNG. Encoding on the CPU keeps screenshots from touching the GPU's
/// texture bindings, which the window library caches and would otherwise lose track of.
/// </summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes <paramref name="rgba"/> (RGBA rows, top first) as an opaque RGB PNG.</summary>
    public static void Write(Stream output, ReadOnlySpan<byte> rgba, int width, int height)
    {
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 2;  // RGB
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        Chunk(output, "IHDR", header);

        using var compressed = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this inner scope must
        // close before the buffer is read; leaveOpen keeps the buffer usable afterwards.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Each row is one filter byte plus three bytes a pixel: a width of 2 gives 7. The
            // source's fourth byte, alpha, is dropped.
            byte[] row = new byte[1 + (width * 3)];
            for (int y = 0; y < height; y++)
            {
                row[0] = 0; // no filter
                ReadOnlySpan<byte> src = rgba.Slice(y * width * 4, width * 4);
                for (int x = 0; x < width; x++)
                {
                    row[1 + (x * 3)] = src[x * 4];
                    row[2 + (x * 3)] = src[(x * 4) + 1];
                    row[3 + (x * 3)] = src[(x * 4) + 2];
                }

                zlib.Write(row);
            }
        }

        // GetBuffer returns the whole backing array, which may be longer than what was written, so
        // it is cut to Length.
        Chunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        Chunk(output, "IEND", []);
    }

    private static void Chunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++)
        {
            head[4 + i] = (byte)type[i];
        }

        output.Write(head);
        output.Write(data);
        // The checksum covers the type and the data but not the length, so it starts at byte 4 and
        // carries on through the data before the final inversion.
        uint crc = Crc(0xFFFFFFFFu, head[4..]);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // One step of the reflected CRC-32 division, lowest bit first; eight steps cover
                // the byte that indexes the table.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
