/*
 * Counts the resources in a Windows executable held in memory. Count finds the resource table
 * through the PE headers, reads its top directory with Entries, then uses Entries again on each
 * type's own directory.
 */
using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace Quartet.EndToEnd.Harness;

/// <summary>The resources of a Windows program: how many of each kind (icons 3, icon groups 14, version 16).</summary>
public static class WindowsResources
{
    public const int Icon = 3;
    public const int IconGroup = 14;
    public const int Version = 16;

    public static Dictionary<int, int> Count(byte[] program)
    {
        using var pe = new PEReader(new MemoryStream(program));
        DirectoryEntry table = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        var counts = new Dictionary<int, int>();
        // A program without a resource table, or with one that lies in no section, gives an empty
        // result.
        if (table.Size == 0 || !pe.PEHeaders.TryGetDirectoryOffset(table, out int root))
        {
            return counts;
        }

        ReadOnlySpan<byte> b = program;
        foreach ((int type, int offset, bool directory) in Entries(b, root))
        {
            // Offsets count from the table's start, hence root is added. Only the level below the
            // type is counted, so one icon in two languages is still 1.
            counts[type] = directory ? Entries(b, root + offset).Count : 1;
        }

        return counts;
    }

    /// <summary>The entries of one resource directory: their id and where they point, from the resource table's start.</summary>
    private static List<(int Id, int Offset, bool Directory)> Entries(ReadOnlySpan<byte> b, int at)
    {
        int named = BinaryPrimitives.ReadUInt16LittleEndian(b[(at + 12)..]);
        int ids = BinaryPrimitives.ReadUInt16LittleEndian(b[(at + 14)..]);
        var entries = new List<(int, int, bool)>();
        for (int i = 0; i < named + ids; i++)
        {
            // Entries of 8 bytes follow the 16-byte directory header, named ones first.
            ReadOnlySpan<byte> e = b[(at + 16 + (8 * i))..];
            uint name = BinaryPrimitives.ReadUInt32LittleEndian(e);
            uint data = BinaryPrimitives.ReadUInt32LittleEndian(e[4..]);
            // The high bit is a flag in both fields: a data value of 0x80000018 means a
            // subdirectory at offset 0x18. Entries with a name instead of a number get the id -1.
            entries.Add(((name & 0x8000_0000) != 0 ? -1 : (int)name, (int)(data & 0x7FFF_FFFF), (data & 0x8000_0000) != 0));
        }

        return entries;
    }
}
