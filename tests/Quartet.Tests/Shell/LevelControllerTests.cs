/*
 * Runs the shared level flow on a TestLevel in a small scene built by hand, with a camera, the UI,
 * two dialogs, a score and the level. Start registers and loads that scene; stored values must be
 * in the store before it is called, because they are read during the load. The tests then run the
 * clock from NOTIFICATION to INGAME, decide the level with Win or Lose, and compare the level's
 * fields with what the store holds.
 */
using Quartet.Platform.Hosting;
using Quartet.Platform.Input;
using Quartet.Platform.Scenes;
using Quartet.Platform.Storage;
using Quartet.Scenes;
using Quartet.Shell;

namespace Quartet.Tests.Shell;

/// <summary>The shared level flow and the back key as a game without a pipe board gets them.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class LevelControllerTests
{
    private static (HeadlessHost Host, TestLevel Level) Start(ISettingsStore? store = null)
    {
        var host = new HeadlessHost(store);
        // The game's own scenes are registered as well, because the back key has to be able to
        // leave for MainMenu.
        QuartetScenes.Register(host.Engine);
        host.Engine.Scenes.Register("Level", scene =>
        {
            ShellParts.AddCamera(scene, "backdropMenu");
            SceneObject ui = ShellParts.AddUi(scene, inMainMenu: false);
            ShowPanels panels = ui.GetComponent<ShowPanels>()!;
            panels.pausePanel = UiKit.Dialog(scene, "PausePanel", null, "Paused", 300, out _);
            panels.buyPanel = UiKit.Dialog(scene, "BuyPanel", null, "Gems", 300, out _);
            // The score is created before the level so that it can be handed over while the level
            // is being added.
            HighScore score = scene.Create("Score").AddComponent<HighScore>();
            scene.Create("Level").AddComponent<TestLevel>(l => l._highScore = score);
        });
        host.Load("Level");
        return (host, host.Scene.FindComponent<TestLevel>()!);
    }

    /// <summary>
    /// Both dialogs are built with the scene, so this relies on Find passing over hidden objects:
    /// not found means not shown.
    /// </summary>
    private static bool Active(HeadlessHost host, string name) => host.Scene.Find(name) is not null;

    [Fact]
    public void The_back_key_waits_out_the_start_pauses_play_closes_the_buy_panel_and_leaves_a_decided_level()
    {
        var (host, level) = Start();
        host.PressKey(Key.Escape);
        // During the start messages the key must neither leave the scene nor move the flow on.
        Assert.Equal(("Level", LevelFlowState.NOTIFICATION), (host.Scene.Name, level.FlowState));
        Assert.False(Active(host, "PausePanel"));

        Assert.True(host.RunUntil(() => level.FlowState == LevelFlowState.INGAME, 15f));
        host.PressKey(Key.Escape);
        Assert.True(Active(host, "PausePanel"));
        Assert.Equal(0f, host.Engine.Clock.TimeScale);
        host.PressKey(Key.Escape);
        Assert.False(Active(host, "PausePanel"));
        Assert.Equal(1f, host.Engine.Clock.TimeScale);

        level.ShowBuyPanel();
        host.Step();
        Assert.True(Active(host, "BuyPanel"));
        host.PressKey(Key.Escape);
        Assert.False(Active(host, "BuyPanel"));
        Assert.Equal(LevelFlowState.INGAME, level.FlowState);
        // Closing the panel has to clear the pause flag too, or the level would stay held although
        // its state reads INGAME.
        Assert.False(level._paused);

        // Won and held: nothing of the level is left to pause, so the key leads out.
        level.Win();
        host.PressKey(Key.Escape);
        Assert.Equal("MainMenu", host.Scene.Name);
    }

    [Fact]
    public void A_loss_puts_back_the_stored_level_time_target_score_and_level()
    {
        var store = new MemorySettingsStore();
        store.SetFloat("levelTimeToCross", 80f);
        store.SetString("levelMinValueToCross", "6400");
        store.SetString("score", "5000");
        store.SetString("level", "4");
        var (host, level) = Start(store);
        Assert.True(host.RunUntil(() => level.FlowState == LevelFlowState.INGAME, 15f));
        // These fields are moved away from the stored values without touching the store, so
        // whatever Lose puts back can only come from there: 9000 returns to 6400, 7000 to 5000 and
        // 9 to 4.
        level._levelTimeToCross = 55f;
        level.countdown = 3f;
        level._levelMinValueToCross = 9000;
        level._levelNumber = 9;
        level._highScore!.Score = 7000;

        level.Lose();

        Assert.Equal(LevelFlowState.LOSE, level.FlowState);
        // The countdown goes back to the full stored 80 seconds, neither staying at 3 nor taking
        // the changed 55.
        Assert.Equal((80f, 80f), (level._levelTimeToCross, level.countdown));
        Assert.Equal((6400, 5000, 4), (level._levelMinValueToCross, level._highScore.Score, level._levelNumber));
        // The event carries the 7000 reached, not the restored 5000, so the score has to be read
        // before it is put back. Single also demands exactly one event.
        Assert.Equal(7000, host.Analytics.Events.Single().Values.Single(v => v.Key == "Scores").Value);
        Assert.Equal("5000", store.GetString("score"));
    }

    [Fact]
    public void Play_after_a_decided_level_starts_two_seconds_after_its_notifications()
    {
        var (host, level) = Start();
        Assert.True(host.RunUntil(() => level.FlowState == LevelFlowState.INGAME, 15f));
        level.Win();
        level.restartNotifications();
        Assert.Equal(LevelFlowState.NOTIFICATION, level.FlowState);

        // "Level n" for 3 s and the start message for 2 s, then 2 s more.
        host.RunFor(7f - (2f / 60f));
        // 3 + 2 + 2 seconds are 420 frames at 60 a second; the run stops two frames short, at 418,
        // and the next two steps reach the boundary.
        Assert.Equal(LevelFlowState.NOTIFICATION, level.FlowState);
        host.Step(2);
        Assert.Equal(LevelFlowState.INGAME, level.FlowState);
        Assert.False(level._paused);
    }

    /// <summary>
    /// Finite numbers that are too large are cut to the upper limit, as 2147483647 becomes level
    /// 1000000 and 1e30 becomes MaxLevelTime. Negative, infinite, NaN or unreadable times fall back
    /// to 100, and a negative level to "0".
    /// </summary>
    public static TheoryData<string, string?, float, string, float, int> OutOfRange => new()
    {
        // key, stored text (null: a float), stored float, what "level" and the time read afterwards, log lines;
        // a missing "level" is the shared first-run "0" of the scene's stored-values set-up
        { "level", "-3", 0f, "0", 100f, 1 },
        { "level", "0", 0f, "0", 100f, 0 }, // the shared first-run value is a level of its own, not out of range
        { "level", "2147483647", 0f, "1000000", 100f, 1 },
        { "levelTimeToCross", null, -5f, "0", 100f, 1 },
        { "levelTimeToCross", null, float.PositiveInfinity, "0", 100f, 1 },
        { "levelTimeToCross", null, float.NaN, "0", 100f, 1 },
        { "levelTimeToCross", null, 1e30f, "0", StoredRanges.MaxLevelTime, 1 },
        { "levelTimeToCross", null, 45f, "0", 45f, 0 },
        { "levelTimeToCross", "soon", 0f, "0", 100f, 1 },
        { "levelTimeToCross", "45", 0f, "0", 45f, 0 }, // a number in a string row is a number
        { "levelMinValueToCross", "-50", 0f, "0", 100f, 1 },
        { "levelMinValueToCross", "2147483647", 0f, "0", 100f, 1 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Stored_numbers_out_of_their_range_are_kept_in_it_with_one_log_line_naming_the_key(string key, string? text, float number, string level, float time, int lines)
    {
        var store = new MemorySettingsStore();
        // A null text picks the float form, so the same key can be tried as a number and as a
        // string.
        if (text is null)
        {
            store.SetFloat(key, number);
        }
        else
        {
            store.SetString(key, text);
        }

        var (host, controller) = Start(store);
        host.Step();

        Assert.Equal(level, store.GetString("level"));
        Assert.Equal(time, store.GetFloat("levelTimeToCross"));
        // The corrected time must be both written back to the store and used for the running
        // countdown.
        Assert.Equal(time, controller.countdown);
        // The quotes are part of the search, so "level" does not also count lines about
        // "levelTimeToCross".
        Assert.Equal(lines, host.Log.Lines.Count(l => l.Contains($"\"{key}\"", StringComparison.Ordinal)));
        // The table has no column for the target, so it is only held to its range here and then
        // compared with the store.
        Assert.InRange(controller._levelMinValueToCross, 0, StoredRanges.MaxTarget);
        Assert.Equal(controller._levelMinValueToCross.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString("levelMinValueToCross"));
    }

    [Fact]
    public void Values_stored_as_another_type_are_read_and_never_replaced_by_the_first_run_defaults()
    {
        // Each value is stored as a type other than the usual one: level and time as integers, the
        // score as a float.
        var store = new MemorySettingsStore();
        store.SetInt("level", 3);
        store.SetFloat("score", 1200f);
        store.SetInt("levelTimeToCross", 50);
        var (host, level) = Start(store);

        Assert.Equal((3, 1200, 50f), (level._levelNumber, level._highScore!.Score, level.countdown));
        Assert.Equal(("3", "1200"), (store.GetString("level"), store.GetString("score")));
        Assert.Equal(3, store.GetInt("level"));
        // Converting between types is no range error, so nothing may be logged.
        Assert.Empty(host.Log.Lines);
    }
}
