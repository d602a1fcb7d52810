/*
 * Plays the hex tube game through HexGameHarness and checks the grid, score, boosters, panels and
 * stored progress against scripted input. A test seeds a MemorySettingsStore where the starting
 * progress matters, builds the harness, and usually calls WaitForPlay to get past the
 * notifications before it taps, drags or runs a booster. Time moves by Step, in frames, or RunFor,
 * in seconds, so a check made straight after a tap sees the slides still under way. The level
 * state is read from the harness type, not from an instance, so games built in one test share it.
 */
using System.Numerics;
using Quartet.Hex;
using Quartet.Platform.Drawing;
using Quartet.Platform.Input;
using Quartet.Platform.Scenes;
using Quartet.Platform.Storage;
using Quartet.Platform.UI;

namespace Quartet.Tests.Hex;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others in the same collection while they use the state that belongs to the type.
/// </summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class HexSceneTests
{
    [Fact]
    public void The_arena_is_a_tube_of_36_named_lines_of_six_and_every_tile_joins_the_booster_list()
    {
        var game = new HexGameHarness();
        game.Host.Step();
        Grid grid = game.Grid;
        Assert.Equal(36, grid.LineCount);
        Assert.Equal(216, grid.items.Length);
        Assert.Equal(216, game.Boosters._Tiles.Count);
        // Names count from 1 and are padded to three digits, while the arrays count from 0: index
        // 6 is Line007, and its first tile is Tile001.
        Assert.Equal("Line007", grid.Lines[6].SceneObject.Name);
        Assert.Equal("Base007", grid.Lines[6].Transform.Parent!.SceneObject.Name);
        Assert.Equal("Tile001", grid.Lines[6].items[0].SceneObject.Name);
        Assert.All(grid.items, t => Assert.InRange(t.GetTileType(), 0, t.KindCount - 1));
        Assert.Equal(HexScene.Name, game.Host.Scene.Name);
        Assert.Equal(LevelManager.GameState.NOTIFICATION, HexGameHarness.State);
    }

    /// <summary>
    /// Taps twice, before and after a turn, so that picking is proved against the tube's current
    /// rotation and not just its starting pose.
    /// </summary>
    [Fact]
    public void A_tap_hits_the_tile_under_the_pointer_even_with_the_tube_turned_and_clears_its_group()
    {
        var game = new HexGameHarness();
        game.WaitForPlay();

        Tile first = game.FrontTile(2);
        Assert.Same(first, game.Grid.PickTile(game.ScreenOf(first)));
        AssertTapClears(game, first, scoreBefore: 0);

        // Turn the tube with the arrow key: other lines come to the front, and the ray still finds them.
        game.WaitForInput();
        Quaternion before = game.Grid.Transform.LocalRotation;
        game.Host.Input.Hold(Key.Left);
        game.Host.Step(45);
        game.Host.Input.Release(Key.Left);
        game.Host.Step();
        Assert.NotEqual(before, game.Grid.Transform.LocalRotation);
        Tile turned = game.FrontTile(3);
        // A different line in front proves the turn was large enough to make the second pick a new
        // case.
        Assert.NotSame(first.lineScript, turned.lineScript);
        Assert.Same(turned, game.Grid.PickTile(game.ScreenOf(turned)));
        AssertTapClears(game, turned, scoreBefore: game.Score.Score);
    }

    /// <summary>
    /// Taps a tile and follows its group from the leap to the far end until the line is whole
    /// again. The caller passes the score as it stood, since the points are checked as an addition
    /// to it.
    /// </summary>
    private static void AssertTapClears(HexGameHarness game, Tile tile, int scoreBefore)
    {
        // Group size, line and slot are read before the tap, because the tap moves the tile to
        // another slot and breaks up its group.
        int size = game.GroupSize(tile);
        Line line = tile.lineScript!;
        int slot = tile.idx;
        game.Host.Tap(game.ScreenOf(tile));

        Assert.Equal(scoreBefore + HexScoring.Points(size), game.Score.Score);
        Assert.Equal(HexScoring.PerTile(size), game.Grid.tilesCountToGetScoreFlash);
        Assert.True(tile.isMove && !tile.IsBodyShown, "the tapped tile is not leaving");
        // The line's array and the tile's own index must already agree while the slide is still
        // running.
        Assert.Equal(line.items[tile.idx], tile);
        // The tapped tile need not reach the last slot, as others of its line may leave with it;
        // what counts is that it never ends below the slot it started from.
        Assert.True(tile.idx >= HexLayout.Slots - 1 || tile.idx >= slot, "a leaving tile goes to the far end");
        Assert.False(game.Grid.InputOpen);

        // Each leaving tile leaves its effect and the flash of the per-tile points where it stood.
        Assert.Equal(size, Count(game, "HexPop"));
        // The per-tile points are part of the effect's name, so this count checks the number shown
        // as well as how many flashes there are.
        Assert.Equal(size, Count(game, "HexFlash" + HexScoring.PerTile(size)));

        // The slides settle within a second and every line is whole again, its tiles in their slots.
        game.Host.RunFor(1.05f);
        Assert.False(tile.isMove);
        Assert.True(tile.IsBodyShown);
        // Both the index and the position are compared, because a line could be in the right order
        // and still have stopped short of its slots.
        for (int s = 0; s < HexLayout.Slots; s++)
        {
            Assert.Equal(s, line.items[s].idx);
            Assert.True(Vector3.Distance(line.items[s].Transform.LocalPosition, HexLayout.SlotPosition(s, 0.96f)) < 1e-4f);
        }

        // The effects have ended and are gone.
        Assert.Equal(0, Count(game, "HexPop") + Count(game, "HexFlash" + HexScoring.PerTile(size)));
    }

    /// <summary>
    /// Matches the whole name and leaves out destroyed objects, so an effect that has ended does
    /// not count.
    /// </summary>
    private static int Count(HexGameHarness game, string name) =>
        game.Host.Scene.Objects.Count(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void Dragging_over_one_kind_chooses_tiles_and_touching_a_chosen_one_again_clears_them_without_points()
    {
        var game = new HexGameHarness();
        game.WaitForPlay();
        Grid grid = game.Grid;
        // With isAuto off, touches choose tiles one by one instead of clearing the whole group at
        // the first touch.
        grid.isAuto = false;
        Tile a = grid.TileAt(0, 0)!;
        // Picked by kind alone, wherever it stands, so the choice does not depend on the two tiles
        // being neighbours.
        Tile b = grid.items.First(t => t != a && t.GetTileType() == a.GetTileType());

        // The second touch in a row on the same tile must change nothing; the clear comes when a
        // is touched again after b.
        a.OnClickDown();
        a.OnClickDown();
        b.OnClickDown();
        Assert.True(a.IsChosen && b.IsChosen && a.isMove && b.isMove);
        a.OnClickDown();

        // isMove was already true while the tiles were merely chosen, so it is the dropped
        // IsChosen below that shows the clear has begun.
        Assert.True(a.isMove && b.isMove, "the chosen tiles do not leave");
        Assert.False(a.IsChosen || b.IsChosen);
        Assert.False(grid.InputOpen);
        Assert.Equal(0, game.Score.Score);
        game.Host.RunFor(1.05f);
        Assert.False(a.isMove || b.isMove);

        // Touching another kind ends the drag and clears what was chosen so far.
        Tile c = grid.TileAt(10, 2)!;
        Tile d = grid.items.First(t => t.GetTileType() != c.GetTileType());
        c.OnClickDown();
        d.OnClickDown();
        // The touch that ends the drag does not start a new one: d is neither chosen nor moving.
        Assert.True(c.isMove && !d.isMove && !d.IsChosen);
    }

    [Fact]
    public void A_kind_shows_its_picture_and_colour_and_the_default_colours_are_the_nine_kind_colours()
    {
        var game = new HexGameHarness();
        Tile tile = game.Grid.TileAt(3, 3)!;
        // A clone keeps the shared default array out of reach of whatever the tile does with its
        // own colours.
        tile.colors = (Rgba[])Tile.DefaultColors.Clone();
        tile.sprites = Enumerable.Range(0, 9).Select(HexKinds.Picture).ToArray();
        tile.SetTileType(4);
        Assert.Equal(4, tile.GetTileType());
        Assert.Equal("hexKind4", tile.ShownPicture);
        Assert.Equal(new Rgba(255, 235, 4), tile.BodyColor);
        // With nine pictures the kinds run from 0 to 8, so 9 is one past the end and the tile
        // keeps kind 4.
        tile.SetTileType(9);
        Assert.Equal(4, tile.GetTileType());
    }

    [Fact]
    public void Level_points_count_towards_the_target_and_reaching_it_wins_and_rebuilds_the_arena()
    {
        var store = new MemorySettingsStore();
        store.SetString("level", "3");
        store.SetString("score", "1000");
        // A target of 10 is within reach of a single tap, although the running score of 1000 must
        // not count towards it.
        store.SetString("levelMinValueToCross", "10");
        store.SetFloat("levelTimeToCross", 50f);
        var game = new HexGameHarness(store);
        game.WaitForPlay();
        Assert.Equal(1000, game.Score.Score);
        // Kept so that the rebuilt arena can be told from this one and the old tiles checked as
        // destroyed.
        Tile[] oldTiles = game.Grid.items;

        game.Host.Tap(game.ScreenOf(game.FrontTile(1)));
        game.Host.Step();

        Assert.Equal(LevelManager.GameState.WIN, HexGameHarness.State);
        Assert.True(game.Manager._paused);
        Assert.Equal("4", store.GetString("level"));
        // From the seeded values, the win raises the target by 200, from 10 to 210, and the time
        // from 50 to 50.025 seconds.
        Assert.Equal("210", store.GetString("levelMinValueToCross"));
        Assert.Equal(50.025f, store.GetFloat("levelTimeToCross"), 4);
        Assert.Equal(game.Score.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString("score"));
        Assert.Equal(0, game.Manager._tempScore);

        // A new arena stands; the booster list holds only its live tiles.
        game.Host.Step(2);
        Assert.NotSame(oldTiles, game.Grid.items);
        Assert.All(oldTiles, t => Assert.True(t.IsDestroyed));
        // 216 and not 432: the old arena's tiles must have left the list when the new ones joined
        // it.
        Assert.Equal(216, game.Boosters._Tiles.Count);
        Assert.All(game.Boosters._Tiles, t => Assert.Contains(t, game.Grid.items));

        // The win is shown with a way on; the next level starts after its notifications.
        Assert.True(game.Host.RunUntil(() => game.Host.Scene.Find("HexWinPanel") is not null, 3f), "no win panel");
        Assert.Equal(LevelManager.GameState.WIN, HexGameHarness.State);
        game.Host.Click("NextLevel");
        Assert.Equal(LevelManager.GameState.NOTIFICATION, HexGameHarness.State);
        game.WaitForPlay();
        Assert.Equal(4, game.Manager._levelNumber);
    }

    [Fact]
    public void Points_that_reach_the_target_as_the_time_runs_out_win_and_level_1_counts_only_its_own_points()
    {
        var store = new MemorySettingsStore();
        store.SetString("level", "2");
        store.SetString("levelMinValueToCross", "10");
        var game = new HexGameHarness(store);
        game.WaitForPlay();
        // Less than one frame is left, so the next step uses up the clock. Clearing through the
        // grid directly puts the points in before that frame, and the win must take precedence
        // over the loss.
        game.Manager.countdown = 0.001f;
        game.Grid.DoAutoClear(game.FrontTile(2));
        game.Host.Step();
        Assert.Equal(LevelManager.GameState.WIN, HexGameHarness.State);

        // On level 1 a running score already over the target is not a free win: only the level's points count.
        var first = new MemorySettingsStore();
        first.SetString("level", "1");
        first.SetString("score", "7000");
        var again = new HexGameHarness(first);
        // Waits for any state other than NOTIFICATION, so that a wrong win would end the wait and
        // be caught by the check below.
        Assert.True(again.Host.RunUntil(() => HexGameHarness.State != LevelManager.GameState.NOTIFICATION, 30f));
        again.Host.Step();
        Assert.Equal(LevelManager.GameState.INGAME, HexGameHarness.State);
        Assert.Equal("1", first.GetString("level"));
    }

    [Fact]
    public void Running_out_of_time_loses_puts_the_stored_progress_back_and_offers_a_retry()
    {
        var store = new MemorySettingsStore();
        store.SetString("score", "500");
        // Two seconds leave room for one scoring tap and then run out within the three-second
        // wait.
        store.SetFloat("levelTimeToCross", 2f);
        var game = new HexGameHarness(store);
        game.WaitForPlay();
        game.Host.Tap(game.ScreenOf(game.FrontTile(2)));
        Assert.True(game.Score.Score > 500);

        Assert.True(game.Host.RunUntil(() => HexGameHarness.State == LevelManager.GameState.LOSE, 3f), "the level was not lost");
        // The points of the failed attempt are dropped: the score falls back to the stored 500 and
        // the clock to the stored 2 seconds.
        Assert.Equal(500, game.Score.Score);
        Assert.Equal("500", store.GetString("score"));
        Assert.Equal(2f, game.Manager.countdown);
        Assert.Contains(game.Host.Analytics.Events, e => e.Name == "gameOver" && e.Values.Any(v => v.Key == "Loss"));

        Assert.True(game.Host.RunUntil(() => game.Host.Scene.Find("HexLosePanel") is not null, 3f), "no lose panel");
        Assert.True(game.Manager.LostPoints > 0);
        // The panel shows the points lost in this attempt, not the restored score.
        Assert.Equal(game.Manager.LostPoints.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Host.Scene.Find("HexLosePanel")!.Transform.Find("ScoreValue")!.SceneObject.GetComponent<UiLabel>()!.Text);
        game.Host.Click("Retry");
        game.WaitForPlay();
        Assert.Equal(216, game.Boosters._Tiles.Count);
    }

    [Fact]
    public void Taps_and_boosters_wait_for_play_while_the_tube_turns_already()
    {
        var game = new HexGameHarness();
        Assert.Equal(LevelManager.GameState.NOTIFICATION, HexGameHarness.State);
        Quaternion turn = game.Grid.Transform.LocalRotation;
        game.Host.Input.Hold(Key.Right);
        game.Host.Step(10);
        game.Host.Input.Release(Key.Right);
        game.Host.Click("RubyButton");
        // A full ruby run takes 26 × 0.15 = 3.9 seconds, so one wrongly started by the click would
        // have scored and cost its use by now.
        game.Host.RunFor(4f);

        Assert.Equal(0, game.Score.Score);
        Assert.NotEqual(turn, game.Grid.Transform.LocalRotation);
        // With nothing stored the game starts with 5 rubies, and the refused click has not taken
        // one.
        Assert.Equal(5, game.Boosters.RubyCount);
        Assert.Equal(LevelManager.GameState.NOTIFICATION, HexGameHarness.State);

        // A tap on a tile during the messages starts play and clears that tile's group, as in play.
        Tile tile = game.FrontTile(2);
        int points = HexScoring.Points(game.GroupSize(tile));
        game.Host.Tap(game.ScreenOf(tile));
        Assert.Equal(LevelManager.GameState.INGAME, HexGameHarness.State);
        // The tap that starts play also clears, and does so exactly once.
        Assert.Equal(1, game.Grid.ClearCount);
        Assert.Equal(points, game.Score.Score);

        // The back key does not leave a level in play.
        game.WaitForPlay();
        game.Host.PressKey(Key.Escape);
        Assert.Equal(HexScene.Name, game.Host.Scene.Name);
    }

    [Fact]
    public void A_held_turn_button_turns_the_tube_and_a_drag_turns_it_then_coasts_to_rest_without_clearing()
    {
        var game = new HexGameHarness();
        game.WaitForPlay();
        Transform grid = game.Grid.Transform;
        Quaternion start = grid.LocalRotation;
        UiButton left = game.Host.Scene.Find("TurnLeft")!.GetComponent<UiButton>()!;
        game.Host.Input.PointerDown(left.ScreenRect.Center);
        game.Host.Step(30);
        game.Host.Input.PointerUp();
        game.Host.Step();
        Assert.NotEqual(start, grid.LocalRotation);
        // Pressing the button must not reach a tile behind it.
        Assert.Equal(0, game.Grid.ClearCount);

        Quaternion before = grid.LocalRotation;
        game.Host.Drag(new Vector2(120, 520), new Vector2(420, 520), steps: 10);
        Quaternion released = grid.LocalRotation;
        Assert.NotEqual(before, released);
        game.Host.Step(3);
        // The pointer is already up, so any further change is the tube coasting.
        Assert.NotEqual(released, grid.LocalRotation);
        game.Host.RunFor(3f);
        Quaternion rest = grid.LocalRotation;
        game.Host.Step(10);
        // Exact equality is meant: the coast has to stop altogether, not creep on by tiny amounts.
        Assert.Equal(rest, grid.LocalRotation);
        Assert.Equal(0, game.Score.Score);
    }

    [Fact]
    public void A_ruby_run_clears_26_groups_costs_one_use_and_at_zero_the_buy_panel_opens()
    {
        var store = new MemorySettingsStore();
        store.SetString("rubyfirsttime", "123");
        store.SetInt("ruby", 1);
        store.SetInt("diamond", 3);
        // A target this high keeps the run from winning the level, which would cut it short of 26
        // groups.
        store.SetString("levelMinValueToCross", "1000000");
        var game = new HexGameHarness(store);
        game.WaitForPlay();
        UiButton ruby = game.Host.Scene.Find("RubyButton")!.GetComponent<UiButton>()!;
        Assert.Equal("1", ruby.Text);

        game.Host.Click("RubyButton");
        Assert.True(game.Boosters.RubyRunning);
        // One group goes every 0.15 seconds, 3.9 seconds in all, and the extra 0.2 lets the run
        // finish.
        game.Host.RunFor(26 * 0.15f + 0.2f);
        Assert.False(game.Boosters.RubyRunning);
        Assert.Equal(26, game.Grid.ClearCount);
        Assert.Equal(0, store.GetInt("ruby"));
        Assert.Equal(0, game.Boosters.RubyCount);
        Assert.Equal("0", ruby.Text);
        // Each clear is worth at least 10 points, so 26 of them give 260 or more.
        Assert.True(game.Score.Score >= 26 * 10);

        game.Host.Click("RubyButton");
        Assert.NotNull(game.Host.Scene.Find("BuyPanel"));
        Assert.Equal(LevelManager.GameState.BUY, HexGameHarness.State);

        // A ruby bought with gems in the shop is there at once.
        store.SetInt(Quartet.Services.GemWallet.Key, 100);
        game.Host.Click("BuyRuby");
        Assert.Equal(1, store.GetInt("ruby"));
        Assert.Equal(1, game.Boosters.RubyCount);
        game.Host.Click("CloseBuy");
        Assert.Equal(LevelManager.GameState.INGAME, HexGameHarness.State);
        Assert.Equal("1", ruby.Text);

        // The diamond count read at the start is paid from the stored value when the run ends.
        game.Host.RunFor(1.1f);
        store.SetInt("diamond", 9);
        game.Host.Click("DiamondButton");
        game.Host.RunFor(6 * 0.15f + 0.2f);
        // The game started with 3 diamonds but the store now says 9; paying from the store gives
        // 8, whereas paying from the old count would have written 2.
        Assert.Equal(8, store.GetInt("diamond"));
        Assert.Equal(26 + 6, game.Grid.ClearCount);
    }

    [Fact]
    public void A_ruby_run_that_wins_the_level_ends_there_and_costs_its_use()
    {
        // With this seed the run's clears cross the first level's target before its 26 groups are done.
        var store = new MemorySettingsStore();
        var game = new HexGameHarness(store, seed: 3);
        game.WaitForPlay();
        game.Host.Click("RubyButton");
        game.Host.RunFor(26 * 0.15f + 0.5f);

        Assert.Equal(LevelManager.GameState.WIN, HexGameHarness.State);
        int clears = game.Grid.ClearCount;
        // The upper bound of 25 proves the win stopped the run before its last group.
        Assert.InRange(clears, 1, 25);
        Assert.False(game.Boosters.RubyRunning);
        // A run cut short still costs a whole use, taking the count from 5 to 4.
        Assert.Equal(4, game.Boosters.RubyCount);
        Assert.Equal(4, store.GetInt("ruby"));
        Assert.Equal("4", game.Host.Scene.Find("RubyButton")!.GetComponent<UiButton>()!.Text);

        // Nothing of the ended run is left over to clear once play comes back.
        game.Host.RunFor(2f);
        // The two extra seconds would be enough for more clears at 0.15 seconds each if the run
        // were still alive.
        Assert.Equal(clears, game.Grid.ClearCount);
    }

    [Theory]
    [InlineData(1, "clearSingle", false)]
    [InlineData(4, "clearMulti", false)]
    [InlineData(12, "niceWork", true)]
    public void A_clear_plays_the_cue_of_its_size_and_a_big_one_earns_the_badge(int size, string cue, bool badge)
    {
        var game = new HexGameHarness();
        game.WaitForPlay();
        Grid grid = game.Grid;

        // A fixed layout: one kind on a run of cells around the tube in slot 2, another everywhere else.
        foreach (Tile t in grid.items)
        {
            t.SetTileType(t.idx == 2 && t.lineScript!.idx < size ? 0 : 1 + ((t.idx + t.lineScript!.idx) % 2 == 0 ? 0 : 1));
        }

        // The layout uses kinds 0, 1 and 2, and SetTileType ignores a kind beyond the tile's
        // range.
        Assert.True(grid.items.Max(t => t.KindCount) >= 3);
        // Forgets the sounds played so far, so the count below covers this clear alone.
        game.Host.Audio.Clear();
        grid.DoAutoClear(grid.TileAt(0, 2)!);
        game.Host.Step();

        Assert.Equal(HexScoring.Points(size), game.Score.Score);
        Assert.Equal(1, game.Host.Audio.Count(cue));
        Assert.Equal(badge, game.Host.Scene.Find("HexAwesome") is not null);
        game.Host.RunFor(1.6f);
        Assert.Null(game.Host.Scene.Find("HexAwesome"));
    }

    [Fact]
    public void The_pause_button_pauses_even_during_the_notifications_and_the_hint_goes_after_the_first_clear()
    {
        var game = new HexGameHarness();
        Assert.True(game.Host.Scene.Find("Hint") is not null);
        game.Host.Click("PauseButton");
        // A time scale of 0 is what holds the game still; Resume has to bring it back to 1.
        Assert.Equal(0f, game.Host.Engine.Clock.TimeScale);
        Assert.NotNull(game.Host.Scene.Find("PausePanel"));
        game.Host.Click("Resume");
        Assert.Equal(1f, game.Host.Engine.Clock.TimeScale);

        game.WaitForPlay();
        game.Host.Tap(game.ScreenOf(game.FrontTile(2)));
        Assert.Null(game.Host.Scene.Find("Hint"));
    }

    [Theory]
    [InlineData(Key.Q, "Game1")]
    [InlineData(Key.E, "Game3")]
    [InlineData(Key.W, "Game2")]
    public void Holding_a_scene_key_loads_that_game(Key key, string scene)
    {
        var game = new HexGameHarness();
        Grid before = game.Grid;
        game.Host.Input.Hold(key);
        game.Host.Step(2);
        game.Host.Input.Release(key);
        game.Host.Step();
        Assert.Equal(scene, game.Host.Scene.Name);
        // Loading another scene must also take the old arena down with it.
        Assert.True(before.IsDestroyed);
    }

    [Fact]
    public void A_frame_of_play_allocates_nothing()
    {
        var game = new HexGameHarness();
        game.WaitForPlay();
        game.Host.Input.MoveTo(game.ScreenOf(game.FrontTile(2)));
        // Warm-up frames let first-use work, such as compiling methods and filling buffers, happen
        // before the measurement.
        game.Host.Step(120);

        // This counter covers the current thread alone, so it sees what the stepped frames
        // allocate here and not what other threads do.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Had the level ended meanwhile, the zero would say nothing about frames of play.
        Assert.Equal(LevelManager.GameState.INGAME, HexGameHarness.State);
        Assert.Equal(0, allocated);

        // Turning with the key, the group under the pointer lit up anew every frame, allocates nothing either.
        game.Host.Input.Hold(Key.Left);
        // Turning takes its own path through the code, so it gets its own warm-up with the key
        // still held.
        game.Host.Step(60);
        before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(300);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that a group was really lit; without it, a pointer that missed the tube would pass
        // with nothing measured.
        Assert.NotEmpty(game.Grid.Highlighted);
        Assert.Equal(0, allocated);
    }
}
