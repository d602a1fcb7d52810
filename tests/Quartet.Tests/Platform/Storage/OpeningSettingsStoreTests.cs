/*
 * Checks a store that is opened in the background: uses wait for the opening, calls then reach the
 * real store, and a failure surfaces at the first use, not in the constructor.
 */
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;

namespace Quartet.Tests.Platform.Storage;

public sealed class OpeningSettingsStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task A_store_opened_on_the_side_reads_writes_and_closes_as_the_store_itself()
    {
        var log = new MemoryLog();
        using var gate = new ManualResetEventSlim();
        var opening = new OpeningSettingsStore(() =>
        {
            gate.Wait();
            return SettingsStoreFactory.Open(_dir.Path, log);
        });

        // The first use waits for the opening instead of seeing an empty store.
        var read = Task.Run(() => opening.GetInt("level"));
        // The read runs in a task because it blocks until the gate opens, and this thread has to
        // open it. The 50 ms delay must win here, which shows that the read is still waiting.
        Assert.NotSame(read, await Task.WhenAny(read, Task.Delay(50)));
        gate.Set();
        Assert.Equal(0, await read);
        Assert.True(opening.IsPersistent);
        Assert.Equal("", opening.NotSavedReason);
        Assert.True(opening.SetInt("level", 7));
        Assert.True(opening.Flush());
        opening.Dispose();

        ISettingsStore again = SettingsStoreFactory.Open(_dir.Path, log);
        Assert.Equal(7, again.GetInt("level"));
        ((IDisposable)again).Dispose();
    }

    [Fact]
    public void A_failed_opening_is_raised_at_the_first_use_and_closing_still_works()
    {
        var opening = new OpeningSettingsStore(() => throw new IOException("disk gone"));
        // Throws accepts only the exact type, so the exception must arrive unwrapped.
        Assert.Equal("disk gone", Assert.Throws<IOException>(() => opening.GetString("name")).Message);
        opening.Dispose();
    }
}
