/*
 * Starts the main menu on a store with known numbers and checks what start-up made of them. The
 * theory plants one bad value per row and follows it through the store, the log, the list of
 * changed keys and the toast, then loads a second scene to see that nothing is told again. The
 * other test stores values at the edges of their ranges and expects silence.
 */
using Quartet.Platform.Hosting;
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;
using Quartet.Platform.UI;
using Quartet.Scenes;
using Quartet.Services;
using Quartet.Shell;

namespace Quartet.Tests.Shell;

/// <summary>Every stored number is kept in its range by one rule: the nearer end, written back, one log line per key, a notice.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public sealed class StoredRangesTests
{
    /// <summary>Key, stored value (text for decimal keys, an int for integer keys), value after start-up.</summary>
    public static TheoryData<string, object, string> OutOfRange => new()
    {
        { "score", "99999999999999999999", "2147483647" },
        { "score", "-40", "0" },
        { "lastscoreregistered", "-1", "0" },
        { "levelMinValueToCross", "99999999999999999999", "1000000000" },
        { "level", "-3", "0" },
        { "WordsFound", "-7", "0" },
        { "golfBest", "-2", "0" },
        { "ruby", -4, "0" },
        { "diamond", -1, "0" },
        { "TotalGems", -500, "0" },
        { "pipeStars_4", 7, "3" },
        { "pipeStars_12", -1, "0" },
        { "pipeBest_3", -9, "0" },
        { "bubbleBest2", -100, "0" },
        { "best:Game3", -1, "0" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_number_outside_its_range_is_set_to_the_nearer_end_logged_once_and_told(string key, object stored, string after)
    {
        var store = new MemorySettingsStore();
        // These sound values are the background for each row: they must not appear among the
        // changed keys.
        store.SetString("score", "120");
        store.SetInt("ruby", 5);
        // With this marker present FinalValues seeds no boosters, so the 0 expected in the ruby
        // and diamond rows is not replaced by 5.
        store.SetString("rubyfirsttime", "123");
        // Written last, in the type the row gives, so it replaces the background value when the
        // key is "score" or "ruby".
        _ = stored is int i ? store.SetInt(key, i) : store.SetString(key, (string)stored);
        var host = new HeadlessHost(store);
        // The cast relies on the host logging to memory when it is given no log, and throws if
        // that changes.
        var log = (MemoryLog)host.Engine.Log;

        QuartetScenes.Register(host.Engine);
        host.Load(QuartetScenes.MainMenu);
        host.Step(3);

        // Integer keys are read as text too: pipeStars_4 goes in as 7 and is compared with "3".
        Assert.Equal(after, store.GetString(key));
        // The quotes belong to the match; without them a search for level would also match a line
        // about levelMinValueToCross.
        Assert.Single(log.Lines, l => l.Contains($"\"{key}\"", StringComparison.Ordinal));
        Assert.Equal([key], StoredNumbers.ChangedKeys(store));
        // One bad value must not disturb its neighbours. The score rows are left out because they
        // replace the 120.
        if (key != "score")
        {
            Assert.Equal("120", store.GetString("score"));
        }

        // Told in a short notice that does not stop play, once: the next scene does not tell it again.
        Toasts toasts = host.Engine.Services.Get<Toasts>()!;
        Assert.Equal(["1 saved value was out of range: fixed"], toasts.Posted);
        Assert.Equal("1 saved value was out of range: fixed", host.Scene.Find("ToastText")?.GetComponent<UiLabel>()?.Text);
        // The dialog for an unreadable settings file is a different notice and must not appear for
        // a single bad number.
        Assert.Null(host.Scene.Find("RecoveredNotice"));
        host.Engine.LoadSceneNow(Quartet.Pipes.PipeScene.Name);
        host.Step(3);
        // Posted still holds the first toast alone after the scene change, so the correction was
        // not announced twice.
        Assert.Single(toasts.Posted);
    }

    [Fact]
    public void Numbers_in_their_range_are_left_as_they_are_and_nothing_is_told()
    {
        // The ends belong to the range: 2147483647 is the top for score, 3 the top for
        // pipeStars_1, and 0 the bottom for level and TotalGems.
        var store = new MemorySettingsStore();
        store.SetString("score", "2147483647");
        store.SetString("level", "0");
        store.SetInt("pipeStars_1", 3);
        store.SetInt("TotalGems", 0);
        store.SetFloat("levelTimeToCross", 100f);
        var host = new HeadlessHost(store);
        QuartetScenes.Register(host.Engine);
        host.Load(QuartetScenes.MainMenu);
        host.Step(3);

        Assert.Equal(("2147483647", 3), (store.GetString("score"), store.GetInt("pipeStars_1")));
        Assert.Empty(StoredNumbers.ChangedKeys(store));
        Assert.Empty(host.Engine.Services.Get<Toasts>()!.Posted);
    }
}
