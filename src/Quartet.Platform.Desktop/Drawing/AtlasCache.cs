using System.Text;
using Quartet.Platform.Drawing;
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;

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

        return CacheKey.Of(text.ToString());
    }

    public static string PathFor(string folder, string key) => Path.Combine(folder, Prefix + key + Suffix);

    /// <summary>
    /// Checks the file fits pages of these sizes and reads the opacity flags; the pixels stay in the
    /// file (from <paramref name="pixelsAt"/> on, page after page) until they are copied to the GPU.
    /// False when it does not fit.
    /// </summary>
    public static bool TryOpen(string path, IReadOnlyList<long> pageBytes, int pageSize, bool[] opaque, out long pixelsAt)
    {
        pixelsAt = 0;
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 12);
            using var reader = new BinaryReader(file);
            long header = (5 * sizeof(int)) + opaque.Length;
            long expected = header;
            foreach (long bytes in pageBytes)
            {
                expected += bytes;
            }

            if (file.Length != expected || reader.ReadInt32() != Magic || reader.ReadInt32() != Version
                || reader.ReadInt32() != pageBytes.Count || reader.ReadInt32() != pageSize || reader.ReadInt32() != opaque.Length)
            {
                return false;
            }

            for (int i = 0; i < opaque.Length; i++)
            {
                opaque[i] = reader.ReadByte() != 0;
            }

            pixelsAt = header;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return false;
        }
    }

    /// <summary>Reads <paramref name="into"/>'s length of pixels from <paramref name="offset"/>; false when the file has changed or gone.</summary>
    public static bool TryReadPixels(string path, long offset, Span<byte> into)
    {
        try
        {
            using Microsoft.Win32.SafeHandles.SafeFileHandle handle = File.OpenHandle(path);
            int done = 0;
            while (done < into.Length)
            {
                int n = RandomAccess.Read(handle, into[done..], offset + done);
                if (n <= 0)
                {
                    return false;
                }

                done += n;
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
