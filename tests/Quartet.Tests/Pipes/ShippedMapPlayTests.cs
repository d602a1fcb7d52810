using Quartet.Pipes;

namespace Quartet.Tests.Pipes;

/// <summary>The shipped first map, played to a win through the board's pointer input from the solver's moves.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class ShippedMapPlayTests
{
    [Fact]
    public void Map1_is_won_with_the_solvers_moves_and_the_list_returns_with_map2_open()
    {
        var game = new PipeGameHarness();
        Assert.True(game.Menu.maps.Length >= 40);
        game.OpenLevel(1);
        game.WaitForPlay();

        int[] moves = game.Assist.SolutionMoves();
        Assert.NotEmpty(moves);
        Assert.Equal(game.Assist.Par, moves.Length / 4);
        for (int i = 0; i < moves.Length; i += 4)
        {
            game.Slide(moves[i], moves[i + 1], moves[i + 2], moves[i + 3]);
        }

        Assert.True(game.Host.Scene.Find("Tiles")!.GetComponent<PipeBoardLook>()!.PathComplete);
        Assert.Equal(moves.Length / 4, game.Assist.Moves);
        Assert.True(game.Host.RunUntil(() => game.IsActive("WinPanel"), 3f));
        Assert.All(game.Assist.winStars, s => Assert.Equal("starGold", s.Picture));
        Assert.Equal(game.Assist.Par, game.Host.Store.GetInt(PipeAssist.BestKey(1)));

        game.Host.Click("WinContinue");
        Assert.True(game.Host.RunUntil(() => game.IsActive("LevelList"), 3f));
        Assert.Equal("1", game.Host.Store.GetString("level"));
        Assert.Equal(1, game.Menu.topLevel);

        // The list shows the result: three gold stars and the best moves on map 1's button.
        var level1 = game.Host.Scene.Find("Level1")!.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.Equal(["starGold", "starGold", "starGold"], level1.Select(o => o.GetComponent<Quartet.Platform.UI.UiImage>()?.Picture).OfType<string>());
        Assert.StartsWith("best " + game.Assist.Par, level1.Select(o => o.GetComponent<Quartet.Platform.UI.UiLabel>()).OfType<Quartet.Platform.UI.UiLabel>().Single().Text);
    }

    [Fact]
    public async Task Undo_puts_the_last_slide_back_and_a_hint_names_a_move_of_a_shortest_solution()
    {
        var game = new PipeGameHarness();
        game.OpenLevel(1);
        game.WaitForPlay();
        int[] moves = game.Assist.SolutionMoves();
        int before = game.Code(moves[0], moves[1]);

        game.Slide(moves[0], moves[1], moves[2], moves[3]);
        Assert.Equal(1, game.Assist.Moves);
        Assert.Equal(before, game.Code(moves[2], moves[3]));
        game.Host.Click("UndoButton");
        Assert.Equal(0, game.Assist.Moves);
        Assert.Equal(before, game.Code(moves[0], moves[1]));
        Assert.Equal(0, game.Code(moves[2], moves[3]));

        game.Slide(moves[0], moves[1], moves[2], moves[3]);
        game.Host.PressKey(Quartet.Platform.Input.Key.Z);
        Assert.Equal(0, game.Assist.Moves);
        Assert.Equal(before, game.Code(moves[0], moves[1]));

        // The search shows at once when it is quick; on a busy machine it may take a frame or more.
        game.Host.Click("HintButton");
        if (game.Assist.PendingHint is { } search)
        {
            await search.WaitAsync(TimeSpan.FromSeconds(30));
            game.Host.Step();
        }

        Assert.True(game.IsActive("HintMarker"));
        Assert.Equal(1, game.Assist.HintsUsed);
        Assert.False(game.Host.Scene.Find("HintButton")!.GetComponent<Quartet.Platform.UI.UiButton>()!.Interactable);
    }

    [Fact]
    public async Task A_hint_on_the_hardest_map_is_searched_beside_the_frames_and_a_slide_meanwhile_makes_it_stale()
    {
        var game = new PipeGameHarness();
        int hardest = HardestMap();
        game.OpenLevel(1);
        game.WaitForPlay();
        game.Board.CreateLevel(hardest);
        game.WaitForPlay();

        // Asked, then a slide before the answer: the answer is for a board that is gone. The slide is
        // worked out first, so the solve it takes does not give the hint's own search time to finish.
        int[] moves = game.Assist.SolutionMoves();
        game.Host.PressKey(Quartet.Platform.Input.Key.H);
        if (game.Assist.PendingHint is { } stale)
        {
            game.Slide(moves[0], moves[1], moves[2], moves[3]);
            await stale.WaitAsync(TimeSpan.FromSeconds(30));
            game.Host.Step();
            Assert.Null(game.Assist.PendingHint);
            Assert.False(game.IsActive("HintMarker"));
            Assert.Equal(0, game.Assist.HintsUsed);
        }

        // Asked on a board left alone: shown once the search ends, a frame or more later.
        game.Host.RunFor(PipeAssist.HintCooldown + 0.1f);
        game.Host.PressKey(Quartet.Platform.Input.Key.H);
        if (game.Assist.PendingHint is { } search)
        {
            await search.WaitAsync(TimeSpan.FromSeconds(30));
        }

        game.Host.Step();
        Assert.True(game.IsActive("HintMarker"), "no hint was shown");
        Assert.Equal(1, game.Assist.HintsUsed);
    }

    private static int HardestMap()
    {
        var shipped = new Quartet.Platform.Resources.EmbeddedResources(typeof(MapDecoder).Assembly);
        var behaviours = PipeTiles.CreateBoardBehaviours();
        int hardest = 1, most = -1;
        for (int n = 1; n <= 40; n++)
        {
            Assert.True(PipeMap.TryParse(shipped.LoadText("Maps/map" + n), out int[,]? map, out string reason), reason);
            int states = PipeSolver.Search(map!, map!.GetLength(0), map.GetLength(1), behaviours).StatesSeen;
            (hardest, most) = states > most ? (n, states) : (hardest, most);
        }

        return hardest;
    }
}
