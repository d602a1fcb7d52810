/*
 * Checks a built release archive for each platform without starting the program. Table gives the
 * expected layout, the test reads the archive once into a map from path to entry, and the checks
 * then go from presence to execute bits, processor, signature, ahead-of-time code and icons,
 * ending with the Windows resources or the Mac property list. Expected paths are written relative
 * to the program's folder and pass through Resolve before lookup, so they match the archive's own
 * paths.
 */
using System.Reflection.PortableExecutable;
using System.Text;
using System.Xml.Linq;
using Quartet.Art;
using Quartet.EndToEnd.Harness;

namespace Quartet.EndToEnd.Release;

/// <summary>What each platform's download must hold to start on a machine without .NET: checked in the built archives.</summary>
public sealed class ArchiveContentsTests
{
    private static readonly string[] Linux =
        ["libcoreclr.so", "libhostfxr.so", "libclrjit.so", "libSDL2-2.0.so.0", "libopenal.so", "libSkiaSharp.so", "libe_sqlite3.so"];

    /// <summary>
    /// A trailing * marks a file that must carry the execute bit; it is trimmed off before the name
    /// is looked up.
    /// </summary>
    private static readonly string[] LinuxFiles =
        ["quartet.desktop", "install.sh*", "uninstall.sh*", .. AppIcon.Sizes.Select(s => $"icons/quartet-{s}.png")];

    private static readonly string[] Mac =
        ["libcoreclr.dylib", "libhostfxr.dylib", "libclrjit.dylib", "libSDL2-2.0.0.dylib", "libopenal.dylib", "libSkiaSharp.dylib", "libe_sqlite3.dylib"];

    /// <summary>
    /// Relative to Contents/MacOS, where the program sits, so the leading .. climbs to Contents.
    /// </summary>
    private static readonly string[] MacFiles = ["../Info.plist", "../PkgInfo", "../Resources/Quartet.icns"];


    private static readonly string[] Managed =
        ["Quartet.dll", "Quartet.Platform.dll", "Quartet.Platform.Desktop.dll", "MonoGame.Framework.dll", "SkiaSharp.dll",
         "Microsoft.Data.Sqlite.dll", "SQLitePCLRaw.core.dll", "System.Private.CoreLib.dll", "Quartet.runtimeconfig.json", "Quartet.deps.json"];

    /// <summary>
    /// Per platform: the folder everything sits in ({0} is the archive's own name), the program, the
    /// native libraries of the runtime, window, sound, pictures and settings store, and the desktop's files.
    /// </summary>
    private static readonly Dictionary<string, (string Root, string Arch, string Program, string[] Natives, string[] Files)> Table = new()
    {
        ["linux-x64"] = ("{0}/", "x64", "Quartet", Linux, LinuxFiles),
        ["linux-arm64"] = ("{0}/", "arm64", "Quartet", Linux, LinuxFiles),
        ["win-x64"] = ("{0}/", "x64", "Quartet.exe",
            ["coreclr.dll", "hostfxr.dll", "clrjit.dll", "SDL2.dll", "openal.dll", "libSkiaSharp.dll", "e_sqlite3.dll"], []),
        ["osx-arm64"] = ("Quartet.app/Contents/MacOS/", "arm64", "Quartet", Mac, MacFiles),
        ["osx-x64"] = ("Quartet.app/Contents/MacOS/", "x64", "Quartet", Mac, MacFiles),
    };

    /// <summary>
    /// Each name listed here needs a row in Table, or the lookup in the test throws.
    /// </summary>
    public static TheoryData<string> Platforms => [.. ReleaseArchives.Platforms];

    [ReleaseTheory]
    [MemberData(nameof(Platforms))]
    public void Each_download_holds_the_runtime_the_natives_for_its_processor_and_the_desktop_files(string platform)
    {
        string archive = ReleaseArchives.Find(platform)!;
        string version = ReleaseArchives.Version(archive, platform);
        var (rootPattern, arch, program, natives, files) = Table[platform];
        // Cuts the extension, four characters on Windows and seven (.tar.gz) elsewhere:
        // game-linux-x64.tar.gz gives the root game-linux-x64/. The Mac patterns have no {0}, so
        // the archive's name does not affect them.
        string root = string.Format(System.Globalization.CultureInfo.InvariantCulture, rootPattern, Path.GetFileName(archive)[..^(platform.StartsWith("win", StringComparison.Ordinal) ? 4 : 7)]);
        string[] binaries = [program, .. natives];
        string[] wanted = [.. binaries, "Quartet.dll", "../Info.plist", "../Resources/Quartet.icns", .. files.Where(f => f.EndsWith(".png", StringComparison.Ordinal))];
        // Picks the entries whose bytes are examined below. A new check that uses At(...).Bytes
        // needs its file in wanted; presence and execute bit are checked for files outside it too.
        var read = new HashSet<string>(wanted.Select(w => Resolve(root + w)), StringComparer.Ordinal);
        Dictionary<string, ArchiveEntry> byPath = ReleaseArchives.Read(archive, read.Contains);
        ArchiveEntry At(string relative) => byPath.TryGetValue(Resolve(root + relative), out ArchiveEntry? e) ? e
            : throw new Xunit.Sdk.XunitException($"{platform}: {Resolve(root + relative)} is not in {Path.GetFileName(archive)}");

        // Missing files are collected first, so one failure names them all.
        var problems = new List<string>();
        foreach (string name in Managed.Concat(binaries).Concat(files.Select(f => f.TrimEnd('*'))))
        {
            if (!byPath.ContainsKey(Resolve(root + name)))
            {
                problems.Add($"missing {Resolve(root + name)}");
            }
        }

        Assert.True(problems.Count == 0, $"{platform}: {string.Join("; ", problems)}");
        Assert.DoesNotContain(byPath.Keys, n => n.EndsWith(".pdb", StringComparison.Ordinal));
        // The program has no star in the table but must be executable too, so it is appended.
        // Windows is left out because it does not use an execute bit.
        foreach (string f in files.Where(f => f.EndsWith('*')).Append(program))
        {
            if (!platform.StartsWith("win", StringComparison.Ordinal))
            {
                Assert.True(At(f.TrimEnd('*')).Executable, $"{platform}: {f.TrimEnd('*')} cannot be run (no execute bit)");
            }
        }

        // Every native part is built for the platform's processor (a universal Mac library has a slice for it),
        // and on Apple silicon each slice that runs is signed, or the system refuses to load it.
        foreach (string b in binaries)
        {
            IReadOnlyList<(string Arch, bool Signed)> slices = NativeBinary.Slices(At(b).Bytes);
            // One matching slice is enough: a library holding x64 and arm64 passes for either Mac,
            // while an x64-only one fails for arm64.
            Assert.True(slices.Any(s => s.Arch == arch), $"{platform}: {b} is built for {string.Join("+", slices.Select(s => s.Arch))}, not {arch}");
            if (platform == "osx-arm64")
            {
                // Only the slice for this processor is checked for a signature; First cannot fail
                // here because the assertion above found one.
                Assert.True(slices.First(s => s.Arch == arch).Signed, $"{platform}: {b} has no code signature");
            }
        }

        // The app is compiled ahead for start-up.
        using (var pe = new PEReader(new MemoryStream(At("Quartet.dll").Bytes)))
        {
            // Plain IL leaves this header directory empty; ReadyToRun code fills it, so a size
            // above zero tells the two apart.
            Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{platform}: Quartet.dll is not compiled ahead (ReadyToRun)");
        }

        // The icons are the painted ones kept in packaging/icons (whose sizes and forms the tools' tests check).
        string icons = Path.Combine(AppLocator.RepositoryRoot(), "packaging", "icons");
        foreach (string icon in files.Where(f => f.EndsWith(".png", StringComparison.Ordinal) || f.EndsWith(".icns", StringComparison.Ordinal)))
        {
            Assert.True(File.ReadAllBytes(Path.Combine(icons, Path.GetFileName(icon))).AsSpan().SequenceEqual(At(icon).Bytes), $"{platform}: {icon} is not the kept icon");
        }

        if (platform.StartsWith("win", StringComparison.Ordinal))
        {
            byte[] exe = At(program).Bytes;
            using var pe = new PEReader(new MemoryStream(exe));
            Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
            Dictionary<int, int> resources = WindowsResources.Count(exe);
            // Each image in the .ico becomes an icon resource of its own, tied together by a
            // single group, so the count must equal the number in the kept file.
            Assert.Equal(IconCount(Path.Combine(AppLocator.RepositoryRoot(), "packaging", "icons", "quartet.ico")), resources.GetValueOrDefault(WindowsResources.Icon));
            Assert.Equal(1, resources.GetValueOrDefault(WindowsResources.IconGroup));
            Assert.Equal(1, resources.GetValueOrDefault(WindowsResources.Version));
            // Version resource strings are UTF-16, so the name is searched for in that form with
            // its terminator. IndexOf gives a byte offset, or -1 when it is missing.
            int key = exe.AsSpan().IndexOf(Encoding.Unicode.GetBytes("ProductVersion\0"));
            Assert.True(key > 0, "win-x64: the version resource has no product version");
            // The name and its terminator fill 30 of these 80 bytes (15 characters of two bytes),
            // which leaves 50 for padding and the version text.
            Assert.True(exe.AsSpan(key, 80).IndexOf(Encoding.Unicode.GetBytes(version)) > 0, $"win-x64: the product version is not {version}");
        }

        if (platform.StartsWith("osx", StringComparison.Ordinal))
        {
            Dictionary<string, string> plist = Plist(At("../Info.plist").Bytes);
            Assert.Equal("Quartet", plist["CFBundleExecutable"]);
            Assert.Equal("APPL", plist["CFBundlePackageType"]);
            Assert.Equal(version, plist["CFBundleShortVersionString"]);
            // The property list names the icon without its extension, so it is added before
            // comparing with the file's name.
            Assert.Equal("Quartet.icns", plist["CFBundleIconFile"] + ".icns");
        }
    }

    /// <summary>
    /// Folds .. and drops empty parts: Quartet.app/Contents/MacOS/../Info.plist becomes
    /// Quartet.app/Contents/Info.plist. A .. with no part before it throws, so a path must not
    /// climb above the archive's top.
    /// </summary>
    private static string Resolve(string path)
    {
        var parts = new List<string>();
        foreach (string p in path.Split('/'))
        {
            if (p == "..")
            {
                parts.RemoveAt(parts.Count - 1);
            }
            else if (p.Length > 0)
            {
                parts.Add(p);
            }
        }

        return string.Join('/', parts);
    }

    /// <summary>
    /// An .ico header holds the number of images as a 16-bit value at byte 4.
    /// </summary>
    private static int IconCount(string ico) => BitConverter.ToUInt16(File.ReadAllBytes(ico), 4);

    private static Dictionary<string, string> Plist(byte[] xml)
    {
        XElement dict = XDocument.Parse(Encoding.UTF8.GetString(xml)).Root!.Element("dict")!;
        var values = new Dictionary<string, string>();
        XElement[] items = [.. dict.Elements()];
        // A plist dict lists key and value elements in turn, so pairs start at 0, 2, 4. Values are
        // kept as plain text, an element such as <true/> becomes an empty string, and a repeated
        // key keeps its last value.
        for (int i = 0; i + 1 < items.Length; i += 2)
        {
            values[items[i].Value] = items[i + 1].Value;
        }

        return values;
    }
}
