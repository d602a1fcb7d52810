/*
 * Plays the pipe game and the main menu on a headless host, sending clicks and slides and stepping
 * frames by hand, so movement and colour can be checked frame by frame. The game tests build a
 * PipeGameHarness over small in-memory maps, open a level, wait for play and then slide a tile
 * from one cell to another. The credits test needs no board, so it loads the menu scene on a
 * HeadlessHost directly. Progress and settings come from a MemorySettingsStore filled before the
 * harness is built.
 */
using System.Numerics;
using Quartet.Pipes;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Resources;
using Quartet.Platform.Storage;
using Quartet.Platform.UI;
using Quartet.Scenes;

namespace Quartet.Tests.Pipes;

/// <summary>The small manners of the pipe game and the menu: locked levels, undo, the last seconds, panels.</summary>
[Collection(PipeSceneCollection.Name)]
public class PipeUxTests
{
    /// <summary>
    /// Each map is 2 x 2. The first text row is the upper one, y = 1, so the tile with code 1
    /// starts at (0, 1), and sliding it to (1, 1) wins the level.
    /// </summary>
    private static MemoryResources TwoMaps() => new MemoryResources()
        .Add("Maps/map1", "1,0,\n4,6,")
        .Add("Maps/map2", "1,0,\n4,6,");

    [Fact]
    public void A_locked_level_shakes_and_says_which_win_opens_it()
    {
        var game = new PipeGameHarness(TwoMaps());
        UiButton level2 = game.Menu.LevelButtons[1];
        float rest = level2.Rect.X;
        game.Host.Click("Level2");

        Assert.True(game.IsActive("LockedNote"));
        Assert.Equal("Level 2 opens when you win level 1", game.Find("LockedText").GetComponent<UiLabel>()!.Text);
        // Thirty frames must hold the whole shake: X has to swing by more than 6 and then stand
        // exactly at its resting value again.
        var xs = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            game.Host.Step();
            xs.Add(level2.Rect.X);
        }

        Assert.True(xs.Max() - xs.Min() > 6, "the button did not shake");
        Assert.Equal(rest, level2.Rect.X);
        game.Host.RunFor(3f);
        Assert.False(game.IsActive("LockedNote"));
        // No tiles means the click on the locked button never built a level.
        Assert.Empty(game.Board.tiles);
    }

    [Fact]
    public void Next_level_after_the_last_map_goes_back_to_the_list()
    {
        var store = new MemorySettingsStore();
        // A stored level of 1 counts as level 1 won, which unlocks level 2, the last of the two
        // maps.
        store.SetString("level", "1");
        var game = new PipeGameHarness(TwoMaps(), store);
        game.OpenLevel(2);
        game.WaitForPlay();
        game.Slide(0, 1, 1, 1);
        Assert.True(game.Host.RunUntil(() => game.IsActive("WinPanel"), 2f));
        game.Host.Click("WinNext");
        Assert.True(game.Host.RunUntil(() => game.IsActive("LevelList"), 1f));
        Assert.All(game.Board.tiles, t => Assert.True(t.IsDestroyed));
        Assert.False(game.Board.HasLevel);
    }

    [Fact]
    public void Undo_slides_the_tile_back_to_its_cell()
    {
        var game = new PipeGameHarness(new MemoryResources().Add("Maps/map1", "1,0,0,\n4,2,2,"));
        game.OpenLevel(1);
        game.WaitForPlay();
        game.Slide(0, 1, 2, 1);
        Assert.Equal(1, game.Code(2, 1));
        var tile = game.Board.TileAt(2, 1)!;
        // Both cell positions are taken before the undo, as the ends between which the glide is
        // measured.
        Vector2 start = game.Board.gridPositions[2, 1], home = game.Board.gridPositions[0, 1];

        // The board's codes change back at once while the picture follows over some frames. After
        // three frames the tile must be strictly between the two cells, and after a further 0.3
        // seconds it must be home.
        game.Assist.Undo();
        Assert.Equal(1, game.Code(0, 1));
        game.Host.Step(3);
        float x = tile.Transform.Position.X;
        Assert.True(x < start.X && x > home.X, $"the tile jumped straight to its cell ({x} between {home.X} and {start.X})");
        game.Host.RunFor(0.3f);
        Assert.Equal(home.X, tile.Transform.Position.X, 4);
        Assert.False(game.Assist.Gliding);
    }

    [Fact]
    public void The_last_ten_seconds_turn_the_time_warm_and_pulse_and_an_open_win_panel_dims_the_bar()
    {
        var store = new MemorySettingsStore();
        // Thirty seconds keeps the start of play outside the alarm, so the calm colour can be
        // checked first.
        store.SetFloat("levelTimeToCross", 30f);
        var game = new PipeGameHarness(TwoMaps(), store);
        var hud = game.Host.Scene.Find("HUD")!.GetComponent<PipeHud>()!;
        UiLabel time = game.Board._TimeText!;
        var calm = time.Color;
        game.OpenLevel(1);
        game.WaitForPlay();
        Assert.Equal(calm, time.Color);

        // Setting the countdown directly skips the wait. More than five distinct colours tell a
        // pulse from a single change to a warm colour.
        game.Board.countdown = 9.5f;
        var colours = new HashSet<Rgba>();
        for (int i = 0; i < 90; i++)
        {
            game.Host.Step();
            colours.Add(time.Color);
        }

        Assert.True(hud.Alarming);
        Assert.DoesNotContain(calm, colours);
        Assert.True(colours.Count > 5, "the time does not pulse");

        // The level is won while the alarm is running, so the panel has to end the alarm as well
        // as dim the bar.
        game.Slide(0, 1, 1, 1);
        Assert.True(game.Host.RunUntil(() => game.IsActive("WinPanel"), 2f));
        game.Host.Step();
        Assert.False(hud.Alarming);
        Assert.True(time.Color.A < 100 && game.Board._leveltext!.Color.A < 100, "the bar is not dimmed behind the panel");
        game.Host.Click("WinContinue");
        game.Host.Step();
        Assert.Equal(calm, time.Color);
    }

    [Fact]
    public void A_click_beside_the_credits_closes_them_and_a_click_on_them_does_not()
    {
        var host = new HeadlessHost(resources: TwoMaps());
        QuartetScenes.Register(host.Engine);
        host.Load(QuartetScenes.MainMenu);
        host.Click("Credits");
        Assert.NotNull(host.Scene.Find("CreditsPanel"));
        RectF panel = host.Scene.Find("CreditsPanel")!.GetComponent<UiPanel>()!.ScreenRect;
        host.Step(2);
        // Y grows downwards: 40 below the top edge is on the panel, while 60 past Bottom is beside
        // it.
        host.Tap(new Vector2(panel.X + (panel.Width / 2), panel.Y + 40));
        Assert.NotNull(host.Scene.Find("CreditsPanel"));
        host.Tap(new Vector2(panel.X + (panel.Width / 2), panel.Bottom + 60));
        Assert.Null(host.Scene.Find("CreditsPanel"));
        Assert.Null(host.Scene.Find("Tint"));
    }
}
