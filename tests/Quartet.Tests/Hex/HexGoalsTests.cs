/*
 * Plays the hex scene on a headless host and checks what the player sees of the goals. A test
 * fills a settings store first if it needs a certain level, target or time, because the harness
 * loads the scene in its constructor. It then acts through taps, the pointer, the countdown or the
 * grid, steps the host, and reads labels, pictures and positions back from scene objects found by
 * name. The game state and the pause flag are static on LevelManager and so common to every
 * harness, and the shared xUnit collection keeps these tests from running in parallel with others
 * in it.
 */
using System.Numerics;
using Quartet.Hex;
using Quartet.Platform.Drawing;
using Quartet.Platform.Storage;
using Quartet.Platform.UI;

namespace Quartet.Tests.Hex;

/// <summary>What the hex game shows of its goals: stars and bests, the target on the panels, the time running out, the boosters at work.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class HexGoalsTests
{
    /// <summary>
    /// The rows stand on both sides of each step: with a target of 6000, one star begins at 6000
    /// itself, two at 6300 (5% over) and three at 6900 (15% over). A target of 0 must still give an
    /// answer, and 10 points over it earn three stars.
    /// </summary>
    [Theory]
    [InlineData(5999, 6000, 0)]
    [InlineData(6000, 6000, 1)]
    [InlineData(6299, 6000, 1)]
    [InlineData(6300, 6000, 2)]
    [InlineData(6899, 6000, 2)]
    [InlineData(6900, 6000, 3)]
    [InlineData(10, 0, 3)]
    public void Stars_come_from_the_points_over_the_target(int points, int target, int stars)
    {
        Assert.Equal(stars, HexLevelRecord.Stars(points, target));
    }

    /// <summary>
    /// The label is looked up under the panel, not in the whole scene. The panel must already
    /// exist, since a missing panel or label ends in a null reference instead of a failed
    /// assertion, so callers wait for the panel first.
    /// </summary>
    private static string Text(HexGameHarness game, string panel, string label) =>
        game.Host.Scene.Find(panel)!.Transform.Find(label)!.SceneObject.GetComponent<UiLabel>()!.Text;

    [Fact]
    public void A_win_shows_its_points_target_and_stars_and_keeps_the_best_of_the_level()
    {
        // Seed 7, level 3 with a target of 10: the first tap wins it.
        var store = new MemorySettingsStore();
        // The level and target are stored as strings but the best as an int. A lone tile already
        // scores 10, so any first tap reaches the target and beats the stored best of 5.
        store.SetString("level", "3");
        store.SetString("levelMinValueToCross", "10");
        store.SetInt(HexLevelRecord.BestKey(3), 5);
        var game = new HexGameHarness(store, seed: 7);
        game.WaitForPlay();
        Tile tile = game.FrontTile(2);
        // Worked out before the tap, because GroupSize reads the kinds now on the grid and the
        // clear changes them.
        int points = HexScoring.Points(game.GroupSize(tile));
        game.Host.Tap(game.ScreenOf(tile));
        Assert.True(game.Host.RunUntil(() => game.Host.Scene.Find("HexWinPanel") is not null, 3f), "no win panel");

        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(game, "HexWinPanel", "WinPointsValue"));
        Assert.Equal("10", Text(game, "HexWinPanel", "WinTargetValue"));
        int stars = HexLevelRecord.Stars(points, 10);
        Assert.Equal(stars, game.Manager.WonStars);
        // Counts the gold pictures among Star1 to Star3, so the panel must agree with the number
        // the manager holds and not merely show three images.
        Assert.Equal(stars, Enumerable.Range(1, 3).Count(i => game.Host.Scene.Find("HexWinPanel")!.Transform.Find("Star" + i)!.SceneObject.GetComponent<UiImage>()!.Picture == "starGold"));
        Assert.Equal(points, store.GetInt(HexLevelRecord.BestKey(3)));
        Assert.Equal(stars, store.GetInt(HexLevelRecord.StarsKey(3)));
        Assert.Equal("New best on level 3!", Text(game, "HexWinPanel", "BestLine"));

        // A lower best stays as it was, and the panel says what it is.
        var again = new MemorySettingsStore();
        again.SetString("level", "3");
        again.SetString("levelMinValueToCross", "10");
        // This best lies above what the tap scores, so the win must leave the stored value alone
        // and the panel must use its other sentence. The first game is not stepped again once the
        // second is built, as both share the static state.
        again.SetInt(HexLevelRecord.BestKey(3), 99999);
        var second = new HexGameHarness(again, seed: 7);
        second.WaitForPlay();
        second.Host.Tap(second.ScreenOf(second.FrontTile(2)));
        Assert.True(second.Host.RunUntil(() => second.Host.Scene.Find("HexWinPanel") is not null, 3f));
        Assert.Equal(99999, again.GetInt(HexLevelRecord.BestKey(3)));
        Assert.Equal("Best on level 3: 99999", Text(second, "HexWinPanel", "BestLine"));
    }

    [Fact]
    public void The_lose_panel_shows_the_target_beside_the_points()
    {
        var store = new MemorySettingsStore();
        store.SetString("levelMinValueToCross", "6400");
        // Two seconds leave room for one tap, which must fall short of 6400 or the win panel would
        // come instead. The wait below allows 4, longer than the level itself.
        store.SetFloat("levelTimeToCross", 2f);
        var game = new HexGameHarness(store, seed: 7);
        game.WaitForPlay();
        game.Host.Tap(game.ScreenOf(game.FrontTile(2)));
        Assert.True(game.Host.RunUntil(() => game.Host.Scene.Find("HexLosePanel") is not null, 4f), "no lose panel");
        Assert.Equal("6400", Text(game, "HexLosePanel", "LoseTargetValue"));
        Assert.Equal(game.Manager.LostPoints.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(game, "HexLosePanel", "ScoreValue"));
    }

    [Fact]
    public void The_time_bar_follows_the_countdown_and_warms_and_pulses_in_the_last_10_seconds()
    {
        var game = new HexGameHarness(seed: 7);
        game.WaitForPlay();
        HexHud hud = game.Host.Scene.Find("HexHud")!.GetComponent<HexHud>()!;
        UiSlider bar = game.Host.Scene.Find("TimeBar")!.GetComponent<UiSlider>()!;
        // Taken before the countdown is touched, so the later checks compare with the bar's own
        // resting colour and not with a fixed value.
        Rgba calm = bar.Fill;

        game.Manager.countdown = 10.5f;
        game.Host.Step();
        Assert.False(hud.Alarming);
        Assert.Equal(calm, bar.Fill);
        Assert.Equal(100f, bar.MaxValue);
        // The bar may run ahead of the countdown by up to 100 / 80 = 1.25 but never behind it:
        // just under 10.5 left, a value up to about 11.7 passes.
        Assert.InRange(bar.Value, game.Manager.countdown, game.Manager.countdown + (100f / 80f));

        // Just after a whole second passes the colour is at its brightest, a third of a second later back to warm.
        game.Manager.countdown = 9.98f;
        game.Host.Step();
        Assert.True(hud.Alarming);
        Rgba flash = bar.Fill;
        // 9.6 is 0.4 after the whole second at 10, past the third of a second the flash lasts, so
        // the fill must be exactly the alarm colour again.
        game.Manager.countdown = 9.6f;
        game.Host.Step();
        Assert.Equal(HexHud.Alarm, bar.Fill);
        Assert.NotEqual(flash, bar.Fill);
        Assert.Equal(bar.Fill, game.Host.Scene.Find("TimeValue")!.GetComponent<UiLabel>()!.Color);

        // Raising the time again must bring back the calm colour, which shows that the alarm
        // follows the countdown and does not latch.
        game.Manager.countdown = 50f;
        game.Host.Step();
        Assert.False(hud.Alarming);
        Assert.Equal(calm, bar.Fill);
    }

    [Theory]
    [InlineData("RubyButton", HexHud.RubyTip)]
    [InlineData("DiamondButton", HexHud.DiamondTip)]
    public void Resting_the_pointer_on_a_booster_says_what_it_does(string button, string tip)
    {
        var game = new HexGameHarness(seed: 7);
        game.Host.Step();
        // The same label object is kept for the whole test, so its hidden, shown and hidden states
        // are read from one reference.
        UiLabel label = game.Host.Scene.Objects.First(o => o.Name == "BoosterTip").GetComponent<UiLabel>()!;
        Assert.False(label.SceneObject.ActiveSelf);

        // The pointer only moves and is not pressed, so resting on the button must be enough to
        // show the tip without starting the booster.
        game.Host.Input.MoveTo(game.Host.Scene.Find(button)!.GetComponent<UiButton>()!.ScreenRect.Center);
        game.Host.Step(2);
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal(tip, label.Text);

        game.Host.Input.MoveTo(new Vector2(270, 500));
        game.Host.Step(2);
        Assert.False(label.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Every_booster_clear_begins_on_a_tile_facing_the_player()
    {
        // Seed 11, a target out of reach, the tube turned a little so no line faces straight on.
        var store = new MemorySettingsStore();
        // Keeps the booster's points from winning the level, which would cut the run short.
        store.SetString("levelMinValueToCross", "1000000");
        var game = new HexGameHarness(store, seed: 11);
        game.WaitForPlay();
        // 0.3 radians is about 17.2 degrees, not a multiple of the 10 degrees between the 36
        // lines.
        game.Grid.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        Vector3 eye = game.Camera.Transform.Position;
        int checkedClears = 0;
        // Does nothing until ClearCount has moved since the last check. LastTouched holds just the
        // latest starting tile, so this must run between any two clears, or the earlier one would
        // go unchecked.
        void CheckNewClears()
        {
            if (game.Grid.ClearCount == checkedClears)
            {
                return;
            }

            // Its face seen from the eye where the tile stood in its line (it has since left for the far end).
            checkedClears = game.Grid.ClearCount;
            Tile t = game.Grid.LastTouched!;
            // TransformNormal ignores translation, so the tile's up direction can still be used
            // after the tile has moved away; only its position has to be rebuilt from the line. A
            // positive dot product below means the eye is on the outer side of the face.
            Vector3 up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, t.Transform.WorldMatrix));
            Vector3 face = t.lineScript!.Transform.Position + (up * HexTemplates.Height) + (Axis(game) * 0.96f * 2.5f);
            Assert.True(Vector3.Dot(up, eye - face) > 0, $"clear {checkedClears} began on the far side");
        }

        game.Host.Input.PointerDown(game.Host.Scene.Find("RubyButton")!.GetComponent<UiButton>()!.ScreenRect.Center);
        // The step between press and release lets the game see the button held before it is let
        // go.
        game.Host.Step();
        game.Host.Input.PointerUp();
        // RubyRunning may still be false right after the release, so frame 0 is let through
        // regardless. The limit of 300 frames ends the loop if the run never stops.
        for (int frame = 0; frame < 300 && (game.Boosters.RubyRunning || frame == 0); frame++)
        {
            CheckNewClears();
            game.Host.Step();
            Assert.True(game.Grid.ClearCount - checkedClears <= 1, "two clears in one frame");
        }

        // The loop checks before it steps, so a clear made in the last step is still waiting here.
        CheckNewClears();
        // The exact count for this seed also proves that the facing check really ran, since a run
        // without clears would pass it.
        Assert.Equal(26, checkedClears);
    }

    /// <summary>
    /// The tube's own Z axis in world space, so it follows any turn given to the grid.
    /// </summary>
    private static Vector3 Axis(HexGameHarness game) =>
        Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, game.Grid.Transform.WorldMatrix));

    [Fact]
    public void The_badge_of_a_big_clear_stands_at_the_group()
    {
        var game = new HexGameHarness(seed: 7);
        game.WaitForPlay();
        Grid grid = game.Grid;
        Tile front = game.FrontTile(2);
        int line = front.lineScript!.idx;

        // A ring of 12 of one kind in slot 2 from the front line on, the rest of two other kinds.
        foreach (Tile t in grid.items)
        {
            int l = t.lineScript!.idx;
            bool ring = t.idx == 2 && ((l - line + 36) % 36) < 12;
            t.SetTileType(ring ? 0 : 1 + ((t.idx + l) % 2));
        }

        // Read before the clear, which moves the tile.
        Vector3 at = front.Transform.Position;
        grid.DoAutoClear(front);
        game.Host.Step();
        Quartet.Platform.Scenes.SceneObject badge = game.Host.Scene.Find("HexAwesome")!;
        Assert.True(Vector3.Distance(badge.Transform.Position, at) < 2f, $"the badge stands at {badge.Transform.Position}, the group at {at}");
    }
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void The_badge_of_a_big_clear_at_the_tube_s_edge_stays_whole_inside_the_window(int side)
    {
        var game = new HexGameHarness(seed: 7);
        game.WaitForPlay();
        Grid grid = game.Grid;
        Vector3 eye = game.Camera.Transform.Position;

        // The tile of slot 2 farthest to that side that still shows its face.
        Tile edge = game.FrontTile(2);
        foreach (Tile t in grid.items)
        {
            Vector3 up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, t.Transform.WorldMatrix));
            // Faces seen almost edge-on are left out by the 0.1. Multiplying by side lets one
            // comparison serve both directions: for -1, a tile at X 200 against 260 gives -1 * -60
            // = 60 and replaces it.
            if (t.idx == 2 && Vector3.Dot(up, Vector3.Normalize(eye - t.Transform.Position)) > 0.1f
                && side * (game.ScreenOf(t).X - game.ScreenOf(edge).X) > 0)
            {
                edge = t;
            }
        }

        // Its line and the two beside it, 18 tiles of one kind; the rest of two other kinds.
        int line = edge.lineScript!.idx;
        foreach (Tile t in grid.items)
        {
            // Distance round the tube, where 35 is the line just before, so the three lines also
            // join across the seam.
            int d = (t.lineScript!.idx - line + 36) % 36;
            t.SetTileType(d is 0 or 1 or 35 ? 0 : 1 + ((t.idx + t.lineScript.idx) % 2));
        }

        Vector2 group = game.ScreenOf(edge);
        grid.DoAutoClear(edge);
        game.Host.Step();
        Vector3 badge = game.Host.Scene.Find("HexAwesome")!.Transform.Position;

        // The picture is 4 units wide and grows by a quarter: 2.5 units either side of its middle at the most.
        float left = game.Host.WorldToScreen(badge - new Vector3(2.5f, 0, 0)).X;
        float right = game.Host.WorldToScreen(badge + new Vector3(2.5f, 0, 0)).X;
        Assert.True(left >= 0f && right <= 540f, $"the badge spans {left:0} to {right:0} px of the 540 px window");
        // Being moved inside the window must not carry the badge far from the tiles it belongs to.
        Assert.True(Vector2.Distance(game.Host.WorldToScreen(badge), group) < 250f, "the badge left its group");
    }
}
