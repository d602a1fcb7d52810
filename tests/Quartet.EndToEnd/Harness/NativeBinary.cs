using System.Buffers.Binary;

namespace Quartet.EndToEnd.Harness;

/// <summary>
/// The processor a native program or library is built for, read from its header (ELF, PE or Mach-O,
/// a universal Mach-O giving each of its slices), and whether a Mach-O slice carries a code signature.
/// </summary>
public static class NativeBinary
{
    public static IReadOnlyList<(string Arch, bool Signed)> Slices(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 20 && b[0] == 0x7F && b[1] == 'E' && b[2] == 'L' && b[3] == 'F')
        {
            return [(Elf(BinaryPrimitives.ReadUInt16LittleEndian(b[18..])), false)];
        }

        if (b.Length >= 64 && b[0] == 'M' && b[1] == 'Z')
        {
            int pe = BinaryPrimitives.ReadInt32LittleEndian(b[0x3C..]);
            ushort machine = BinaryPrimitives.ReadUInt16LittleEndian(b[(pe + 4)..]);
            return [(machine switch { 0x8664 => "x64", 0xAA64 => "arm64", 0x14C => "x86", _ => $"pe:{machine:x}" }, false)];
        }

        uint magic = BinaryPrimitives.ReadUInt32BigEndian(b);
        if (magic is 0xCAFEBABE or 0xCAFEBABF)
        {
            // A universal binary: a table of slices, each a whole Mach-O of its own.
            bool wide = magic == 0xCAFEBABF;
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(b[4..]);
            var slices = new List<(string, bool)>();
            for (int i = 0; i < count; i++)
            {
                ReadOnlySpan<byte> arch = b[(8 + (i * (wide ? 32 : 20)))..];
                long offset = wide ? (long)BinaryPrimitives.ReadUInt64BigEndian(arch[8..]) : BinaryPrimitives.ReadUInt32BigEndian(arch[8..]);
                slices.AddRange(Slices(b[(int)offset..]));
            }

            return slices;
        }

        if (BinaryPrimitives.ReadUInt32LittleEndian(b) == 0xFEEDFACF)
        {
            int cpu = BinaryPrimitives.ReadInt32LittleEndian(b[4..]);
            int commands = BinaryPrimitives.ReadInt32LittleEndian(b[16..]);
            bool signed = false;
            for (int i = 0, at = 32; i < commands; i++)
            {
                signed |= BinaryPrimitives.ReadUInt32LittleEndian(b[at..]) == 0x1D; // the code signature's load command
                at += (int)BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 4)..]);
            }

            return [(cpu switch { 0x01000007 => "x64", 0x0100000C => "arm64", _ => $"macho:{cpu:x}" }, signed)];
        }

        return [("unknown", false)];
    }

    private static string Elf(ushort machine) => machine switch { 62 => "x64", 183 => "arm64", 3 => "x86", 40 => "arm", _ => $"elf:{machine}" };
}
