/*
 * Exercises the sound bank with a folder in which finished clips are kept as files named by clip
 * and key. A clip is returned at once while its file may still be in the making, so tests await
 * Kept before they look at the folder or the log. Each later start is played by a new SoundBank,
 * because an existing one would answer from memory. Clips from a bank without a folder serve as
 * the reference.
 */
using Quartet.Platform.Audio;
using Quartet.Platform.Logging;
using Quartet.Sound;

namespace Quartet.Tests.Sound;

/// <summary>Finished clips kept between starts: read back as made, never a file that does not fit.</summary>
public sealed class SoundCacheTests : IDisposable
{
    private static readonly SoundBank Uncached = new();

    private readonly string _folder = Directory.CreateTempSubdirectory("quartet-sound-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_second_start_reads_the_clips_the_first_made_and_old_builds_files_are_cleared()
    {
        // Left by another build, and by a start that was stopped while writing.
        string stale = Path.Combine(_folder, "sound-music-0123456789abcdef01234567.cache");
        // An unfinished write for the same clip. Its name also begins with "sound-music-", so the
        // single match expected below proves that both leftovers are gone.
        string cut = Path.Combine(_folder, "sound-music-0123456789abcdef01234567.cache.99.tmp");
        // Its name begins with "sound-click" but belongs to another clip; clearing up after click
        // must compare the whole clip name to leave it alone.
        string otherClip = Path.Combine(_folder, "sound-clickFoo-0123456789abcdef01234567.cache");
        foreach (string file in new[] { stale, cut, otherClip })
        {
            File.WriteAllBytes(file, [1, 2, 3]);
        }

        var first = new SoundBank(_folder, new MemoryLog());
        short[] made = Get(first, "music");
        Get(first, "click");
        await first.Kept();
        Assert.Equal(Get(Uncached, "music"), made);
        string music = Assert.Single(Directory.GetFiles(_folder, "sound-music-*"));
        Assert.Single(Directory.GetFiles(_folder, "sound-click-*"));
        Assert.True(File.Exists(otherClip), "a clip's clean-up removed another clip's file");

        // The file, not the synthesiser, answers the second time: planted samples come back.
        Assert.Equal(made, Get(new SoundBank(_folder), "music"));
        // Cuts the key out of the real file name, so that the planted file carries the key the
        // next bank will look for.
        string key = Path.GetFileNameWithoutExtension(music)["sound-music-".Length..];
        // A plain ramp from 0 to 6993, within the range of a short and easily told from the real
        // music.
        short[] planted = [.. Enumerable.Range(0, 1000).Select(i => (short)(i * 7))];
        SoundCache.TryWrite(_folder, "music", key, planted, null);
        Assert.Equal(planted, Get(new SoundBank(_folder), "music"));
    }

    public static TheoryData<string> Damages() => new() { "empty", "short", "foreign", "flipped", "another key", "garbage count" };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_short_or_foreign_file_is_ignored_and_written_anew(string damage)
    {
        var first = new SoundBank(_folder);
        short[] made = Get(first, "click");
        await first.Kept();
        string file = Assert.Single(Directory.GetFiles(_folder, "sound-click-*"));
        byte[] good = File.ReadAllBytes(file);
        byte[] bad = (byte[])good.Clone();
        // Each case changes the good file in one way, and all must end alike: the clip is made
        // afresh and the file replaced.
        switch (damage)
        {
            case "empty":
                bad = [];
                break;
            case "short":
                bad = good[..(good.Length - 100)];
                break;
            case "foreign":
                // XOR with a non-zero value is certain to change the byte, whatever it held.
                bad[0] ^= 0x55;
                break;
            case "flipped":
                // One bit in the middle changes while the length stays right, so a check of size
                // alone would miss it.
                bad[good.Length / 2] ^= 0x01;
                break;
            // Byte 20 becomes '1' if it was '0' and '0' otherwise, so it differs in every case.
            case "another key":
                // The key is kept inside the file too, so a file of another build under this name is not taken.
                bad[20] = (byte)(bad[20] == (byte)'0' ? '1' : '0');
                break;
            case "garbage count":
                // Overwrites the four bytes from offset 12 with 2147483647, far more than the file
                // could hold.
                BitConverter.GetBytes(int.MaxValue).CopyTo(bad, 12);
                break;
        }

        File.WriteAllBytes(file, bad);
        var again = new SoundBank(_folder);
        Assert.Equal(made, Get(again, "click"));
        await again.Kept();
        // Byte-for-byte equality needs the rewritten file to have the same name and the same
        // content, so the format may hold nothing that varies between writes.
        Assert.Equal(good, File.ReadAllBytes(file));
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("missing")]
    public async Task A_folder_that_cannot_be_written_just_keeps_nothing(string kind)
    {
        string folder = Path.Combine(_folder, "sounds");
        // In one row a plain file occupies the folder's path; in the other nothing exists there.
        if (kind == "a file")
        {
            File.WriteAllText(folder, "not a folder");
        }

        var log = new MemoryLog();
        var bank = new SoundBank(folder, log);
        Assert.Equal(Get(Uncached, "click"), Get(bank, "click"));
        await bank.Kept();
        Assert.Contains(log.Lines, l => l.Contains("could not be kept", StringComparison.Ordinal));
        // The one entry is the file planted above. Zero in the other row shows that a missing
        // folder is not created.
        Assert.Equal(kind == "a file" ? 1 : 0, Directory.GetFileSystemEntries(_folder).Length);
    }

    private static short[] Get(SoundBank bank, string name)
    {
        Assert.True(bank.TryGet(name, out SoundSamples clip), name);
        return clip.Pcm;
    }
}
