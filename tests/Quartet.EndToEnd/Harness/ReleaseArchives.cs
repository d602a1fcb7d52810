using System.Formats.Tar;
using System.IO.Compression;

namespace Quartet.EndToEnd.Harness;

/// <summary>
/// The downloads packaging/release.sh builds: in QUARTET_RELEASE_DIR, else out/release of this checkout,
/// one archive a platform named Quartet-VERSION-PLATFORM.
/// </summary>
public static class ReleaseArchives
{
    public static readonly IReadOnlyList<string> Platforms = ["linux-x64", "linux-arm64", "win-x64", "osx-arm64", "osx-x64"];

    public static string Folder
    {
        get
        {
            string? given = Environment.GetEnvironmentVariable("QUARTET_RELEASE_DIR");
            return !string.IsNullOrEmpty(given) ? Path.GetFullPath(given) : Path.Combine(AppLocator.RepositoryRoot(), "out", "release");
        }
    }

    /// <summary>The archive for a platform, or null when there is none.</summary>
    public static string? Find(string platform)
    {
        if (!Directory.Exists(Folder))
        {
            return null;
        }

        string extension = platform.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz";
        return Directory.GetFiles(Folder, $"Quartet-*-{platform}{extension}").OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
    }

    /// <summary>Why a test of these platforms' archives cannot run here, or null when it can.</summary>
    public static string? Missing(IEnumerable<string> platforms)
    {
        string[] missing = [.. platforms.Where(p => Find(p) is null)];
        return missing.Length == 0 ? null
            : $"no release archive for {string.Join(", ", missing)} in {Folder}: build them with packaging/release.sh (or point QUARTET_RELEASE_DIR at them)";
    }

    /// <summary>The version in an archive's name.</summary>
    public static string Version(string archive, string platform)
    {
        string name = Path.GetFileName(archive);
        int end = name.Length - platform.Length - (name.EndsWith(".zip", StringComparison.Ordinal) ? 4 : 7) - 1;
        return name["Quartet-".Length..end];
    }

    /// <summary>Every entry's name and whether its owner may run it; the contents of those <paramref name="read"/> asks for.</summary>
    public static Dictionary<string, ArchiveEntry> Read(string archive, Func<string, bool> read)
    {
        var entries = new Dictionary<string, ArchiveEntry>(StringComparer.Ordinal);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using ZipArchive zip = ZipFile.OpenRead(archive);
            foreach (ZipArchiveEntry e in zip.Entries)
            {
                if (e.FullName.EndsWith('/'))
                {
                    continue;
                }

                bool executable = ((e.ExternalAttributes >> 16) & 0x40) != 0;
                entries[e.FullName] = new ArchiveEntry(e.FullName, executable, read(e.FullName) ? Bytes(e.Open()) : null);
            }

            return entries;
        }

        using var gzip = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } e)
        {
            if (e.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile or TarEntryType.SymbolicLink))
            {
                continue;
            }

            string name = e.Name.StartsWith("./", StringComparison.Ordinal) ? e.Name[2..] : e.Name;
            bool executable = (e.Mode & UnixFileMode.UserExecute) != 0;
            entries[name] = new ArchiveEntry(name, executable, read(name) && e.DataStream is { } data ? Bytes(data) : null);
        }

        return entries;
    }

    /// <summary>Unpacks an archive with the system's own tools, as a player would, into a new empty folder.</summary>
    public static string Unpack(string archive, string into)
    {
        Directory.CreateDirectory(into);
        var r = archive.EndsWith(".zip", StringComparison.Ordinal)
            ? Tools.Run("unzip", ["-q", archive, "-d", into], TimeSpan.FromMinutes(2))
            : Tools.Run("tar", ["-xzf", archive, "-C", into], TimeSpan.FromMinutes(2));
        if (r.ExitCode != 0)
        {
            throw new InvalidOperationException($"unpacking {archive} failed: {r.Output}");
        }

        return into;
    }

    private static byte[] Bytes(Stream s)
    {
        using (s)
        {
            var m = new MemoryStream();
            s.CopyTo(m);
            return m.ToArray();
        }
    }
}
