using Quartet.Hex;
using Quartet.Tools.Hex;

namespace Quartet.Tests.Hex;

/// <summary>The balance simulation plays by the game's rules: the same clears give the same points and the same tube.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class HexBalanceTests
{
    [Fact]
    public void The_model_and_the_scene_arena_agree_clear_for_clear()
    {
        // Seed 7 lays out the scene. The scene draws randoms of its own (the cues), so the new kinds
        // differ; the points, the tiles that stay and where they close up to must not.
        var game = new HexGameHarness(seed: 7);
        game.WaitForPlay();
        Grid grid = game.Grid;
        int kinds = grid.TileAt(0, 0)!.KindCount;
        foreach (int cell in new[] { 0, 37, 100, 215, 12, 12, 150, 151, 152, 80 })
        {
            var model = new HexArenaModel(Kinds(grid), kinds, new Random(99));
            int before = game.Score.Score;
            grid.DoAutoClear(grid.TileAt(cell / 6, cell % 6)!);
            Assert.Equal(game.Score.Score - before, model.Clear(cell));
            int[] scene = Kinds(grid);
            for (int line = 0; line < 36; line++)
            {
                int left = Enumerable.Range(0, 6).Count(s => grid.TileAt(line, s)!.isMove);
                for (int s = 0; s < 6 - left; s++)
                {
                    Assert.Equal(scene[(line * 6) + s], model.Kinds[(line * 6) + s]);
                }
            }
        }
    }

    private static int[] Kinds(Grid grid)
    {
        var kinds = new int[HexArenaModel.Cells];
        for (int i = 0; i < kinds.Length; i++)
        {
            kinds[i] = grid.TileAt(i / 6, i % 6)!.GetTileType();
        }

        return kinds;
    }

    [Fact]
    public void A_ruby_run_on_four_kinds_reaches_the_first_target_about_three_times_in_four()
    {
        // 400 runs from seeds 1 + 7919 i: the share the balance note quotes (77 % over 2000 runs).
        int wins = Enumerable.Range(0, 400).Count(i => HexBalance.BoosterRun(4, 26, new Random(1 + (i * 7919))) >= 6000);
        Assert.InRange(wins / 400.0, 0.70, 0.85);
    }
}
