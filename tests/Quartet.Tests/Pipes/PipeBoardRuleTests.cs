/*
 * Pins exact numbers and tie-breaks of the pipe board: where cells lie, which way a diagonal drag
 * goes, where a release snaps, and when a win counts. Each test builds a fresh headless game from
 * small in-memory maps, then either drags with the pointer or writes tiles straight into the
 * decoder. In map text the top row comes first, while y counts up from the bottom, so the last
 * line is y = 0. The flow state is static, so the class joins the collection that keeps such tests
 * from running side by side.
 */
using System.Numerics;
using Quartet.Pipes;
using Quartet.Platform.Resources;
using Quartet.Platform.Storage;

namespace Quartet.Tests.Pipes;

/// <summary>The board's geometry and drag rules and the flow's guards, each pinned where a small change would slip through.</summary>
[Collection(PipeSceneCollection.Name)]
public class PipeBoardRuleTests
{
    private const string OneSlideFromDone = "1,0,\n4,6,";

    /// <summary>
    /// Returns only once play has begun, so a later drag is not spent on skipping the start
    /// messages.
    /// </summary>
    private static PipeGameHarness Playing(string map, ISettingsStore? store = null)
    {
        var game = new PipeGameHarness(new MemoryResources().Add("Maps/map1", map), store);
        game.OpenLevel(1);
        game.WaitForPlay();
        return game;
    }

    private static Vector2 Screen(PipeGameHarness game, Vector2 world) => game.Host.WorldToScreen(new Vector3(world, 0));

    /// <summary>
    /// A grid position is the tile's lower-left corner. At 100 pixels per world unit, dividing by
    /// 200 gives half a tile: 256 / 200 = 1.28 at scale 1.
    /// </summary>
    private static Vector2 Middle(GameView board, int x, int y) => board.gridPositions[x, y] + new Vector2(board.scale * board.tileSize / 200f);

    [Fact]
    public void Cell_positions_carry_the_half_gap()
    {
        GameView board = Playing("2,2,2,2,\n2,2,2,2,\n2,2,2,2,\n1,0,2,2,").Board;
        Assert.Equal(256f, board.tileSize);
        Assert.Equal(0.064f, board.gap, 4);
        // The spacing is the 2.56 tile plus the 0.064 gap. Four columns are centred on zero, so
        // column 0 lies at -2 × 2.624 + 0.032 = -5.216 and column 3 at 2.624 + 0.032.
        Assert.Equal(2.624f, board.spacer, 4);
        Assert.Equal(-5.216f, board.gridPositions[0, 0].X, 4);
        Assert.Equal(-5.216f, board.gridPositions[0, 0].Y, 4);
        Assert.Equal(0.032f + 2.624f, board.gridPositions[3, 3].X, 4);
    }

    [Fact]
    public void A_drag_whose_first_movement_is_exactly_diagonal_slides_the_tile_vertically()
    {
        // The tile at the bottom left may go right or up; a tie goes up.
        PipeGameHarness game = Playing("2,2,2,\n0,2,2,\n1,0,2,");
        GameView board = game.Board;
        Vector2 from = Screen(game, Middle(board, 0, 0));
        float d = Screen(game, Middle(board, 1, 0)).X - from.X;

        // A first step whose world movement is equal on both axes to the last bit, as the board computes it.
        var camera = game.Host.Scene.MainCamera!;
        Vector3 w0 = camera.ScreenToWorld(new Vector3(from, 10f));
        // Rounding can make the two world movements differ slightly, so this looks for a pixel
        // count where they match exactly. Screen y grows downwards, hence the minus for an upward
        // move.
        int k = Enumerable.Range(1, 400).First(i =>
        {
            Vector3 w = camera.ScreenToWorld(new Vector3(from + new Vector2(i, -i), 10f));
            return MathF.Abs(w.X - w0.X) == MathF.Abs(w.Y - w0.Y);
        });

        game.Host.Input.PointerDown(from);
        game.Host.Step();
        game.Host.Input.MoveTo(from + new Vector2(k, -k));
        game.Host.Step();
        for (int i = 1; i <= 6; i++)
        {
            game.Host.Input.MoveTo(from + new Vector2(d * i / 6f, -d * i / 6f));
            game.Host.Step();
        }

        game.Host.Input.PointerUp();
        game.Host.Step();

        Assert.Equal((0, 1, 0), (game.Code(0, 0), game.Code(0, 1), game.Code(1, 0)));
    }

    [Fact]
    public void A_release_near_two_cells_snaps_to_the_lower_one_in_scan_order()
    {
        // Nine columns shrink the spacing below half a tile, so two cells are within reach of the release.
        PipeGameHarness game = Playing("2,2,2,2,2,2,2,2,2,\n1,0,0,0,0,0,0,0,2,");
        GameView board = game.Board;
        Assert.True(board.spacer < board.tileSize / 200f);
        Vector2 from = Middle(board, 0, 0);
        // The release is 0.6 of a spacing past column 3 and so only 0.4 short of column 4. Column
        // 3 still gets the tile, which shows that scan order decides and not the smaller distance.
        Vector2 to = Middle(board, 3, 0) + new Vector2(0.6f * board.spacer, 0);
        game.Host.Drag(Screen(game, from), Screen(game, to), steps: 12);

        Assert.Equal(1, game.Code(3, 0));
        Assert.Equal(0, game.Code(4, 0));
    }

    [Fact]
    public void A_completed_path_wins_only_in_play()
    {
        var game = new PipeGameHarness(new MemoryResources().Add("Maps/map1", OneSlideFromDone));
        game.OpenLevel(1);
        MapDecoder decoder = game.Board.mapDecoder!;
        // The path is completed through the decoder because a real drag would end the start
        // messages and begin play.
        decoder.SetTile(1, 1, 1);
        decoder.SetTile(0, 1, 0);
        decoder.CheckLevel();
        Assert.Equal(GameStatePipewise.NOTIFICATION, PipeGameHarness.State);
        Assert.Empty(game.Host.Analytics.Events);

        game.WaitForPlay();
        decoder.CheckLevel();
        Assert.Equal(GameStatePipewise.WIN, PipeGameHarness.State);
        Assert.Single(game.Host.Analytics.Events);
    }

    [Theory]
    [InlineData(1, "2")] // an older map won again unlocks nothing
    [InlineData(3, "3")] // the highest open map opens the next
    public void A_win_unlocks_the_next_map_only_from_the_highest_open_one(int map, string levelAfter)
    {
        var resources = new MemoryResources();
        for (int i = 1; i <= 4; i++)
        {
            resources.Add("Maps/map" + i, OneSlideFromDone);
        }

        // A stored level of 2 means maps 1 to 3 are open. Winning map 3 stores 3, while winning
        // map 1 leaves the 2.
        var store = new MemorySettingsStore();
        store.SetString("level", "2");
        var game = new PipeGameHarness(resources, store);
        game.OpenLevel(map);
        game.WaitForPlay();
        game.Slide(0, 1, 1, 1);

        Assert.Single(game.Host.Analytics.Events);
        Assert.Equal(levelAfter, store.GetString("level"));
    }

    [Fact]
    public void A_map_that_fails_to_load_shows_no_level_number_over_its_message()
    {
        var game = new PipeGameHarness(new MemoryResources().Add("Maps/map1", "1,0,\n4"));
        game.OpenLevel(1);
        Assert.True(game.IsActive("LoadFailedPanel"));
        Assert.False(game.IsActive("NotificationPanel"));
        // Six seconds go past the moment, three seconds in, when a normal start swaps the level
        // number for the goal.
        game.Host.RunFor(6f);
        Assert.False(game.IsActive("NotificationPanel"));
    }
}
