using System.Text;
using Quartet.Platform.Drawing;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// The painted atlas kept on disk under a hash of what paints it (each picture's name and size and
/// the build of the code that paints it), so a start-up with the same build reads it instead of
/// painting. A missing, short or foreign file is simply painted anew.
/// </summary>
public static class AtlasCache
{
    private const int Magic = 0x4C544151; // "QATL"
    private const int Version = 1;
    private const string Prefix = "atlas-";
    private const string Suffix = ".cache";

    public static string Key(IReadOnlyList<(PictureInfo Info, IPictureSource? Source)> entries, int pageSize)
    {
        var text = new StringBuilder();
        text.Append(Version).Append('|').Append(pageSize);
        foreach ((PictureInfo info, IPictureSource? source) in entries)
        {
            text.Append('|').Append(info.Name).Append(':').Append(info.Width).Append('x').Append(info.Height);
            if (source is not null)
            {
                // The module's id changes with every change of the code that paints.
                Type t = source.GetType();
                text.Append('@').Append(t.FullName).Append('/').Append(t.Module.ModuleVersionId);
            }
        }

        // Two 64-bit FNV-1a hashes of different seeds: plenty for telling builds apart, and no
        // cryptography library loaded at start-up for it.
        string key = text.ToString();
        return Fnv(key, 14695981039346656037UL).ToString("x16", System.Globalization.CultureInfo.InvariantCulture)
            + Fnv(key, 1469598103934665603UL).ToString("x8", System.Globalization.CultureInfo.InvariantCulture)[..8];
    }

    private static ulong Fnv(string text, ulong seed)
    {
        ulong h = seed;
        foreach (char c in text)
        {
            h = (h ^ c) * 1099511628211UL;
        }

        return h;
    }

    public static string PathFor(string folder, string key) => Path.Combine(folder, Prefix + key + Suffix);

    /// <summary>Fills the pages and opacity flags from the file; false (pages untouched or partly filled) when it does not fit.</summary>
    public static bool TryRead(string path, byte[][] pages, int pageSize, bool[] opaque)
    {
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var reader = new BinaryReader(file);
            long expected = (5 * sizeof(int)) + opaque.Length;
            foreach (byte[] page in pages)
            {
                expected += page.Length;
            }

            if (file.Length != expected || reader.ReadInt32() != Magic || reader.ReadInt32() != Version
                || reader.ReadInt32() != pages.Length || reader.ReadInt32() != pageSize || reader.ReadInt32() != opaque.Length)
            {
                return false;
            }

            for (int i = 0; i < opaque.Length; i++)
            {
                opaque[i] = reader.ReadByte() != 0;
            }

            foreach (byte[] page in pages)
            {
                file.ReadExactly(page);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return false;
        }
    }

    /// <summary>Writes the pages for the next start (through a temporary file), and removes caches of other builds.</summary>
    public static void TryWrite(string folder, string key, byte[][] pages, int pageSize, bool[] opaque, ILog log)
    {
        string path = PathFor(folder, key);
        string temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var writer = new BinaryWriter(file))
            {
                writer.Write(Magic);
                writer.Write(Version);
                writer.Write(pages.Length);
                writer.Write(pageSize);
                writer.Write(opaque.Length);
                foreach (bool o in opaque)
                {
                    writer.Write((byte)(o ? 1 : 0));
                }

                foreach (byte[] page in pages)
                {
                    file.Write(page);
                }
            }

            File.Move(temp, path, overwrite: true);
            foreach (string old in Directory.EnumerateFiles(folder, Prefix + "*" + Suffix))
            {
                if (!string.Equals(old, path, StringComparison.Ordinal))
                {
                    File.Delete(old);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a slower next start: the pictures are painted again then.
            log.Info($"the painted atlas could not be kept for the next start: {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                log.Info($"left {temp} behind: {again.Message}");
            }
        }
    }
}
