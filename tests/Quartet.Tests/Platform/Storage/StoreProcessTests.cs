/*
 * Exercises the settings store when its folder is shared, full or read-only. The first two tests
 * drive probes through text commands and compare their reply lines, then open the database
 * directly once the probes have quit, to see what reached the disk. The read-only test works in
 * this process through SettingsStoreFactory. SmallDisk supplies a disk that can be filled or
 * switched to read-only.
 */
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;

namespace Quartet.Tests.Platform.Storage;

/// <summary>Two copies on one data folder, a disk that fills up and a read-only folder, each with real processes or a real disk.</summary>
public sealed class StoreProcessTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_copy_on_the_same_folder_shows_the_progress_and_never_writes_over_the_first()
    {
        string folder = _dir.File("data");
        // This probe has to open first and stay open, since the second one's held=True depends on
        // it.
        using (var first = new FolderProbe(folder))
        {
            Assert.Equal("open persistent=True held=False reason=", first.Opened);
            Assert.StartsWith("set True", first.Send("set score 100"));

            using (var second = new FolderProbe(folder))
            {
                Assert.Equal($"open persistent=False held=True reason={SettingsStoreFactory.HeldReason}", second.Opened);
                // The second copy reads the value the first has just saved, although its own
                // writes are refused.
                Assert.Equal("get 100", second.Send("get score"));
                Assert.StartsWith("set False", second.Send("set score 5"));
                Assert.Equal("closed saved=False", second.Send("quit"));
            }

            // Writing again after the second copy has quit shows that its exit did not cost the
            // first copy its hold on the folder.
            Assert.StartsWith("set True", first.Send("set level 3"));
            Assert.Equal("closed saved=True", first.Send("quit"));
        }

        // Opened only after both probes have quit, and disposed before the next probe starts, so
        // this store cannot be what holds the folder.
        using (var store = new SqliteSettingsStore(Path.Combine(folder, SettingsStoreFactory.FileName), new MemoryLog()))
        {
            // A score of 100 rather than 5 shows that the second copy's refused write never
            // reached the file.
            Assert.Equal(("100", "3"), (store.GetString("score"), store.GetString("level")));
        }

        // The lock went with the first copy.
        using var next = new FolderProbe(folder);
        Assert.Equal("open persistent=True held=False reason=", next.Opened);
    }

    [SmallDiskFact]
    public void A_full_disk_keeps_the_values_says_so_and_saves_them_once_there_is_room()
    {
        using SmallDisk disk = SmallDisk.Mount(1024);
        using (var probe = new FolderProbe(disk.Path))
        {
            Assert.StartsWith("open persistent=True", probe.Opened);
            Assert.StartsWith("set True", probe.Send("set score 100"));

            // Fill returns the path of the file that takes up the space; deleting that file is how
            // the test makes room again.
            string filler = disk.Fill();
            Assert.Equal("fill False reason=the disk is full", probe.Send("fill big 300000"));
            // The write failed, yet the probe still reports the full length, so the value is kept
            // for a later save.
            Assert.Equal("length 300000", probe.Send("length big"));
            Assert.Equal("fill False reason=the disk is full", probe.Send("fill big2 300000"));
            Assert.StartsWith("set False", probe.Send("set score 120"));

            // The next write after room is made saves the waiting value with it.
            File.Delete(filler);
            // This one success must also carry big and big2, which are checked at the end. The
            // refused score of 120 is simply replaced by 150.
            Assert.Equal("set True reason=", probe.Send("set score 150"));

            // And at quit, when nothing else is written.
            filler = disk.Fill();
            // No write follows this one, so only quit can bring it to disk.
            Assert.StartsWith("fill False", probe.Send("fill other 300000"));
            File.Delete(filler);
            Assert.Equal("closed saved=True", probe.Send("quit"));
        }

        // Declared after the disk and therefore disposed before it, so the database is closed by
        // the time the disk goes away.
        using var store = new SqliteSettingsStore(disk.File(SettingsStoreFactory.FileName), new MemoryLog());
        Assert.Equal("150", store.GetString("score"));
        Assert.Equal(300000, store.GetString("big").Length);
        Assert.Equal(300000, store.GetString("big2").Length);
        Assert.Equal(300000, store.GetString("other").Length);
    }

    [SmallDiskFact]
    public void A_read_only_folder_shows_the_saved_progress_and_says_it_is_not_being_saved()
    {
        using SmallDisk disk = SmallDisk.Mount(1024);
        var log = new MemoryLog();
        using (var store = new SqliteSettingsStore(disk.File(SettingsStoreFactory.FileName), log))
        {
            // Both values are saved and the store closed while the disk is still writable; they
            // are what the read-only opening must show.
            store.SetString("score", "4200");
            store.SetString("level", "7");
        }

        disk.MakeReadOnly();
        ISettingsStore opened = SettingsStoreFactory.Open(disk.Path, log);
        try
        {
            Assert.False(opened.IsPersistent);
            Assert.Equal(SettingsStoreFactory.UnwritableReason, opened.NotSavedReason);
            Assert.Equal(("4200", "7"), (opened.GetString("score"), opened.GetString("level")));
            // False reports that nothing was saved, but the next read returns 5000: the change
            // lasts for the session only.
            Assert.False(opened.SetString("score", "5000"));
            Assert.Equal("5000", opened.GetString("score"));
        }
        finally
        {
            (opened as IDisposable)?.Dispose();
        }

        // A folder that cannot be written must not be treated as a damaged database, so no file
        // with "corrupt" in its name may appear.
        Assert.DoesNotContain(Directory.GetFiles(disk.Path), f => f.Contains("corrupt", StringComparison.Ordinal));
    }
}
