/*
 * Checks which store the factory hands out: a lasting one where the folder can be made and
 * written, and an in-memory one elsewhere. A second run is imitated by disposing the first store
 * and opening the same folder again. The unwritable folders come from MakeUnwritable, which
 * chooses a method that also holds for a privileged process.
 */
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;

namespace Quartet.Tests.Platform.Storage;

public sealed class SettingsStoreFactoryTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_writable_folder_gets_a_store_that_keeps_values_across_runs()
    {
        // Neither "new" nor "Quartet" exists yet, so Open has to create both.
        string folder = Path.Combine(_dir.Path, "new", "Quartet");
        var log = new MemoryLog();
        ISettingsStore first = SettingsStoreFactory.Open(folder, log);
        Assert.True(first.IsPersistent);
        first.SetString("score", "40");
        ((IDisposable)first).Dispose();

        ISettingsStore second = SettingsStoreFactory.Open(folder, log);
        Assert.Equal("40", second.GetString("score"));
        ((IDisposable)second).Dispose();
        Assert.True(File.Exists(Path.Combine(folder, SettingsStoreFactory.FileName)));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("read-only folder")]
    [InlineData("folder under a regular file")]
    public void An_unwritable_folder_gets_a_memory_store_and_one_log_line(string kind)
    {
        string folder = MakeUnwritable(kind);
        var log = new MemoryLog();
        ISettingsStore store = SettingsStoreFactory.Open(folder, log);

        Assert.IsType<MemorySettingsStore>(store);
        Assert.False(store.IsPersistent);
        // There must be exactly one line, and it has to name the folder.
        Assert.Contains(folder, Assert.Single(log.Lines), StringComparison.Ordinal);
        store.SetInt("ruby", 5);
        Assert.Equal(5, store.GetInt("ruby"));
    }

    private string MakeUnwritable(string kind)
    {
        // Needs no permission bits, as nothing can be created below a regular file.
        if (kind == "folder under a regular file")
        {
            File.WriteAllText(_dir.File("plain"), "x");
            return Path.Combine(_dir.File("plain"), "Quartet");
        }

        // Mode bits do not stop root (as in CI); /proc refuses new files to everyone, so it stands in there.
        if (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess)
        {
            return "/proc";
        }

        string folder = _dir.File("locked");
        Directory.CreateDirectory(folder);
        // Everyone may read and enter the folder but no one may write, so creating a file in it
        // fails for an ordinary user.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        return folder;
    }
}
