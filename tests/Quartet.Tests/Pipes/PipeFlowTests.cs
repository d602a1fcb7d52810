/*
 * Plays whole levels on the headless host and checks what the player sees and what gets stored:
 * start messages, countdown, win, pause, failed maps and the level list. A typical test fills a
 * settings store, builds the harness on it, opens a level, waits for play and slides the one tile
 * that completes the path. The store must be filled before the harness is built, because loading
 * the scene reads it and writes defaults. Time moves only when the host is stepped, so delays are
 * checked in frames or simulated seconds. The flow state is static, which is why the class shares
 * a collection with the other scene tests.
 */
using Quartet.Pipes;
using Quartet.Platform.Input;
using Quartet.Platform.Resources;
using Quartet.Platform.Storage;

namespace Quartet.Tests.Pipes;

/// <summary>The timed level flow of the pipe game, played on the headless host through the real input.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class PipeFlowTests
{
    // Two maps of 2×2, each one slide (top-left tile to the right) from a complete path.
    private const string OneSlideFromDone = "1,0,\n4,6,";

    /// <summary>
    /// Two maps give a win on the first one a next map to unlock and open.
    /// </summary>
    private static MemoryResources TwoMaps() => new MemoryResources()
        .Add("Maps/map1", OneSlideFromDone)
        .Add("Maps/map2", OneSlideFromDone);

    [Fact]
    public void Level_start_shows_the_level_number_then_the_goal_and_play_begins_ten_seconds_later()
    {
        var game = new PipeGameHarness(TwoMaps());
        game.OpenLevel(1);
        var label = game.Notifications._notificationText!;
        Assert.Equal(GameStatePipewise.NOTIFICATION, PipeGameHarness.State);
        Assert.Equal("Level 1", label.Text);
        Assert.Equal(1, game.Host.Audio.Count("whip"));

        game.Host.RunFor(3f);
        Assert.Equal(GameView.StartMessage, label.Text);
        Assert.Equal(2, game.Host.Audio.Count("whip"));

        // Built on the frame of the press; 10 s = 600 steps at the fixed 1/60 s.
        game.Host.RunFor(7f - (2f / 60f));
        // 3 s and 7 s less two frames make 598 steps, so the start must still be waiting here. The
        // next two steps bring it to 600 and into play.
        Assert.Equal(GameStatePipewise.NOTIFICATION, PipeGameHarness.State);
        game.Host.Step(2);
        Assert.Equal(GameStatePipewise.INGAME, PipeGameHarness.State);
        Assert.False(game.IsActive("NotificationPanel"));
    }

    /// <summary>
    /// Compares a first opening with two restarts made from play. A start routine left running, or
    /// a delay that builds up from one start to the next, would change a later count.
    /// </summary>
    [Fact]
    public void The_wait_before_play_stays_the_same_at_every_level_start()
    {
        var game = new PipeGameHarness(TwoMaps());
        var waits = new List<int>();
        for (int start = 0; start < 3; start++)
        {
            if (start == 0)
            {
                game.OpenLevel(1);
            }
            else
            {
                game.Board.RestartLevel();
            }

            int frames = 0;
            // The cap of 3000 frames ends the loop if play never begins, and the range check below
            // then fails instead of the test hanging.
            while (PipeGameHarness.State != GameStatePipewise.INGAME && frames < 3000)
            {
                game.Host.Step();
                frames++;
            }

            waits.Add(frames);
        }

        Assert.All(waits, w => Assert.InRange(w, 599, 601));
        Assert.Equal(waits[0], waits[2]);
    }

    /// <summary>
    /// The press that skips the messages is also the start of the drag, so the player loses no
    /// input: the tile leaves (0, 1) and arrives at (1, 1).
    /// </summary>
    [Fact]
    public void A_drag_during_the_notifications_skips_them_and_moves_its_tile()
    {
        var game = new PipeGameHarness(TwoMaps());
        game.OpenLevel(1);
        Assert.True(game.IsActive("NotificationPanel"));
        game.Slide(0, 1, 1, 1);
        Assert.False(game.IsActive("NotificationPanel"));
        Assert.Equal(0, game.Code(0, 1));
        Assert.Equal(1, game.Code(1, 1));
    }

    [Fact]
    public void A_win_scores_the_time_left_raises_the_target_unlocks_the_next_map_and_returns_to_the_list()
    {
        var store = new MemorySettingsStore();
        store.SetString("score", "1200");
        var game = new PipeGameHarness(TwoMaps(), store);
        game.OpenLevel(1);
        game.WaitForPlay();
        // The fraction leaves room for the frames the drag takes, so the whole seconds left are
        // still 37 when the path completes.
        game.Board.countdown = 37.9f;

        game.Slide(0, 1, 1, 1);

        // The 1200 gains 500 for the win and 50 for each of the 37 whole seconds left: 1200 + 500
        // + 1850 = 3550. The target rises from its default 6000 to 6200, and the score from before
        // the win is kept under its own key.
        Assert.Equal("3550", store.GetString("score"));
        Assert.Equal("6200", store.GetString("levelMinValueToCross"));
        Assert.Equal("1200", store.GetString("lastscoreregistered"));
        Assert.Equal("1", store.GetString("level"));
        var (name, values) = Assert.Single(game.Host.Analytics.Events);
        Assert.Equal("gameOver", name);
        Assert.Equal(["Levels", "Scores", "win"], values.Select(v => v.Key));
        // The event reports the score from before the win. The comparison is of boxed values, so
        // the level and the score must be integers, although the store keeps them as text.
        Assert.Equal(new object[] { 1, 1200, "WIN" }, values.Select(v => v.Value));

        // The win cue at once, the panel 1.5 s later, the score stored again 2.5 s after that.
        game.Host.Step();
        Assert.Equal(1, game.Host.Audio.Count("win"));
        Assert.False(game.IsActive("WinPanel"));
        game.Host.RunFor(1.5f);
        Assert.True(game.IsActive("WinPanel"));
        Assert.Equal("1700", game.Panels._finalScoreWinPanel!.Text);
        Assert.Equal("0:37", game.Panels._TimeLeftWinPanel!.Text);
        // Overwriting the stored score shows that the later write really happens and does not
        // build on what the store holds by then.
        store.SetString("score", "0");
        game.Host.RunFor(2.5f);
        Assert.Equal("0", game.Panels._TimeLeftWinPanel.Text);
        Assert.Equal("3550", store.GetString("score"));

        game.Host.Click("WinContinue");
        Assert.False(game.IsActive("WinPanel"));
        game.Host.RunFor(1.1f);
        Assert.True(game.IsActive("LevelList"));
        Assert.All(game.Board.tiles, t => Assert.True(t.IsDestroyed));
        // The button array starts at zero, so index 1 is level 2, now open and drawn white.
        Assert.Equal(1, game.Menu.topLevel);
        Assert.Equal(Quartet.Platform.Drawing.Rgba.White, game.Menu.LevelButtons[1].Color);
    }

    [Fact]
    public void Running_out_of_time_does_not_lose_the_countdown_stops_at_a_tenth_and_a_win_then_has_no_time_bonus()
    {
        var store = new MemorySettingsStore();
        // Eight seconds are fewer than the ten of the start messages, so the clock has run down
        // before play begins.
        store.SetFloat("levelTimeToCross", 8f);
        store.SetString("score", "1000");
        var game = new PipeGameHarness(TwoMaps(), store);
        game.OpenLevel(1);

        // The clock runs through the start messages: 8 s are gone when play begins 10 s later.
        game.WaitForPlay();
        // Drops the sounds of the start and of the last seconds, so the counts below cover only
        // the time after the clock stopped.
        game.Host.Audio.Clear();
        game.Host.RunFor(5f);
        Assert.Equal(0.1f, game.Board.countdown, 2);
        Assert.Equal(0, game.Host.Audio.Count("lose"));
        Assert.Equal(0, game.Host.Audio.Count("timer") + game.Host.Audio.Count("click"));
        Assert.False(game.IsActive("LosePanel"));
        Assert.Empty(game.Host.Analytics.Events);
        Assert.True(game.Board.IsPlaying);

        game.Slide(0, 1, 1, 1);
        // Only the fixed 500 is added, since the 0.1 s left holds no whole second to pay for.
        Assert.Equal("1500", store.GetString("score"));
    }

    [Fact]
    public void The_countdown_and_its_tick_run_through_the_start_messages_but_not_in_the_level_list()
    {
        var store = new MemorySettingsStore();
        store.SetFloat("levelTimeToCross", 12f);
        var game = new PipeGameHarness(TwoMaps(), store);
        // Longer than the 12 s set for the level, so a clock running in the list would have
        // reached its end and been heard.
        game.Host.RunFor(20f);
        Assert.Empty(game.Host.Audio.OneShots);

        game.OpenLevel(1);
        game.Host.RunFor(9f);
        Assert.Equal(GameStatePipewise.NOTIFICATION, PipeGameHarness.State);
        Assert.InRange(game.Board.countdown, 2.9f, 3.1f);
        // Nine of the twelve seconds have passed, but only three or four ticks sounded, so the
        // tick belongs to the end of the countdown. Both cue names are added up, which pins how
        // many play and not which.
        Assert.InRange(game.Host.Audio.Count("timer") + game.Host.Audio.Count("click"), 3, 4);
    }

    /// <summary>
    /// Each way of skipping gets its own run, and all must end in the same state as a start that
    /// was waited out.
    /// </summary>
    [Theory]
    [InlineData("pointer")]
    [InlineData("space")]
    [InlineData("enter")]
    public void A_click_space_or_enter_during_the_start_messages_starts_play_at_once(string how)
    {
        var game = new PipeGameHarness(TwoMaps());
        game.OpenLevel(1);

        // The press that chose the level does not count, nor do frames with nothing pressed.
        game.Host.Step(3);
        Assert.Equal(GameStatePipewise.NOTIFICATION, PipeGameHarness.State);
        switch (how)
        {
            case "pointer":
                game.Host.Tap(new System.Numerics.Vector2(270, 700));
                break;
            case "space":
                game.Host.PressKey(Key.Space);
                break;
            default:
                game.Host.PressKey(Key.Enter);
                break;
        }

        Assert.Equal(GameStatePipewise.INGAME, PipeGameHarness.State);
        Assert.True(game.Board.IsPlaying);
        Assert.False(game.IsActive("NotificationPanel"));

        // The skipped start routine does not come back later, and the level still plays out.
        game.Host.RunFor(11f);
        Assert.Equal(GameStatePipewise.INGAME, PipeGameHarness.State);
        game.Slide(0, 1, 1, 1);
        Assert.True(game.Host.RunUntil(() => game.IsActive("WinPanel"), 3f));
    }

    /// <summary>
    /// Follows the panel's count from 1700, which is 1200 + 500, up to 3550 while the clock text
    /// runs down to zero. It then leaves through the next-level button, which must open map 2
    /// without passing through the list.
    /// </summary>
    [Fact]
    public void The_win_panel_counts_the_time_into_the_bonus_and_next_level_opens_the_next_map()
    {
        var store = new MemorySettingsStore();
        store.SetString("score", "1200");
        var game = new PipeGameHarness(TwoMaps(), store);
        game.OpenLevel(1);
        game.WaitForPlay();
        game.Board.countdown = 37.9f;
        game.Slide(0, 1, 1, 1);
        Assert.True(game.Host.RunUntil(() => game.IsActive("WinPanel"), 2f));

        // Opens at the score before the time bonus and the seconds in m:ss, and meets the panel's final "0".
        Assert.Equal("1700", game.Panels._finalScoreWinPanel!.Text);
        Assert.Equal("0:37", game.Panels._TimeLeftWinPanel!.Text);
        game.Host.RunFor(1.2f);
        int midScore = int.Parse(game.Panels._finalScoreWinPanel.Text, System.Globalization.CultureInfo.InvariantCulture);
        // Partway through the count the score must lie strictly between its ends. Being a multiple
        // of 50 above 1700 shows that it moves by whole seconds.
        Assert.InRange(midScore, 1750, 3500);
        Assert.Equal(0, (midScore - 1700) % 50);
        game.Host.RunFor(1.0f);
        Assert.Equal("3550", game.Panels._finalScoreWinPanel.Text);
        Assert.Equal("0", game.Panels._TimeLeftWinPanel.Text);
        // This is 2.6 s after the panel opened, past the 2.5 s at which it writes its final "0",
        // so the count and that write must agree.
        game.Host.RunFor(0.4f);
        Assert.Equal("0", game.Panels._TimeLeftWinPanel.Text);

        game.Host.Click("WinNext");
        Assert.False(game.IsActive("WinPanel"));
        Assert.False(game.IsActive("LevelList"));
        Assert.Equal(2, game.Board.CurrentMap);
        Assert.Equal(GameStatePipewise.NOTIFICATION, PipeGameHarness.State);
        Assert.Equal("Level 2", game.Notifications._notificationText!.Text);
        game.WaitForPlay();
        game.Slide(0, 1, 1, 1);
        // The stored level rises on the last map too, from the 1 of the first win to 2, though no
        // third map exists.
        Assert.Equal("2", store.GetString("level"));
    }

    /// <summary>
    /// The slide completes a path of four tiles: (0, 0), (1, 0), (2, 0) and (2, 1). With the tap
    /// and the drain that makes six lit pictures, and the tile at (0, 1) stays dry.
    /// </summary>
    [Fact]
    public void At_a_win_the_water_runs_tile_by_tile_to_the_drain_before_the_panel_opens()
    {
        var game = new PipeGameHarness(new MemoryResources().Add("Maps/map1", "1,1,0,\n4,2,6,"));
        game.OpenLevel(1);
        game.WaitForPlay();
        var look = game.Host.Scene.Find("Tiles")!.GetComponent<PipeBoardLook>()!;
        int Lit() => game.Board.tiles.Count(t => t.GetComponent<Quartet.Platform.Drawing.SpriteRenderer>()!.Sprite!.Picture.EndsWith("Lit", StringComparison.Ordinal));

        game.Slide(1, 1, 2, 1);
        Assert.True(look.WaterRunning);
        var seen = new List<int>();
        while (look.WaterRunning)
        {
            // Counted before the step, so the list holds only frames in which the water was still
            // running. The sixth light comes with the step that ends the run and is checked on its
            // own.
            seen.Add(Lit());
            game.Host.Step();
        }

        Assert.False(game.IsActive("WinPanel"));

        // Only the tap at first, then one more tile of the path at a time, the drain last.
        Assert.Equal(1, seen[0]);
        // Distinct keeps the order of first appearance, so two tiles lighting in the same frame
        // would leave a number out and fail here.
        Assert.Equal(Enumerable.Range(1, 5), seen.Distinct());
        Assert.Equal(6, Lit());
        Assert.True(game.Host.RunUntil(() => game.IsActive("WinPanel"), 1f));
    }

    /// <summary>
    /// Escape is tried in three situations: during the messages, where it must do nothing, in play,
    /// where it pauses, and while paused, where it resumes.
    /// </summary>
    [Fact]
    public void The_back_key_pauses_in_play_only_and_leaving_while_paused_does_not_freeze_the_menu()
    {
        var game = new PipeGameHarness(TwoMaps());
        game.OpenLevel(1);
        game.Host.PressKey(Key.Escape);
        Assert.False(game.IsActive("PausePanel"));
        Assert.Equal(1f, game.Host.Engine.Clock.TimeScale);

        game.WaitForPlay();
        game.Host.PressKey(Key.Escape);
        float before = game.Board.countdown;
        Assert.True(game.IsActive("PausePanel"));
        Assert.Equal(0f, game.Host.Engine.Clock.TimeScale);
        game.Host.RunFor(2f);
        // With the time scale at 0 the host still steps frames, but the countdown must not move.
        Assert.Equal(before, game.Board.countdown, 2);

        game.Host.PressKey(Key.Escape);
        Assert.False(game.IsActive("PausePanel"));
        Assert.Equal(1f, game.Host.Engine.Clock.TimeScale);

        game.Host.PressKey(Key.Escape);
        game.Host.Click("PauseMainMenu");
        Assert.Equal("MainMenu", game.Host.Scene.Name);
        // The clock belongs to the engine and outlives the scene, so a scale left at 0 would carry
        // over into the menu.
        Assert.Equal(1f, game.Host.Engine.Clock.TimeScale);
    }

    /// <summary>
    /// The on-screen button must keep the same rule as the back key: no pause until play has begun.
    /// </summary>
    [Fact]
    public void The_pause_button_does_nothing_during_the_notifications_and_pauses_in_play()
    {
        var game = new PipeGameHarness(TwoMaps());
        game.OpenLevel(1);
        game.Host.Click("PauseButton");
        Assert.False(game.IsActive("PausePanel"));

        game.WaitForPlay();
        game.Host.Click("PauseButton");
        Assert.True(game.IsActive("PausePanel"));
        Assert.Equal(0f, game.Host.Engine.Clock.TimeScale);
        game.Host.Click("Resume");
        Assert.False(game.IsActive("PausePanel"));
        Assert.Equal(1f, game.Host.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Show_menu_loads_the_main_menu_from_a_game_and_only_switches_panels_in_the_menu()
    {
        var game = new PipeGameHarness(TwoMaps());
        game.Panels.ShowMenu();
        game.Host.Step();
        Assert.Equal("MainMenu", game.Host.Scene.Name);

        // Taken from the scene that is loaded now, since the panels used above belonged to the
        // game scene that was left.
        var panels = game.Host.Scene.Find("UI")!.GetComponent<Quartet.Shell.ShowPanels>()!;
        panels.ShowMenu();
        game.Host.Step();
        Assert.Equal("MainMenu", game.Host.Scene.Name);
        Assert.NotNull(game.Host.Scene.Find("UI"));
    }

    /// <summary>
    /// The cases are a missing map, a last row that is too short and a cell that is not a number.
    /// Each must end in the same message, with a way back.
    /// </summary>
    [Theory]
    [InlineData("Maps/map1", null)]
    [InlineData("Maps/map1", "1,0,\n4")]
    [InlineData("Maps/map1", "1,x,\n4,6,")]
    public void A_map_that_cannot_be_loaded_says_so_and_leads_back_to_the_list(string path, string? text)
    {
        var resources = new MemoryResources().Add("Maps/map2", OneSlideFromDone);
        if (text is not null)
        {
            resources.Add(path, text);
        }
        else
        {
            // Leaves map 1 absent while maps 0 and 2 are sound. A lookup that was off by one would
            // load a neighbour and never show the failure panel.
            resources.Add("Maps/map1", "");
            resources.Remove("Maps/map1");
            resources.Add("Maps/map0", OneSlideFromDone);
        }

        var game = new PipeGameHarness(resources);
        game.OpenLevel(1);
        Assert.True(game.IsActive("LoadFailedPanel"));
        Assert.Contains(game.Host.Log.Lines, l => l.Contains("map 1 could not be loaded"));
        game.Host.Click("FailedBack");
        Assert.True(game.IsActive("LevelList"));
        Assert.False(game.IsActive("LoadFailedPanel"));
    }

    /// <summary>
    /// Building the harness is enough, because the defaults are written as the scene starts. The
    /// time is stored as a float and the other values as text.
    /// </summary>
    [Fact]
    public void First_start_of_the_pipe_scene_writes_the_shared_defaults()
    {
        var store = new MemorySettingsStore();
        _ = new PipeGameHarness(TwoMaps(), store);
        Assert.Equal("0", store.GetString("score"));
        Assert.Equal("0", store.GetString("level"));
        Assert.Equal("0", store.GetString("lastscoreregistered"));
        Assert.Equal(100f, store.GetFloat("levelTimeToCross"));
        Assert.Equal("6000", store.GetString("levelMinValueToCross"));
    }

    [Fact]
    public void A_stored_score_that_is_not_a_number_reads_as_missing_and_leaves_the_other_keys_alone()
    {
        var store = new MemorySettingsStore();
        store.SetString("score", "abc");
        store.SetString("level", "1");
        store.SetString("SFXONOFF", "off");
        var game = new PipeGameHarness(TwoMaps(), store);
        Assert.Equal("0", store.GetString("score"));
        Assert.Equal("1", store.GetString("level"));
        Assert.Equal("off", store.GetString("SFXONOFF"));
        // The log must name the bad key exactly once, so the replacement does not happen silently.
        Assert.Single(game.Host.Log.Lines, l => l.Contains("\"score\""));

        // Play still starts: the bad value did not stop the scene start.
        game.OpenLevel(2);
        game.WaitForPlay();
    }

    /// <summary>
    /// A stored level of 30 makes level 31 the highest open one, found at index 30. Its row must
    /// lie wholly inside the scroll area, with one pixel allowed for rounding at the bottom.
    /// </summary>
    [Fact]
    public void The_list_opens_scrolled_to_the_highest_open_level()
    {
        var store = new MemorySettingsStore();
        store.SetString("level", "30");
        var game = new PipeGameHarness(store: store);
        var scroll = game.Host.Scene.Find("LevelScroll")!.GetComponent<Quartet.Platform.UI.UiScrollView>()!;
        Assert.True(scroll.ScrollY > 0);
        var row = game.Menu.LevelButtons[30];
        Assert.True(row.ScreenRect.Y >= scroll.ScreenRect.Y && row.ScreenRect.Bottom <= scroll.ScreenRect.Bottom + 1, "level 31 is not in view");
    }

    /// <summary>
    /// A new store opens level 1 only, so pressing level 2 must leave the list showing and build no
    /// tiles.
    /// </summary>
    [Fact]
    public void Locked_levels_ignore_presses()
    {
        var game = new PipeGameHarness(TwoMaps());
        game.Host.Click("Level2");
        Assert.True(game.IsActive("LevelList"));
        Assert.Empty(game.Board.tiles);
    }
}
