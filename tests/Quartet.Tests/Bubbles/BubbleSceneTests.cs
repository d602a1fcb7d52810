/*
 * Plays whole stretches of the bubble game, from the start messages through shots, wins, losses,
 * panels and level changes, and checks what the player sees and what is stored. Each test lays out
 * a level through the harness, sends pointer or key input, steps the host and then reads the
 * manager, the labels, the audio counts or the store. Most boards are written as text with a dummy
 * level 0, while some tests use the shipped levels. The harness writes the stored level before the
 * scene loads, and values set on the store afterwards are seen only by what reads them later. The
 * game state is static, so it belongs to the harness built last.
 */
using System.Numerics;
using Quartet.Bubbles;
using Quartet.Platform.Input;
using Quartet.Platform.UI;
using Index = Quartet.Bubbles.Index;

namespace Quartet.Tests.Bubbles;

/// <summary>The bubble game played on the headless host through the real pointer and keys.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class BubbleSceneTests
{
    private const string Empty = "--------";

    /// <summary>A text whose level 0 is a dummy and level 1 is the given rows (padded to ten).</summary>
    private static string Text(params string[][] levels) => BubbleGameHarness.Text(levels);

    private static readonly string[] Dummy = ["0"];

    // Two-colour stripes: a shot of either colour bursts somewhere.
    private static readonly string[] Stripes = ["00110011", "0011001-", "11001100"];

    /// <summary>
    /// Eight colours are mixed here because the guide tests look for the shot on the grid after it
    /// parks, and a burst would have removed it.
    /// </summary>
    private static readonly string[] Rainbow = ["01234567", "7654321-", "2345670-"];

    [Theory]
    [InlineData(90f)]
    [InlineData(60f)]
    [InlineData(120f)]
    [InlineData(30f)]
    [InlineData(20f)]
    [InlineData(160f)]
    public void An_aimed_shot_parks_in_the_cell_the_guide_showed(float angle)
    {
        AimPath path = ShootAlongTheGuide(angle, out _);
        // At 20 degrees a shot moves about 2.7 units sideways for each unit up, so it must meet a
        // side wall before it reaches the bubbles.
        if (angle is 20f or 160f)
        {
            Assert.True(path.BounceCount > 0);
        }
    }

    /// <summary>
    /// The flatter the aim, the more walls the shot meets on its way up: three bounces at 24
    /// degrees, five at the 15 degree limit.
    /// </summary>
    [Theory]
    [InlineData(22f, 3)]
    [InlineData(24f, 3)]
    [InlineData(155f, 3)]
    [InlineData(158f, 3)]
    [InlineData(17f, 4)]
    [InlineData(19f, 4)]
    [InlineData(161f, 4)]
    [InlineData(163f, 4)]
    [InlineData(15f, 5)]
    [InlineData(165f, 5)]
    public void A_bank_shot_parks_in_the_cell_at_the_end_of_the_whole_dotted_path(float angle, int bounces)
    {
        AimPath path = ShootAlongTheGuide(angle, out AimGuide guide);
        Assert.Equal(bounces, path.BounceCount);
        // Dots are laid at a fixed spacing, so the last one may stop short of the end by up to one
        // spacing. A larger gap would mean that the dots ran out before the last bounce was drawn.
        Assert.True(Vector2.Distance(guide.LastDot, path.End) <= AimGuide.DotSpacing, $"the dots end {Vector2.Distance(guide.LastDot, path.End):F0} units short");
    }

    /// <summary>Aims with the pointer, reads the guide, shoots, and checks the shot parked where the guide said.</summary>
    private static AimPath ShootAlongTheGuide(float angle, out AimGuide guide)
    {
        var game = new BubbleGameHarness(Text(Dummy, Rainbow));
        game.WaitForPlay();
        // The pointer stays down while the guide is read, because the shot leaves only on release.
        game.Host.Input.PointerDown(game.AimPoint(angle));
        game.Host.Step();
        guide = game.Guide;
        // Traces the path again for the aim just set, so the cell read next belongs to this angle.
        guide.Refresh();
        Index predicted = guide.Path.Cell;
        // Kept now because the cannon gets the waiting bubble after the park, and the check below
        // needs the very object that was fired.
        Bubble shot = game.Manager._shooter!;
        Assert.Equal(angle, game.Manager._shootingAngle, 0.01f);

        game.Host.Input.PointerUp();
        game.Host.Step();
        game.WaitUntilParked();

        // Compares the object, not the colour, so a bubble that was already in the cell cannot
        // pass for the shot.
        Assert.Same(shot, game.Manager._grid!.Get(predicted));
        return guide.Path;
    }

    [Fact]
    public void A_click_during_the_notifications_starts_play_and_shoots_but_none_leaves_in_the_pause_or_from_a_click_on_a_button()
    {
        var game = new BubbleGameHarness(Text(Dummy, Stripes));
        Assert.Equal(BubbleManager.GameState.NOTIFICATION, BubbleGameHarness.State);

        // A click during the start messages starts play and shoots, as a click in play does.
        game.Shoot(90f);
        Assert.Equal(BubbleManager.GameState.INGAME, BubbleGameHarness.State);
        Assert.False(game.IsActive("NotificationPanel"));
        Assert.True(game.Manager._fired);
        Assert.Equal(1, game.Host.Audio.Count("bubbleShot"));

        // The first shot must park before another is allowed; otherwise the checks below that
        // nothing fires would prove nothing about the pause.
        game.WaitForPlay();
        game.Host.Click("PauseButton");
        Assert.True(game.IsActive("PausePanel"));
        game.Host.Tap(new Vector2(270, 900));
        Assert.False(game.Manager._fired);
        game.Host.Click("Resume");

        // The press lands on the pause button, over the field: the pause opens and nothing fires.
        game.Host.Click("PauseButton");
        Assert.False(game.Manager._fired);
        game.Host.Click("Resume");
        game.Host.PressKey(Key.Space);
        Assert.True(game.Manager._fired);
        // One shot came from the click during the messages and one from Space, so the taps and
        // button clicks in between added none.
        Assert.Equal(2, game.Host.Audio.Count("bubbleShot"));
    }

    /// <summary>
    /// The ways to cut the start messages short: the click also fires along its aim, while the two
    /// keys only begin play.
    /// </summary>
    public enum Skip
    {
        Click,
        Space,
        Enter,
    }

    /// <summary>
    /// The key cases expect 90 degrees, the aim the cannon starts with, since a key does not point
    /// anywhere.
    /// </summary>
    [Theory]
    [InlineData(Skip.Click, 60f, 1)]
    [InlineData(Skip.Click, 135f, 1)]
    [InlineData(Skip.Space, 90f, 0)]
    [InlineData(Skip.Enter, 90f, 0)]
    public void A_click_during_the_start_messages_shoots_once_along_its_aim_and_Space_or_Enter_only_start_play(Skip how, float aim, int shots)
    {
        var game = new BubbleGameHarness(Text(Dummy, Stripes));
        game.Host.Step(2);
        Assert.Equal(BubbleManager.GameState.NOTIFICATION, BubbleGameHarness.State);
        switch (how)
        {
            case Skip.Click:
                game.Shoot(aim);
                break;
            case Skip.Space:
                game.Host.PressKey(Key.Space);
                break;
            default:
                game.Host.PressKey(Key.Enter);
                break;
        }

        Assert.Equal(BubbleManager.GameState.INGAME, BubbleGameHarness.State);
        Assert.False(game.Manager._paused);
        Assert.Equal(aim, game.Manager._shootingAngle, 0.01f);
        // Three seconds leave time for the shot to park and for an unwanted second one to show up
        // in the counts.
        game.Host.RunFor(3f);
        Assert.Equal(shots, game.Manager.LevelShots);
        Assert.Equal(shots, game.Host.Audio.Count("bubbleShot"));
        Assert.True(game.Manager.CanShoot);
    }

    [Fact]
    public void The_bot_wins_a_shipped_level_and_the_win_is_stored_reported_and_offers_the_next_level()
    {
        var game = new BubbleGameHarness(level: 1);
        // Set after loading, yet the win still builds on it, so the score is read from the store
        // when the level is won.
        game.Host.Store.SetString("score", "1200");
        // Read from the shipped text before play, to compare with the board that the win panel's
        // button lays out.
        string[] level2 = LevelRows(2);
        var bot = new BubbleAutoPlay(game.Host);
        // Ninety is the most shots the bot may use; the state check that follows fails if it has
        // not won by then.
        int shots = bot.PlayLevel(90);

        Assert.Equal(BubbleManager.GameState.WIN, BubbleGameHarness.State);
        Assert.InRange(shots, 1, 90);
        // A win adds 500 to the stored score whatever the level points were, 1200 + 500. The
        // points themselves are kept apart, under the level's best key.
        Assert.Equal("1700", game.Host.Store.GetString("score"));
        Assert.Equal("2", game.Host.Store.GetString("level"));
        // A win raises this value by 200; after a loss it reads 6000.
        Assert.Equal("6200", game.Host.Store.GetString("levelMinValueToCross"));
        Assert.True(game.Host.Store.GetInt(BubbleManager.BestKey(1)) > 0);
        var (name, values) = Assert.Single(game.Host.Analytics.Events);
        Assert.Equal("gameOver", name);
        Assert.Equal(["Levels", "Scores", "win"], values.Select(v => v.Key));
        // The report names the level that was won, although the store already holds the next one.
        Assert.Equal(1, values[0].Value);
        Assert.Equal("WIN", values[2].Value);
        Assert.Null(game.Manager._shooter);

        // The waiting bubble drops away with the last of the board: nothing is left to shoot on screen.
        Assert.Null(game.Manager._next);
        // Waits as long as a fall effect can last, so that bubbles still dropping are not mistaken
        // for ones left behind.
        game.Host.RunFor(FallEffect.MaxLifetime);
        Assert.DoesNotContain(game.Host.Scene.Objects, o => o.GetComponent<Bubble>() is not null);

        Assert.True(game.Host.RunUntil(() => game.IsActive("WinPanel"), 3f));
        Assert.Equal(1, game.Host.Audio.Count("win"));

        // Level 1 took the planning bot 5 shots: the stars won are kept and shown.
        Assert.Equal(5, game.Manager.BotShots);
        int stars = game.Host.Store.GetInt(BubbleManager.StarsKey(1));
        // The stars are worked out again from the shots counted here, so the test holds for
        // whatever number the bot needed.
        Assert.Equal(LevelStars.For(shots, 5), stars);
        Assert.Equal(stars, game.Host.Scene.FindComponent<BubbleLevelPanels>()!.winStars.Count(s => s.Picture == "starGold"));
        game.Host.Click("WinNext");
        Assert.False(game.IsActive("WinPanel"));
        Assert.Equal(2, game.Manager._levelNumber);
        Assert.Equal(level2, game.Rows());
        Assert.NotNull(game.Manager._shooter);
        Assert.Equal(BubbleManager.GameState.NOTIFICATION, BubbleGameHarness.State);
        game.WaitForPlay();
    }

    [Theory]
    [InlineData("1")]
    [InlineData("0")]
    public void The_ceiling_comes_down_until_the_bubbles_reach_the_lose_row_then_retry_lays_out_the_same_level(string storedLevel)
    {
        // Eight colours with no two alike side by side: shots rarely burst.
        string[] tall = ["01234567", "4567012-", "23456701", "6701234-", "45670123", "0123456-", "67012345", "2345670-", "01234567", "4567012-"];
        // The harness stores its own level first and then runs this callback, still before the
        // scene loads, so "0" is what the game finds.
        var game = new BubbleGameHarness(Text(Dummy, tall), before: h => h.Store.SetString("level", storedLevel));
        game.Host.Store.SetString("score", "300");
        game.WaitForPlay();
        // Makes each park lower the ceiling, which brings the loss well within the 30 shots
        // allowed by the loop.
        game.Manager.timeBeforeNewRoot = 0;
        int shots = 0;
        while (BubbleGameHarness.State == BubbleManager.GameState.INGAME && shots < 30)
        {
            game.Shoot(shots % 2 == 0 ? 35f : 145f);
            game.WaitUntilParked();
            shots++;
        }

        Assert.Equal(BubbleManager.GameState.LOSE, BubbleGameHarness.State);
        Assert.True(game.Manager._compressorLevel >= 1);
        // The loss rule adds the lowest occupied row and the number of drops: at 14 or more the
        // bubbles have reached the cannon's row.
        Assert.True(game.Manager._grid!.MaxRow + game.Manager._compressorLevel >= 14);
        // Each drop takes one row pitch off the top, so two drops would give 330.975 − 93.53 =
        // 237.445.
        Assert.Equal(330.975f - (game.Manager._compressorLevel * 46.765f), game.Manager._boundRect.top, 0.01f);
        var (name, values) = Assert.Single(game.Host.Analytics.Events);
        Assert.Equal("gameOver", name);
        Assert.Equal("LOSE", values[2].Value);
        Assert.Equal("300", game.Host.Store.GetString("score"));
        // Only a win moves the stored level, so even the "0" that was played as level 1 is still
        // there after the loss.
        Assert.Equal(storedLevel, game.Host.Store.GetString("level"));
        Assert.Equal("6000", game.Host.Store.GetString("levelMinValueToCross"));

        // No shot is left hanging over the cannon: every bubble on screen is on the board or waits as the next one.
        game.Host.RunFor(FallEffect.MaxLifetime);
        // The one extra bubble is the one waiting next; the fired ones are either on the grid or
        // have finished falling.
        Assert.Equal(game.Manager._grid.Count + 1, game.Host.Scene.Objects.Count(o => o.GetComponent<Bubble>() is not null));
        Assert.True(game.Host.RunUntil(() => game.IsActive("LosePanel"), 3f));
        game.Host.Click("LoseRetry");
        Assert.Equal(1, game.Manager._levelNumber);
        Assert.Equal(0, game.Manager._compressorLevel);
        Assert.Equal(tall, game.Rows());
        game.WaitForPlay();
    }

    [Fact]
    public void The_fourth_park_drops_the_ceiling_by_one_row_pitch()
    {
        var game = new BubbleGameHarness(Text(Dummy, ["01234567"]));
        game.WaitForPlay();
        SceneObjectY ceiling = new(game);
        float start = ceiling.Y;
        // The level is checked before each shot, so it must still be 0 after three parks and
        // change only with the fourth.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(0, game.Manager._compressorLevel);
            game.Shoot(i % 2 == 0 ? 50f : 130f);
            game.WaitUntilParked();
        }

        Assert.Equal(1, game.Manager._compressorLevel);
        Assert.Equal(13, G.rows - game.Manager._compressorLevel);
        // The cannon has not moved, but the rows have come down by one, so its cell changes from
        // (14,4) to (13,3).
        Assert.Equal(new Index(13, 3), Misc.PositionToIndex(game.Manager._boundRect, BubbleManager.GetShooterPosition()));
        Assert.Equal(284.210f, game.Manager._boundRect.top, 0.01f);
        Assert.Equal(start - 46.765f, ceiling.Y, 0.01f);
        // Bubbles move with the ceiling: the centre of row 0 goes from 303.975 to 303.975 −
        // 46.765.
        Assert.Equal(257.210f, game.Manager._grid!.Get(0, 0)!.Transform.Position.Y, 0.01f);
        Assert.Equal(1, game.Host.Audio.Count("bubbleCeiling"));
    }

    [Fact]
    public void Bursts_and_falls_end_and_leave_nothing_behind()
    {
        var game = new BubbleGameHarness(Text(Dummy, ["00000000", "1111111-"]));
        game.WaitForPlay();
        // Digit 1 is colour 2, so the shot joins the whole second row and bursts it, while the
        // first row still hangs from the ceiling.
        game.Manager._shooter!.type = 2;
        game.Shoot(90f);
        game.WaitUntilParked();
        Assert.True(game.FallingPieces() > 0);
        Assert.True(game.Host.Scene.FindComponent<BubbleHud>()!.ActivePopups > 0);
        Assert.True(game.Host.Scene.FindComponent<PopRings>()!.Showing > 0);
        Assert.Equal(1, game.Host.Audio.Count("bubbleBurst"));

        // The half second beyond the longest fall gives the popups and rings time to end as well.
        game.Host.RunFor(FallEffect.MaxLifetime + 0.5f);
        Assert.Equal(0, game.FallingPieces());
        Assert.Equal(0, game.Host.Scene.FindComponent<BubbleHud>()!.ActivePopups);
        Assert.Equal(0, game.Host.Scene.FindComponent<PopRings>()!.Showing);
    }

    [Fact]
    public void The_level_text_is_read_once_and_the_cues_still_play_when_the_game_is_opened_again()
    {
        var game = new BubbleGameHarness(Text(Dummy, Stripes));
        // Keeps the object itself; finding the same one after a trip to the main menu shows that
        // the levels were not loaded anew.
        Levels first = Levels.In(game.Host.Engine)!;
        game.Host.Click("PauseButton");
        game.Host.Click("PauseMainMenu");
        game.Host.Step();
        Assert.Equal("MainMenu", game.Host.Scene.Name);
        game.Host.Click("Game3");
        Assert.Equal("Game3", game.Host.Scene.Name);

        Assert.Same(first, Levels.In(game.Host.Engine));
        // Coming back to the scene must not add a second holder of the levels beside the one that
        // was kept.
        Assert.Single(game.Host.Scene.Objects, o => o.GetComponent<Levels>() is not null);
        game.WaitForPlay();
        game.Host.PressKey(Key.Space);
        Assert.Equal(1, game.Host.Audio.Count("bubbleShot"));
    }

    [Fact]
    public void Random_cells_take_the_level_own_colours_even_as_the_first_cell()
    {
        var game = new BubbleGameHarness(Text(Dummy, ["**3*5***", "*******-"]));
        BubbleField f = game.Manager._grid!.Field;
        for (int c = 0; c < 8; c++)
        {
            // Digits 3 and 5 stand for colours 4 and 6. The first two cells are random and come
            // before any digit, so the level's colours must be gathered before the cells are
            // filled.
            Assert.Contains(f.Get(0, c), new[] { 4, 6 });
        }

        // No digit names a colour here, so there is nothing to choose from and the cells come out
        // as colour 1, 2 or 3.
        var none = new BubbleGameHarness(Text(Dummy, ["xxxx"]));
        Assert.All(Enumerable.Range(0, 4), c => Assert.Contains(none.Manager._grid!.Field.Get(0, c), new[] { 1, 2, 3 }));
    }

    [Fact]
    public void Past_the_last_level_the_panel_says_so_and_offers_the_last_level()
    {
        // The text holds only levels 0 and 1, so a stored level 5 lies past the end and the board
        // stays empty.
        var game = new BubbleGameHarness(Text(Dummy, Stripes), level: 5);
        Assert.True(game.IsActive("DonePanel"));
        Assert.Equal(0, game.Manager._grid!.Count);
        game.Host.Click("DoneLast");
        Assert.Equal(1, game.Manager._levelNumber);
        // Choosing the last level also writes it to the store, replacing the 5 that no level
        // matches.
        Assert.Equal("1", game.Host.Store.GetString("level"));
        // The three striped rows are followed by seven empty ones, because the board is read back
        // as ten rows.
        Assert.Equal(Stripes.Concat(Enumerable.Repeat(Empty, 7)), game.Rows());
        game.WaitForPlay();
    }

    [Fact]
    public void A_level_laid_out_empty_is_won_as_play_begins_and_offers_the_next()
    {
        var game = new BubbleGameHarness(Text(Dummy, [Empty], Stripes));
        Assert.Equal(0, game.Manager._grid!.Count);
        // No shot is fired: the start messages run out, play begins on an empty board and the win
        // follows. Twenty seconds cover all of that.
        Assert.True(game.Host.RunUntil(() => game.IsActive("WinPanel"), 20f));
        Assert.Equal("2", game.Host.Store.GetString("level"));
        game.Host.Click("WinNext");
        Assert.Equal(Stripes.Concat(Enumerable.Repeat(Empty, 7)), game.Rows());
    }

    [Fact]
    public void A_broken_level_is_held_behind_its_reason_and_the_levels_around_it_play()
    {
        // Level 1's second row, line 13 of the text, has nine cells.
        string text = Text(Dummy, ["0101", "012345670"], Stripes);
        var game = new BubbleGameHarness(text, level: 1);
        Assert.True(game.IsActive("LoadFailedPanel"));
        Assert.Equal("Level 1 could not be read: line 13 has 9 cells; a row holds at most 8.", game.Host.Scene.FindComponent<BubbleLevelPanels>()!.failedText!.Text);
        Assert.Equal(0, game.Manager._grid!.Count);

        // Held: no start messages, no clock, no ceiling warning, and a click starts nothing.
        game.Host.RunFor(20f);
        game.Host.Tap(game.AimPoint(90f));
        Assert.Equal(BubbleManager.GameState.DEFAULT, BubbleGameHarness.State);
        Assert.True(game.Manager._paused);
        Assert.False(game.IsActive("NotificationPanel"));
        // The clock still has its full 100 seconds, which the label shows as 1:40.
        Assert.Equal(100f, game.Manager.countdown);
        Assert.Equal("", game.Host.Scene.FindComponent<BubbleHud>()!.shotsText!.Text);
        Assert.Equal("1:40", game.Manager._TimeText!.Text);

        // Escape leads away instead of pausing over the panel.
        game.Host.PressKey(Key.Escape);
        game.Host.Step();
        Assert.Equal("MainMenu", game.Host.Scene.Name);
        // Leaving does not skip the broken level; the stored progress still points at it.
        Assert.Equal("1", game.Host.Store.GetString("level"));

        // The same text is opened at level 2, which shows that an unreadable level does not spoil
        // those after it.
        var next = new BubbleGameHarness(text, level: 2);
        Assert.False(next.IsActive("LoadFailedPanel"));
        Assert.Equal(Stripes.Concat(Enumerable.Repeat(Empty, 7)), next.Rows());
        next.WaitForPlay();
    }

    [Fact]
    public void The_top_bar_shows_what_the_level_starts_with_behind_the_win_panel_and_through_the_next_start()
    {
        var game = new BubbleGameHarness(Text(Dummy, [Empty], Stripes));
        game.Host.Store.SetString("score", "1200");
        Assert.True(game.Host.RunUntil(() => game.IsActive("WinPanel"), 20f));
        UiLabel shots = game.Host.Scene.FindComponent<BubbleHud>()!.shotsText!;
        // Score and level already show the state after the win, 1200 + 500 and level 2, and the
        // time is full again. The ceiling text stays empty until that level is laid out.
        Assert.Equal(("1700", "2", "1:40", ""), (game.Manager._ScoreText!.Text, game.Manager._leveltext!.Text, game.Manager._TimeText!.Text, shots.Text));

        game.Host.Click("WinNext");
        game.Host.Step();
        Assert.Equal(BubbleManager.GameState.NOTIFICATION, BubbleGameHarness.State);
        // The ceiling drops at the fourth park, so a fresh level announces four shots.
        Assert.Equal(("1700", "2", "1:40", "Ceiling drops in 4 shots"), (game.Manager._ScoreText!.Text, game.Manager._leveltext!.Text, game.Manager._TimeText!.Text, shots.Text));
        Assert.Equal(100f, game.Manager._slider!.Value);
    }

    [Fact]
    public void The_seconds_left_on_a_win_count_up_into_the_level_points_at_ten_a_second_and_the_score_keeps_its_rule()
    {
        // The time is set before loading so that this level starts with it. The board is empty, so
        // the win comes with the clock almost untouched.
        var game = new BubbleGameHarness(Text(Dummy, [Empty], Stripes), before: h => h.Store.SetFloat("levelTimeToCross", 37.9f));
        game.Host.Store.SetString("score", "1200");
        Assert.True(game.Host.RunUntil(() => game.IsActive("WinPanel"), 20f));
        BubbleLevelPanels panels = game.Host.Scene.FindComponent<BubbleLevelPanels>()!;
        // Part seconds are cut off, not rounded: about 37.9 left counts as 37.
        Assert.Equal(37, game.Manager.WinSeconds);
        Assert.Equal(("0:37", "0"), (panels.winTime!.Text, panels.winPoints!.Text));

        game.Host.RunFor(BubbleWinTally.Delay + BubbleWinTally.Length + 0.1f);
        // 37 seconds at 10 points each give 370, and the time shown runs down to zero as the
        // points climb.
        Assert.Equal(("0:00", "370"), (panels.winTime.Text, panels.winPoints.Text));
        // There are fewer cues than the 37 seconds counted, so the sound does not play once for
        // each second.
        Assert.InRange(game.Host.Audio.Count("bubbleTally"), 5, 20);
        // With no shot fired, the time bonus is the whole of the level's points, and with no
        // earlier record it becomes the best.
        Assert.Equal(370, game.Host.Store.GetInt(BubbleManager.BestKey(1)));
        Assert.Equal("1700", game.Host.Store.GetString("score"));
        Assert.Contains("New best", panels.winBest!.Text);

        // Enter goes on to the next level.
        game.Host.PressKey(Key.Enter);
        Assert.False(game.IsActive("WinPanel"));
        Assert.Equal(Stripes.Concat(Enumerable.Repeat(Empty, 7)), game.Rows());
    }

    [Fact]
    public void The_level_list_opens_the_levels_reached_with_stars_and_best_and_a_level_played_again_keeps_the_progress()
    {
        var game = new BubbleGameHarness(level: 5);
        // Stars and best are stored after loading, so the list must read them when it is opened.
        game.Host.Store.SetInt(BubbleManager.StarsKey(2), 3);
        game.Host.Store.SetInt(BubbleManager.BestKey(2), 710);
        game.WaitForPlay();
        game.Host.Click("PauseButton");
        game.Host.Click("PauseLevels");
        BubbleLevelSelect select = game.Host.Scene.FindComponent<BubbleLevelSelect>()!;
        Assert.True(select.IsOpen);
        Assert.False(game.IsActive("PausePanel"));
        Quartet.Shell.LevelGrid grid = select.Grid!;
        Assert.Equal(60, grid.Tiles.Count);
        // The stored level is 5, so tiles 1 to 5 can be opened and Level6 is the first locked one.
        Assert.Equal(5, grid.Unlocked);
        Assert.Equal("Best 710", game.Find("Level2").GetComponentInChildren<UiLabel>()!.Text);

        // A locked level refuses; the back key returns to the pause panel.
        game.Host.Click("Level6");
        Assert.True(select.IsOpen);
        game.Host.PressKey(Key.Escape);
        Assert.False(select.IsOpen);
        Assert.True(game.IsActive("PausePanel"));

        game.Host.Click("PauseLevels");
        game.Host.Click("Level2");
        Assert.False(select.IsOpen);
        Assert.False(game.IsActive("PausePanel"));
        Assert.Equal(2, game.Manager._levelNumber);
        Assert.Equal(LevelRows(2), game.Rows());
        Assert.Equal(BubbleManager.GameState.NOTIFICATION, BubbleGameHarness.State);

        new BubbleAutoPlay(game.Host).PlayLevel(90);
        Assert.Equal(BubbleManager.GameState.WIN, BubbleGameHarness.State);
        // The win leads on from the level that was played, 2 to 3, not from the furthest one
        // reached.
        Assert.Equal(3, game.Manager._levelNumber);
        // Winning an earlier level must not pull the stored progress back from 5 to 3.
        Assert.Equal("5", game.Host.Store.GetString("level"));
    }

    /// <summary>
    /// Level 2 is stored, so both tiles can be opened. A null level means that the restart button
    /// needs no second click.
    /// </summary>
    [Theory]
    [InlineData("PauseRestart", null)]
    [InlineData("PauseLevels", "Level1")]
    [InlineData("PauseLevels", "Level2")]
    public void A_level_begun_again_from_the_pause_panel_gets_the_whole_time_again(string button, string? level)
    {
        var game = new BubbleGameHarness(level: 2);
        game.WaitForPlay();
        game.Host.RunFor(30f);
        // 100 seconds less 30 played leave 70, shown as 1:10.
        Assert.Equal("1:10", game.Find("TimeValue").GetComponent<UiLabel>()!.Text);

        game.Host.Click("PauseButton");
        game.Host.Click(button);
        if (level is not null)
        {
            game.Host.Click(level);
        }

        // A frame must pass before the labels show the restarted level.
        game.Host.Step();
        Assert.Equal(BubbleManager.GameState.NOTIFICATION, BubbleGameHarness.State);
        Assert.Equal("1:40", game.Find("TimeValue").GetComponent<UiLabel>()!.Text);
        game.WaitForPlay();
        // The count starts from the full 100 when play begins, so ten seconds later it reads 1:30;
        // the time spent on the messages is not taken off.
        game.Host.RunFor(10f);
        Assert.Equal("1:30", game.Find("TimeValue").GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void How_to_play_from_the_top_bar_stops_the_clock_and_leaves_the_pause_panel_when_closed()
    {
        var game = new BubbleGameHarness(level: 2);
        game.WaitForPlay();
        game.Host.RunFor(20f);
        game.Host.Click("HelpButton");
        Assert.True(game.IsActive("HowToPlayPanel"));
        float open = game.Manager.countdown;
        // About 80 of the 100 seconds are left, with some room for the frames spent on the clicks.
        Assert.InRange(open, 79f, 80.1f);
        game.Host.RunFor(10f);
        // Exact equality is meant: while the help is open the clock may not lose even one frame.
        Assert.Equal(open, game.Manager.countdown);

        game.Host.Click("CloseHowToPlay");
        Assert.True(game.IsActive("PausePanel"));
        Assert.True(game.IsActive("Tint"), "the pause panel lost its dimming");
        game.Host.Click("Resume");
        Assert.False(game.IsActive("Tint"));
        game.Host.RunFor(10f);
        // The time is measured from before the help was opened, so only the ten seconds after
        // Resume may be missing.
        Assert.InRange(open - game.Manager.countdown, 9.9f, 10.1f);
    }

    [Fact]
    public void A_level_picked_again_and_lost_is_retried_and_the_progress_stays()
    {
        string[] tall = ["01234567", "4567012-", "23456701", "6701234-", "45670123", "0123456-", "67012345", "2345670-", "01234567", "4567012-"];
        // Level 3 has to exist in the text, as it is the stored progress that must outlast the
        // replay of level 1.
        var game = new BubbleGameHarness(Text(Dummy, tall, Stripes, Stripes), level: 3);
        game.WaitForPlay();
        game.Host.Click("PauseButton");
        game.Host.Click("PauseLevels");
        game.Host.Click("Level1");
        game.WaitForPlay();
        // Lowers the ceiling at each park, so that the loss comes within the 30 shots.
        game.Manager.timeBeforeNewRoot = 0;
        for (int shots = 0; shots < 30 && BubbleGameHarness.State == BubbleManager.GameState.INGAME; shots++)
        {
            game.Shoot(shots % 2 == 0 ? 35f : 145f);
            game.WaitUntilParked();
        }

        Assert.Equal(BubbleManager.GameState.LOSE, BubbleGameHarness.State);
        Assert.True(game.Host.RunUntil(() => game.IsActive("LosePanel"), 3f));
        game.Host.Click("LoseRetry");
        Assert.Equal(1, game.Manager._levelNumber);
        Assert.Equal(tall, game.Rows());
        // Neither the loss nor the retry of level 1 touches the stored level 3.
        Assert.Equal("3", game.Host.Store.GetString("level"));
    }

    /// <summary>
    /// Matching the bot or beating it earns three stars. Two are given up to one and a half times
    /// its shots, with a half rounded up: 15 for 10, and 8 for 5, where the exact limit is 7.5.
    /// Without a bot count, one star is given.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 3)]
    [InlineData(4, 10, 3)]
    [InlineData(11, 10, 2)]
    [InlineData(15, 10, 2)]
    [InlineData(16, 10, 1)]
    [InlineData(8, 5, 2)]
    [InlineData(9, 5, 1)]
    [InlineData(3, 0, 1)]
    public void Stars_come_from_the_shots_against_the_bot(int shots, int botShots, int stars) =>
        Assert.Equal(stars, LevelStars.For(shots, botShots));

    [Fact]
    public void A_stored_level_below_one_is_shown_and_laid_out_as_level_one_and_stays_stored_until_a_win()
    {
        var game = new BubbleGameHarness(Text(Dummy, [Empty], Stripes), level: 0);
        Assert.Equal(1, game.Manager._levelNumber);
        Assert.Equal("Level 1", game.Host.Scene.FindComponent<Quartet.Shell.NotificationController>()!.GetNotification());
        game.Host.Step();
        Assert.Equal("1", game.Manager._leveltext!.Text);
        // The level is raised to 1 for play only; the store keeps "0" until the win writes "2".
        Assert.Equal("0", game.Host.Store.GetString("level"));

        Assert.True(game.Host.RunUntil(() => game.IsActive("WinPanel"), 20f));
        Assert.Equal("2", game.Host.Store.GetString("level"));
    }

    [Fact]
    public void Keys_turn_the_aim_swap_the_bubbles_and_shoot()
    {
        var game = new BubbleGameHarness(Text(Dummy, Stripes));
        game.WaitForPlay();
        game.Host.Input.Hold(Key.Left);
        game.Host.RunFor(0.5f);
        game.Host.Input.Release(Key.Left);
        // The aim starts at 90, so half a second must turn it by 30 to 45 degrees.
        Assert.InRange(game.Manager._shootingAngle, 120f, 135f);

        int shot = game.Manager._shooter!.type, next = game.Manager._next!.type;
        game.Host.PressKey(Key.X);
        // The pairs are compared crosswise: the cannon now holds the colour that waited, and the
        // other way round.
        Assert.Equal((next, shot), (game.Manager._shooter!.type, game.Manager._next!.type));
        game.Host.Input.SecondaryHeld = true;
        // The button is held for one frame and released for the next, which must count as a single
        // swap and bring the first order back.
        game.Host.Step();
        game.Host.Input.SecondaryHeld = false;
        game.Host.Step();
        Assert.Equal((shot, next), (game.Manager._shooter!.type, game.Manager._next!.type));

        // A click on the next bubble swaps too, and fires nothing.
        game.Host.Tap(game.Host.WorldToScreen(BubbleManager.GetNextPosition()));
        Assert.Equal((next, shot), (game.Manager._shooter!.type, game.Manager._next!.type));
        Assert.False(game.Manager._fired);

        game.Host.PressKey(Key.Enter);
        // The shot may still be flying or may already have been counted; either one shows that
        // Enter fired it.
        Assert.True(game.Manager._fired || game.Manager.LevelShots == 1);
    }

    [Fact]
    public void A_frame_of_play_with_the_guide_on_allocates_nothing()
    {
        var game = new BubbleGameHarness(level: 40);
        game.WaitForPlay();
        game.Host.Input.MoveTo(game.AimPoint(70f));
        // These frames come before the measurement, so that one-time allocations on first use are
        // not counted.
        game.Host.Step(120);
        // The counter covers the calling thread only, so it sees the frames because the host steps
        // on the test's own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(300);
        // The bound is zero over 300 frames, so even one small object created in a single frame
        // fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Parses the shipped text again, apart from the game under test, and returns ten rows of eight
    /// characters. The result can be compared with the harness's Rows only for levels without
    /// random cells, since Rows gives the colours as laid out.
    /// </summary>
    private static string[] LevelRows(int level)
    {
        LevelData data = LevelText.Parse(new Quartet.Platform.Resources.EmbeddedResources(typeof(BubbleManager).Assembly).LoadText(Levels.ResourceName)!)[level];
        return Enumerable.Range(0, 10).Select(r => new string(Enumerable.Range(0, 8).Select(c => data.data[r, c]).ToArray())).ToArray();
    }

    private sealed class SceneObjectY(BubbleGameHarness game)
    {
        /// <summary>
        /// Looks the ceiling up at each read, so the value taken after a drop is the new height and
        /// not the one seen at the start.
        /// </summary>
        public float Y => game.Host.Scene.Find("Ceiling")!.Transform.Position.Y;
    }
}
