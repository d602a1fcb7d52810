using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;

namespace Quartet.Sound;

/// <summary>
/// Finished, levelled clips kept on disk, one file per clip under a hash of what makes it (its name,
/// loudness, ceiling and the build of the code that synthesises it), so a start-up with the same
/// build reads the music instead of synthesising it again. A missing, short, damaged or foreign file
/// is simply made anew; a folder that cannot be written only means nothing is kept.
/// </summary>
internal static class SoundCache
{
    private const int Magic = 0x444E5351; // "QSND"
    private const int Version = 1;
    private const string Prefix = "sound-";
    private const string Suffix = ".cache";
    private const int HeaderBytes = (4 * sizeof(int)) + CacheKey.Length;

    /// <summary>Ten minutes at the app's rate: anything longer in a header is not ours.</summary>
    private const int MostSamples = 600 * SoundBank.SampleRate;

    public static string Key(string name, double lufs, double ceiling, bool music, MethodInfo make)
    {
        var text = new StringBuilder();
        text.Append(Version).Append('|').Append(SoundBank.SampleRate).Append('|').Append(BitConverter.IsLittleEndian)
            .Append('|').Append(name).Append('|').Append(lufs.ToString("R", CultureInfo.InvariantCulture))
            .Append('|').Append(ceiling.ToString("R", CultureInfo.InvariantCulture)).Append('|').Append(music)
            .Append('|').Append(make.DeclaringType?.FullName).Append('.').Append(make.Name)
            // The modules' ids change with every change of the code that synthesises or levels.
            .Append('@').Append(make.Module.ModuleVersionId).Append('/').Append(typeof(Synth).Module.ModuleVersionId);
        string key = text.ToString();
        return CacheKey.Of(key);
    }

    /// <summary>Clip names become part of a file name, so only plain letters and digits are kept.</summary>
    public static bool Keeps(string name) => name.Length is > 0 and <= 64 && name.All(char.IsAsciiLetterOrDigit);

    public static string PathFor(string folder, string name, string key) => Path.Combine(folder, $"{Prefix}{name}-{key}{Suffix}");

    /// <summary>The kept samples; null when there is no file or it does not fit.</summary>
    public static short[]? TryRead(string path, string key)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (file.Length < HeaderBytes + sizeof(ulong))
            {
                return null;
            }

            file.ReadExactly(header);
            ReadOnlySpan<int> head = MemoryMarshal.Cast<byte, int>(header[..(4 * sizeof(int))]);
            int count = head[3];
            if (head[0] != Magic || head[1] != Version || head[2] != SoundBank.SampleRate || count is <= 0 or > MostSamples
                || file.Length != HeaderBytes + (2L * count) + sizeof(ulong)
                || !header[(4 * sizeof(int))..].SequenceEqual(Encoding.ASCII.GetBytes(key)))
            {
                return null;
            }

            var pcm = new short[count];
            file.ReadExactly(MemoryMarshal.AsBytes(pcm.AsSpan()));
            Span<byte> sum = stackalloc byte[sizeof(ulong)];
            file.ReadExactly(sum);
            return MemoryMarshal.Read<ulong>(sum) == Checksum(pcm) ? pcm : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the samples for the next start (through a temporary file), and removes this clip's files of other builds.</summary>
    public static void TryWrite(string folder, string name, string key, short[] pcm, ILog? log)
    {
        string path = PathFor(folder, name, key);
        string temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                Span<int> head = MemoryMarshal.Cast<byte, int>(header[..(4 * sizeof(int))]);
                head[0] = Magic;
                head[1] = Version;
                head[2] = SoundBank.SampleRate;
                head[3] = pcm.Length;
                Encoding.ASCII.GetBytes(key, header[(4 * sizeof(int))..]);
                file.Write(header);
                file.Write(MemoryMarshal.AsBytes(pcm.AsSpan()));
                ulong sum = Checksum(pcm);
                file.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<ulong>(in sum)));
            }

            File.Move(temp, path, overwrite: true);
            foreach (string old in Directory.EnumerateFiles(folder, $"{Prefix}{name}-*"))
            {
                // Another build's file of this clip, or a write that was cut short.
                if (!string.Equals(old, path, StringComparison.Ordinal) && !Path.GetFileName(old)[(Prefix.Length + name.Length + 1)..].Contains('-'))
                {
                    File.Delete(old);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a slower next start: the clip is synthesised again then.
            log?.Info($"the sound \"{name}\" could not be kept for the next start: {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                log?.Info($"left {temp} behind: {again.Message}");
            }
        }
    }

    /// <summary>A 64-bit FNV-1a over the samples four at a time: any one changed sample changes it.</summary>
    private static ulong Checksum(short[] pcm)
    {
        ulong h = 14695981039346656037UL;
        ReadOnlySpan<ulong> words = MemoryMarshal.Cast<short, ulong>(pcm.AsSpan());
        foreach (ulong w in words)
        {
            h = (h ^ w) * 1099511628211UL;
        }

        for (int i = words.Length * 4; i < pcm.Length; i++)
        {
            h = (h ^ (ushort)pcm[i]) * 1099511628211UL;
        }

        return h;
    }
}
