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
    private const int Version = 2;
    private const string Prefix = "atlas-";
    private const string Suffix = ".cache";

    public static string Key(IReadOnlyList<(PictureInfo Info, IPictureSource? Source)> entries, IReadOnlyList<(int Width, int Height)> pages)
    {
        var text = new StringBuilder();
        text.Append(Version);
        foreach ((int w, int h) in pages)
        {
            text.Append('|').Append(w).Append('x').Append(h);
        }

        foreach ((PictureInfo info, IPictureSource? source) in entries)
        {
            text.Append('|').Append(info.Name).Append(':').Append(info.Width).Append('x').Append(info.Height).Append('#').Append(info.Group);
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

    /// <summary>
    /// Writes the pages for the next start as they are painted, into a temporary file that takes
    /// the cache's name once all are in (and caches of other builds are removed then).
    /// </summary>
    public sealed class Writer : IDisposable
    {
        private readonly string _folder;
        private readonly string _path;
        private readonly string _temp;
        private readonly ILog _log;
        private readonly int _flags;
        private FileStream? _file;

        private Writer(string folder, string key, FileStream file, string temp, int flags, ILog log)
        {
            _folder = folder;
            _path = PathFor(folder, key);
            _temp = temp;
            _file = file;
            _flags = flags;
            _log = log;
        }

        /// <summary>A writer with its header written (the opacity flags come at the end), or null when the folder takes no file.</summary>
        public static Writer? TryBegin(string folder, string key, IReadOnlyList<long> pageBytes, int pageSize, int pictures, ILog log)
        {
            string temp = $"{PathFor(folder, key)}.{Environment.ProcessId}.tmp";
            FileStream? file = null;
            try
            {
                file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
                using (var writer = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
                {
                    writer.Write(Magic);
                    writer.Write(Version);
                    writer.Write(pageBytes.Count);
                    writer.Write(pageSize);
                    writer.Write(pictures);
                }

                file.Write(new byte[pictures]);
                return new Writer(folder, key, file, temp, pictures, log);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file?.Dispose();
                log.Info($"the painted atlas could not be kept for the next start: {e.Message}");
                TryDelete(temp, log);
                return null;
            }
        }

        /// <summary>Appends the next page; false (and nothing is kept) when the disk refused it.</summary>
        public bool TryAdd(byte[] page)
        {
            if (_file is null)
            {
                return false;
            }

            try
            {
                _file.Write(page);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Abandon(e);
                return false;
            }
        }

        /// <summary>Writes the flags and gives the file its name; returns where the pixels start in it.</summary>
        public bool TryFinish(bool[] opaque, out string? path, out long pixelsAt)
        {
            path = null;
            pixelsAt = (5 * sizeof(int)) + _flags;
            if (_file is null || opaque.Length != _flags)
            {
                return false;
            }

            try
            {
                _file.Position = 5 * sizeof(int);
                foreach (bool o in opaque)
                {
                    _file.WriteByte((byte)(o ? 1 : 0));
                }

                _file.Dispose();
                _file = null;
                File.Move(_temp, _path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Abandon(e);
                return false;
            }

            path = _path;
            try
            {
                foreach (string old in Directory.EnumerateFiles(_folder, Prefix + "*" + Suffix))
                {
                    if (!string.Equals(old, _path, StringComparison.Ordinal))
                    {
                        File.Delete(old);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Info($"an atlas cache of another build could not be removed: {e.Message}");
            }

            return true;
        }

        /// <summary>Removes an unfinished file.</summary>
        public void Dispose()
        {
            if (_file is not null)
            {
                _file.Dispose();
                _file = null;
                TryDelete(_temp, _log);
            }
        }

        private void Abandon(Exception e)
        {
            // Only a slower next start: the pictures are painted again then.
            _log.Info($"the painted atlas could not be kept for the next start: {e.Message}");
            Dispose();
        }

        private static void TryDelete(string temp, ILog log)
        {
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
