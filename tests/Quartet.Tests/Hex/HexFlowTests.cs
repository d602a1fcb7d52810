/*
 * Plays the hex level through a headless host and checks what input does in each state of the
 * flow. HexGameHarness builds the game from a seed and, where given, a settings store; the tests
 * press, tap or drag, let frames run, then read the level state, clear count, score and tile
 * positions. A clear locks input for about a second, and several tests depend on what a tap does
 * inside that lock. The shared test collection keeps these tests from running side by side with
 * the other scene tests in it.
 */
using System.Numerics;
using Quartet.Hex;
using Quartet.Platform.Cameras;
using Quartet.Platform.Input;
using Quartet.Platform.Physics;
using Quartet.Platform.Storage;
using Quartet.Platform.UI;

namespace Quartet.Tests.Hex;

/// <summary>The hex level flow at its edges: the start messages, the input lock, the slides, the first level, a retry, the boosters.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class HexFlowTests
{
    /// <summary>The tube's turn about its axis, degrees, from the grid's local rotation.</summary>
    private static float TurnDegrees(Grid grid)
    {
        // For a pure turn about z, Z is sin(θ/2) and W is cos(θ/2), so twice their arctangent is
        // the angle: 40° gives Z 0.342 and W 0.940, and comes back as 40.
        Quaternion q = grid.Transform.LocalRotation;
        return 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }

    public enum Turner
    {
        LeftArrow,
        RightArrow,
        LeftButton,
        RightButton,
    }

    [Theory]
    // Left turns the tube forward about its axis, right back, at 40° a second held.
    [InlineData(Turner.LeftArrow, 40f)]
    [InlineData(Turner.RightArrow, -40f)]
    [InlineData(Turner.LeftButton, 40f)]
    [InlineData(Turner.RightButton, -40f)]
    public void The_tube_turns_40_degrees_a_second_during_the_start_messages(Turner how, float degrees)
    {
        var game = new HexGameHarness(seed: 7);
        game.Host.Step();
        Assert.Equal(LevelManager.GameState.NOTIFICATION, HexGameHarness.State);
        float before = TurnDegrees(game.Grid);

        Hold(game, how, true);
        // Sixty frames make one second. A frame turns the tube 40 / 60 = 0.67°, so the 1.5°
        // allowed either way covers about two frames at press and release.
        game.Host.Step(60);
        Hold(game, how, false);
        game.Host.Step();

        Assert.Equal(LevelManager.GameState.NOTIFICATION, HexGameHarness.State);
        Assert.InRange(TurnDegrees(game.Grid) - before, degrees - 1.5f, degrees + 1.5f);
        // Holding a turn button must not pass for a tap on the tiles.
        Assert.Equal(0, game.Grid.ClearCount);
    }

    /// <summary>
    /// Starts or ends a hold without stepping the host, so the caller decides how many frames it
    /// lasts. A key has to be named again for its release, while the pointer is just lifted.
    /// </summary>
    private static void Hold(HexGameHarness game, Turner how, bool down)
    {
        switch (how)
        {
            case Turner.LeftArrow or Turner.RightArrow:
                Key key = how == Turner.LeftArrow ? Key.Left : Key.Right;
                if (down)
                {
                    game.Host.Input.Hold(key);
                }
                else
                {
                    game.Host.Input.Release(key);
                }

                break;
            default:
                if (down)
                {
                    string id = how == Turner.LeftButton ? "TurnLeft" : "TurnRight";
                    game.Host.Input.PointerDown(game.Host.Scene.Find(id)!.GetComponent<UiButton>()!.ScreenRect.Center);
                }
                else
                {
                    game.Host.Input.PointerUp();
                }

                break;
        }
    }

    public enum Skip
    {
        Tap,
        Space,
        Enter,
        Drag,
    }

    [Theory]
    [InlineData(Skip.Tap, true, 1)]
    [InlineData(Skip.Space, true, 0)]
    [InlineData(Skip.Enter, true, 0)]
    [InlineData(Skip.Drag, false, 0)]
    public void A_tap_starts_play_from_the_start_messages_and_clears_its_group_Space_or_Enter_only_start_it_and_a_drag_only_turns(Skip how, bool starts, int clears)
    {
        var game = new HexGameHarness(seed: 7);
        game.Host.Step(2);
        Tile tile = game.FrontTile(2);
        // Worked out before the input, since a clear moves and refills tiles and the group can't
        // be measured afterwards.
        int points = HexScoring.Points(game.GroupSize(tile));
        switch (how)
        {
            case Skip.Tap:
                game.Host.Tap(game.ScreenOf(tile));
                break;
            case Skip.Space:
                game.Host.PressKey(Key.Space);
                break;
            case Skip.Enter:
                game.Host.PressKey(Key.Enter);
                break;
            default:
                game.Host.Drag(new Vector2(150, 620), new Vector2(350, 620));
                break;
        }

        Assert.Equal(starts ? LevelManager.GameState.INGAME : LevelManager.GameState.NOTIFICATION, HexGameHarness.State);
        Assert.Equal(starts, !game.Manager._paused);
        Assert.False(game.Host.Scene.Find("NotificationPanel") is not null && starts, "the messages still show");
        Assert.Equal(clears, game.Grid.ClearCount);
        // With no clears the expected score is 0, so one line serves all four cases.
        Assert.Equal(clears * points, game.Score.Score);

        // The tap that started play cleared once: nothing of it is kept for after the input lock.
        Assert.False(game.Grid.TapKept);
        // Two seconds outlast the one-second lock, so a tap still waiting would show up here as
        // another clear.
        game.Host.RunFor(2f);
        Assert.Equal(clears, game.Grid.ClearCount);
    }

    [Fact]
    public void A_panel_over_the_tube_stops_it_turning()
    {
        var game = new HexGameHarness(seed: 7);
        game.WaitForPlay();
        game.Host.Click("PauseButton");
        float before = TurnDegrees(game.Grid);
        game.Host.Input.Hold(Key.Left);
        // Thirty frames would turn a free tube by about 20°; the exact comparison after them
        // allows no movement at all.
        game.Host.Step(30);
        Assert.Equal(before, TurnDegrees(game.Grid));

        // The buy panel lets the clock run but covers the tube just the same.
        game.Host.Input.Release(Key.Left);
        game.Host.Click("Resume");
        game.Host.Click("BuyButton");
        Assert.Equal(LevelManager.GameState.BUY, HexGameHarness.State);
        game.Host.Input.Hold(Key.Left);
        game.Host.Step(30);
        Assert.Equal(before, TurnDegrees(game.Grid));

        // So does the notice about saved progress put right, which has a backdrop of its own.
        game.Host.Input.Release(Key.Left);
        game.Host.Click("CloseBuy");
        // The panel is switched on directly, so no bad saved value is needed to bring it up.
        game.Host.Scene.FindComponent<Quartet.Shell.SaveNotice>()!.recoveredPanel!.SetActive(true);
        game.Host.Input.Hold(Key.Left);
        game.Host.Step(30);
        Assert.Equal(before, TurnDegrees(game.Grid));
    }

    [Fact]
    public void A_booster_press_during_the_start_messages_does_nothing_and_the_same_press_in_play_runs()
    {
        // Seed 7: a fresh store, five rubies from the first-run values.
        var store = new MemorySettingsStore();
        store.SetInt("ruby", 5);
        var game = new HexGameHarness(store, seed: 7);
        game.Host.Step();
        game.Host.Click("RubyButton");
        Assert.False(game.Boosters.RubyRunning);
        // The wait would catch a run that starts late instead of at the press.
        game.Host.RunFor(1f);
        Assert.Equal(0, game.Grid.ClearCount);
        Assert.Equal(5, store.GetInt("ruby"));

        game.WaitForPlay();
        game.Host.Click("RubyButton");
        Assert.True(game.Boosters.RubyRunning);
    }

    [Fact]
    public void A_second_press_during_a_run_doubles_its_rate_but_it_still_clears_26_groups_and_costs_one()
    {
        // Seed 11, a target out of reach: the run is never cut short by a win.
        var store = new MemorySettingsStore();
        store.SetInt("ruby", 3);
        store.SetString("levelMinValueToCross", "1000000");
        var game = new HexGameHarness(store, seed: 11);
        game.WaitForPlay();
        game.Host.Click("RubyButton");
        game.Host.RunFor(0.5f);
        game.Host.Click("RubyButton");
        // The limit is counted from the second press and tests the faster rate; the count of 26
        // then shows that the run ended sooner without losing any clears.
        Assert.True(game.Host.RunUntil(() => !game.Boosters.RubyRunning, 3.75f), "the run did not end early");
        Assert.Equal(26, game.Grid.ClearCount);
        // From 3 rubies to 2: the second press was not paid for.
        Assert.Equal(2, store.GetInt("ruby"));
        // A further second would reveal clears still pending after the run reported its end.
        game.Host.RunFor(1f);
        Assert.Equal(26, game.Grid.ClearCount);
    }

    [Fact]
    public void A_booster_step_never_draws_the_first_registered_tile()
    {
        var random = new Quartet.Platform.Randomness.GameRandom(5);
        var drawn = new HashSet<int>();
        // 216 is 36 lines of 6 tiles. Spread over the 215 indices left, 5000 draws come to about
        // 23 each, enough to fill the set, so its count and maximum show the range to be 1 to 215.
        for (int i = 0; i < 5000; i++)
        {
            drawn.Add(HexBoosters.Draw(random, 216));
        }

        Assert.DoesNotContain(0, drawn);
        Assert.Equal(215, drawn.Count);
        Assert.InRange(drawn.Max(), 215, 215);
    }

    [Theory]
    // A first run reads the shared "level" as 0: it is level 1 here, shown so.
    [InlineData("0", 1)]
    [InlineData("-4", 1)]
    [InlineData("1", 1)]
    [InlineData("3", 3)]
    public void A_stored_level_below_1_is_level_1_and_every_level_counts_only_its_own_points(string stored, int level)
    {
        // Seed 7; a running score of 7000 already over the 6000 target, which must not count.
        var store = new MemorySettingsStore();
        store.SetString("level", stored);
        store.SetString("score", "7000");
        var game = new HexGameHarness(store, seed: 7);
        game.Host.Step();
        Assert.Equal(level, game.Manager._levelNumber);
        UiLabel message = game.Host.Scene.Find("NotificationText")!.GetComponent<UiLabel>()!;
        Assert.Equal("Level " + level, message.Text);

        game.WaitForPlay();

        // A number out of its range is put right and said so; the notice lies over the tube until closed.
        if (game.Host.Scene.Find("RecoveredNotice") is not null)
        {
            game.Host.Click("RecoveredOk");
        }

        // These frames run in play, so a win check that counted the stored 7000 would have had its
        // chance to end the level.
        game.Host.Step(3);
        Assert.Equal(LevelManager.GameState.INGAME, HexGameHarness.State);
        Assert.Equal(0, game.Manager._tempScore);

        Tile tile = game.FrontTile(2);
        int points = HexScoring.Points(game.GroupSize(tile));
        game.Host.Tap(game.ScreenOf(tile));
        // The tap adds to two counts: the running score goes on from 7000, while _tempScore, the
        // level's own, starts from 0.
        Assert.Equal(7000 + points, game.Score.Score);
        Assert.Equal(points, game.Manager._tempScore);
        Assert.Equal(LevelManager.GameState.INGAME, HexGameHarness.State);
    }

    [Fact]
    public void A_lost_level_1_is_still_level_1_and_a_retry_keeps_the_arena_as_the_loss_left_it()
    {
        var store = new MemorySettingsStore();
        store.SetString("level", "0");
        store.SetFloat("levelTimeToCross", 2f);
        var game = new HexGameHarness(store, seed: 7);
        game.WaitForPlay();
        Tile[] arena = game.Grid.items;
        // The kinds are copied out as values, because the same tile objects are read again after
        // the retry.
        int[] kinds = arena.Select(t => t.GetTileType()).ToArray();
        Assert.True(game.Host.RunUntil(() => HexGameHarness.State == LevelManager.GameState.LOSE, 3f));
        Assert.Equal(1, game.Manager._levelNumber);

        // The panel can come up later than the change to LOSE, so it gets a wait of its own.
        Assert.True(game.Host.RunUntil(() => game.Host.Scene.Find("HexLosePanel") is not null, 3f));
        game.Host.Click("Retry");
        game.Host.Step(2);
        // The same array with live tiles: an arena built anew would fail here even if its kinds
        // happened to match.
        Assert.Same(arena, game.Grid.items);
        Assert.All(arena, t => Assert.False(t.IsDestroyed));
        Assert.Equal(kinds, arena.Select(t => t.GetTileType()));
        game.WaitForPlay();
        Assert.Equal(1, game.Manager._levelNumber);
    }

    [Fact]
    public void A_tap_during_the_input_lock_is_kept_and_acted_on_once_when_the_lock_ends()
    {
        var game = new HexGameHarness(seed: 7);
        game.WaitForPlay();
        Tile tile = game.FrontTile(2);
        // The screen point is kept for the later taps, which act on whichever tile lies there by
        // then.
        Vector2 at = game.ScreenOf(tile);
        game.Host.Tap(at);
        Assert.Equal(1, game.Grid.ClearCount);

        game.Host.RunFor(0.3f);
        Assert.False(game.Grid.InputOpen);
        // About 0.7 s of the lock is left at this tap, so the 0.8 s allowed below is enough for it
        // to act.
        game.Host.Tap(at);
        Assert.Equal(1, game.Grid.ClearCount);
        Assert.True(game.Grid.TapKept);

        // The lock ends 1 s after the first clear; the kept tap clears there then, once.
        Assert.True(game.Host.RunUntil(() => game.Grid.ClearCount == 2, 0.8f), "the kept tap was dropped");
        Assert.False(game.Grid.TapKept);
        game.Host.RunFor(2f);
        Assert.Equal(2, game.Grid.ClearCount);

        // A drag to turn the tube after a kept tap takes the tap back.
        game.Host.Tap(at);
        // The lock from the second clear ran out during the 2 s, so this tap clears at once and
        // starts a new lock; the next tap falls inside it and is kept.
        Assert.Equal(3, game.Grid.ClearCount);
        game.Host.Tap(at);
        Assert.True(game.Grid.TapKept);
        game.Host.Drag(new Vector2(150, 520), new Vector2(350, 520));
        Assert.False(game.Grid.TapKept);
        game.Host.RunFor(2f);
        Assert.Equal(3, game.Grid.ClearCount);
    }

    [Fact]
    public void A_tap_that_ends_the_start_messages_inside_the_input_lock_is_kept_and_clears_once_when_the_lock_ends()
    {
        var store = new MemorySettingsStore();
        // A target of 10 is low enough for the first clear to win the level.
        store.SetString("levelMinValueToCross", "10");
        var game = new HexGameHarness(store, seed: 7);
        game.WaitForPlay();
        game.Host.Tap(game.ScreenOf(game.FrontTile(1)));
        game.Host.Step();
        Assert.Equal(LevelManager.GameState.WIN, HexGameHarness.State);

        // The next level's messages come up while the winning clear still holds input locked.
        game.Manager.restartNotifications();
        game.Host.Step();
        // The lock comes from the clear and not from the level, so bringing up the next messages
        // doesn't lift it.
        Assert.False(game.Grid.InputOpen);
        // This tap does two jobs at different times: it ends the messages at once, while its clear
        // waits for the lock, so the count stays at 1 for now.
        game.Host.Tap(game.ScreenOf(game.FrontTile(2)));
        Assert.Equal(LevelManager.GameState.INGAME, HexGameHarness.State);
        Assert.Equal(1, game.Grid.ClearCount);
        Assert.True(game.Grid.TapKept);

        Assert.True(game.Host.RunUntil(() => game.Grid.ClearCount == 2, 1f), "the kept tap was dropped");
        game.Host.RunFor(2f);
        Assert.Equal(2, game.Grid.ClearCount);
    }

    [Fact]
    public void A_cleared_tile_stays_hidden_for_half_a_second_then_slides_in_and_input_returns_after_1_second()
    {
        var game = new HexGameHarness(seed: 7);
        game.WaitForPlay();
        Tile tile = game.FrontTile(2);
        game.Host.Tap(game.ScreenOf(tile));
        // By now the cleared tile has been moved to its entry point, at least 7 × 0.96 = 6.72
        // along z; the 1e-3 allows for rounding.
        float entry = tile.Transform.LocalPosition.Z;
        Assert.True(entry >= (7 * 0.96f) - 1e-3f, $"the leaving tile is at {entry}");
        // The tile's idx is read after the clear, so this is the slot it will slide to, not the
        // one it left.
        float slot = HexLayout.SlotPosition(tile.idx, 0.96f).Z;

        // 1 frame after the clear already ran; these are whole seconds after it.
        game.Host.RunFor(0.4f - (1f / 60f));
        Assert.False(tile.IsBodyShown);
        Assert.Equal(entry, tile.Transform.LocalPosition.Z);

        game.Host.RunFor(0.2f);
        Assert.True(tile.IsBodyShown);
        float moving = tile.Transform.LocalPosition.Z;
        Assert.True(moving < entry && moving > slot, $"at 0.6 s the tile is at {moving}, not between {entry} and {slot}");

        // 0.4 + 0.2 + 0.333 = 0.933 s, still inside the lock; the next 0.1 s brings the time to
        // 1.033 s, just past its end.
        game.Host.RunFor(0.333f);
        Assert.False(game.Grid.InputOpen);
        game.Host.RunFor(0.1f);
        Assert.True(game.Grid.InputOpen);
        Assert.Equal(slot, tile.Transform.LocalPosition.Z, 4);
    }

    [Fact]
    public void A_refill_gives_each_leaving_tile_a_new_kind_drawn_in_line_order()
    {
        // Seed 7 lays out the arena; then the engine's random is set to seed 42 and the draws replayed.
        var game = new HexGameHarness(seed: 7);
        game.WaitForPlay();
        Grid grid = game.Grid;
        foreach (Tile t in grid.items)
        {
            t.SetTileType(t.lineScript!.idx % 2 == 0 && t.idx == 0 ? 0 : 1 + (t.lineScript.idx % 2));
        }

        // Slot 0 of every even line is kind 0: each is a group of one.
        Tile tapped = grid.TileAt(4, 0)!;
        int kinds = tapped.KindCount;
        // Reseeding comes after the layout, so that the refill makes the first draw from seed 42.
        // The replay holds as long as the engine's random follows the sequence of System.Random
        // and nothing else draws before the refill.
        game.Host.Engine.Random.Reseed(42);
        var script = new Random(42);
        grid.DoAutoClear(tapped);

        Assert.Equal(script.Next(0, kinds), tapped.GetTileType());
        // The cleared tile object is used again at the end of its line, slot 5, while the five
        // tiles of kind 1 close up into slots 0 to 4.
        Assert.Equal(5, tapped.idx);
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, Enumerable.Range(0, 5).Select(s => grid.TileAt(4, s)!.GetTileType()));
    }

    /// <summary>Whether the ray through a screen point meets a tile's top face (as the plain ray cast saw it).</summary>
    private static bool RayMeetsTopFace(HexGameHarness game, Vector2 screen)
    {
        Ray ray = game.Camera.ScreenPointToRay(screen);
        // Something must be hit within the ray's length, it must belong to a tile, and the point
        // must be on the top face, so a hit on a tile's side gives false. The tile check comes
        // before the cast, which a collider of another shape would fail.
        return Physics3D.Raycast(game.Host.Scene, ray, Grid.RayLength, out RaycastHit3D hit)
            && hit.Collider.SceneObject.GetComponent<Tile>() is not null
            && HexFacePick.OnTop((PrismCollider3D)hit.Collider, hit.Point);
    }

    /// <summary>
    /// BetweenLines pairs the same slot on two neighbouring lines; BetweenSlots pairs two
    /// neighbouring slots on one line.
    /// </summary>
    public enum Border
    {
        BetweenLines,
        BetweenSlots,
    }

    [Theory]
    [InlineData(Border.BetweenLines, 1)]
    [InlineData(Border.BetweenLines, 3)]
    [InlineData(Border.BetweenSlots, 1)]
    [InlineData(Border.BetweenSlots, 3)]
    public void A_tap_on_a_border_picks_the_nearest_face_of_the_two_tiles_beside_it(Border border, int slot)
    {
        var game = new HexGameHarness(seed: 7);
        game.WaitForPlay();
        Tile a = game.FrontTile(slot);
        int line = a.lineScript!.idx;
        Tile b = border == Border.BetweenSlots
            ? game.Grid.TileAt(line, slot + 1)!
            : game.Grid.TileAt((line + 1) % 36, slot)!;
        // Local (0, Height, 0) lies on a tile's top face, above its origin; the point halfway
        // between two such points falls on the border.
        Vector3 ta = a.Transform.TransformPoint(new Vector3(0, HexTemplates.Height, 0));
        Vector3 tb = b.Transform.TransformPoint(new Vector3(0, HexTemplates.Height, 0));
        Vector2 between = game.Host.WorldToScreen((ta + tb) / 2f);

        // Guards the test itself: if the point were on a face, a plain ray cast would find the
        // tile and the border rule would go untested.
        Assert.False(RayMeetsTopFace(game, between), "the point is on a face, not a border");
        Tile? picked = game.Grid.PickTile(between);
        Assert.True(picked == a || picked == b, $"picked {picked?.lineScript?.idx}.{picked?.idx}, not one of the two tiles beside the border");

        // Measured on the tile PickTile chose, and before the tap, so the score shows whether the
        // tap cleared the group of that same tile.
        int size = game.GroupSize(picked!);
        game.Host.Tap(between);
        Assert.Equal(HexScoring.Points(size), game.Score.Score);
    }

    [Fact]
    public void A_tap_on_the_seam_at_canvas_345_480_clears_a_group()
    {
        // Seed 7, the tube as it stands at the start: this point lies between tiles.
        var game = new HexGameHarness(seed: 7);
        game.WaitForPlay();
        var seam = new Vector2(345, 480);
        // If the layout for this seed shifts, this check fails first and tells that the point no
        // longer lies between tiles.
        Assert.False(RayMeetsTopFace(game, seam));
        game.Host.Tap(seam);
        Assert.Equal(1, game.Grid.ClearCount);
        Assert.True(game.Score.Score > 0);
    }

    [Fact]
    public void A_tap_beside_the_tube_picks_nothing()
    {
        var game = new HexGameHarness(seed: 7);
        game.WaitForPlay();
        // The search for the nearest face must have a limit: this far to the left it has to give
        // null instead of reaching for the closest tile.
        Assert.Null(game.Grid.PickTile(new Vector2(10, 480)));
        game.Host.Tap(new Vector2(10, 480));
        Assert.Equal(0, game.Grid.ClearCount);
    }
}
