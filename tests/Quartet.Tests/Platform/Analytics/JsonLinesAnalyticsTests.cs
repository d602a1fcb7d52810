/*
 * Checks how the analytics log behaves when its file can't be written: events are held in memory
 * up to a bound and written later in order. One test fills a small mounted disk, the other puts a
 * folder where the file should be. Each then removes the obstacle and reads the file back line by
 * line, using the Levels value as the event's serial number.
 */
using System.Text.Json;
using Quartet.Platform.Analytics;
using Quartet.Platform.Logging;
using Quartet.Tests.Platform.Storage;

namespace Quartet.Tests.Platform.Analytics;

public sealed class JsonLinesAnalyticsTests
{
    /// <summary>
    /// Levels carries n unchanged, so the order and any loss can be read back from the file.
    /// </summary>
    private static KeyValuePair<string, object>[] Level(int n) => [new("Levels", n), new("Scores", n * 100), new("win", "WIN")];

    [SmallDiskFact]
    public void Events_a_full_disk_refuses_are_held_and_written_whole_once_there_is_room()
    {
        using SmallDisk disk = SmallDisk.Mount(256);
        string path = disk.File("analytics.jsonl");
        var log = new MemoryLog();
        var analytics = new JsonLinesAnalytics(path, log);
        analytics.CustomEvent("gameOver", Level(1));

        string filler = disk.Fill();
        for (int n = 2; n <= 40; n++)
        {
            analytics.CustomEvent("gameOver", Level(n));
        }

        Assert.True(analytics.HeldCount > 0);
        Assert.False(analytics.Flush());
        // Many events fail while the disk is full, yet the log gets a single line about it.
        Assert.Single(log.Lines, l => l.Contains("kept in memory", StringComparison.Ordinal));

        File.Delete(filler);
        // No Flush is called here: the new event itself brings out the held ones, and they must be
        // written before it to keep 1 to 41 in order.
        analytics.CustomEvent("gameOver", Level(41));
        Assert.Equal(0, analytics.HeldCount);

        // Every event once, in order, and every line whole.
        string[] lines = File.ReadAllLines(path);
        // Parsing throws on a half-written line, so this also proves that lines are whole.
        Assert.Equal(Enumerable.Range(1, 41), lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("values").GetProperty("Levels").GetInt32()));
    }

    [Fact]
    public void Events_held_beyond_the_bound_drop_the_oldest_and_say_so_once()
    {
        using var dir = new TempFolder();

        // A folder in place of the file: every write fails.
        string path = dir.File("analytics.jsonl");
        Directory.CreateDirectory(path);
        var log = new MemoryLog();
        var analytics = new JsonLinesAnalytics(path, log, maxHeld: 5);
        for (int n = 1; n <= 12; n++)
        {
            analytics.CustomEvent("gameOver", Level(n));
        }

        // Twelve events against a bound of five drop 1 to 7 and leave 8 to 12.
        Assert.Equal(5, analytics.HeldCount);
        Assert.Single(log.Lines, l => l.Contains("oldest are dropped", StringComparison.Ordinal));

        // With the folder gone the path is free, and Flush can create the file there.
        Directory.Delete(path);
        Assert.True(analytics.Flush());
        Assert.Equal([8, 9, 10, 11, 12], File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("values").GetProperty("Levels").GetInt32()));
    }
}
