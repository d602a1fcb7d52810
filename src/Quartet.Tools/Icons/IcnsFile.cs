using System.Buffers.Binary;
using System.Text;

namespace Quartet.Tools.Icons;

/// <summary>A macOS icon set (.icns) whose images are PNGs, each under the type code for its pixel size.</summary>
public static class IcnsFile
{
    /// <summary>Type codes by pixel size; the doubled ("@2x") codes share the pixels of the next size up.</summary>
    public static readonly IReadOnlyList<(string Type, int Pixels)> Types =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    public static byte[] Write(Func<int, byte[]> png)
    {
        ArgumentNullException.ThrowIfNull(png);
        var body = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        foreach ((string type, int pixels) in Types)
        {
            byte[] image = png(pixels);
            body.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteUInt32BigEndian(length, (uint)(image.Length + 8));
            body.Write(length);
            body.Write(image);
        }

        var file = new byte[body.Length + 8];
        Encoding.ASCII.GetBytes("icns").CopyTo(file, 0);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }

    /// <summary>The type codes an icon set holds, in its order; throws where the file does not hang together.</summary>
    public static IReadOnlyList<string> Entries(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || Encoding.ASCII.GetString(file[..4]) != "icns" || BinaryPrimitives.ReadUInt32BigEndian(file[4..]) != file.Length)
        {
            throw new InvalidDataException("not an icns file, or its length is wrong");
        }

        var types = new List<string>();
        for (int at = 8; at < file.Length;)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(file[(at + 4)..]);
            if (length < 8 || at + length > file.Length || !PngFile.Is(file.Slice(at + 8, length - 8)))
            {
                throw new InvalidDataException($"the icns entry at {at} is not a whole PNG inside the file");
            }

            types.Add(Encoding.ASCII.GetString(file.Slice(at, 4)));
            at += length;
        }

        return types;
    }
}
