/*
 * Wins a level in each of the four games through its own harness and checks that everything the
 * win earns lands in one commit. CommitRecordingStore is passed in as the settings store, and
 * CommitOf gives the last commit that held the score key. That commit must contain the level,
 * stars and bests that belong to the game. If a value were written outside the shared scope, it
 * would show up in another commit and the test would fail.
 */
using Quartet.Bubbles;
using Quartet.Golf;
using Quartet.Pipes;
using Quartet.Services;
using Quartet.Tests.Bubbles;
using Quartet.Tests.Golf;
using Quartet.Tests.Hex;
using Quartet.Tests.Pipes;

namespace Quartet.Tests.Services;

/// <summary>A win and everything it earns (score, level, the game's best, stars) are saved in one commit.</summary>
[Collection(PipeSceneCollection.Name)]
public class LocalBestsTests
{
    [Fact]
    public void A_pipe_win_saves_its_stars_best_moves_and_best_score_with_the_score_before_the_win_animation()
    {
        var store = new CommitRecordingStore();
        var game = new PipeGameHarness(store: store);
        game.OpenLevel(1);
        game.WaitForPlay();
        int[] moves = game.Assist.SolutionMoves();
        // The solution is a flat array with four numbers to a slide, so its length divided by 4 is
        // the number of moves. Playing exactly that many earns three stars and becomes the best.
        for (int i = 0; i < moves.Length; i += 4)
        {
            game.Slide(moves[i], moves[i + 1], moves[i + 2], moves[i + 3]);
        }

        // Saved at the win itself: the panel is still 1.5 s of animation away.
        Assert.False(game.IsActive("WinPanel"));
        Assert.Equal(3, store.GetInt(PipeAssist.StarsKey(1)));
        Assert.Equal(moves.Length / 4, store.GetInt(PipeAssist.BestKey(1)));
        // The score is kept as text and the best as an integer, so the integer is formatted
        // without culture before they are compared.
        Assert.Equal(store.GetString("score"), store.GetInt(LocalBests.KeyOf("Game1")).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Superset takes the required keys first and accepts further keys in the commit, so a win
        // may save more than is listed here.
        Assert.Superset(new HashSet<string> { "score", "level", "levelMinValueToCross", PipeAssist.StarsKey(1), PipeAssist.BestKey(1), LocalBests.KeyOf("Game1") }, store.CommitOf("score").ToHashSet());

        // The panel shows what was saved and writes no star of its own.
        int commits = store.Commits.Count(c => c.Contains(PipeAssist.StarsKey(1)));
        // The count is taken before the panel opens and compared after, so a star written again
        // during the animation would raise it.
        Assert.True(game.Host.RunUntil(() => game.IsActive("WinPanel"), 3f));
        Assert.All(game.Assist.winStars, s => Assert.Equal("starGold", s.Picture));
        Assert.Equal(commits, store.Commits.Count(c => c.Contains(PipeAssist.StarsKey(1))));
    }

    [Fact]
    public void A_hex_win_saves_the_best_score_with_the_win_and_a_lower_score_later_keeps_it()
    {
        var store = new CommitRecordingStore();
        // Progress is seeded before the harness is built, so that the game starts from level 3 and
        // 1000 points.
        store.SetString("level", "3");
        store.SetString("score", "1000");
        store.SetString("levelMinValueToCross", "10");
        var game = new HexGameHarness(store);
        game.WaitForPlay();
        game.Host.Tap(game.ScreenOf(game.FrontTile(1)));
        game.Host.Step();

        Assert.Equal(Quartet.Hex.LevelManager.GameState.WIN, HexGameHarness.State);
        int score = int.Parse(store.GetString("score"), System.Globalization.CultureInfo.InvariantCulture);
        // The win must have raised the score, or the best could match the seeded 1000 without
        // proving anything.
        Assert.True(score > 1000);
        Assert.Equal(score, store.GetInt(LocalBests.KeyOf("Game2")));
        Assert.True(game.Manager.NewBest);
        Assert.Superset(new HashSet<string> { "score", "level", LocalBests.KeyOf("Game2") }, store.CommitOf("score").ToHashSet());

        // A best is never lowered.
        store.SetString("score", "5");
        // Note is called directly with the score lowered to 5; the best must still be the winning
        // score.
        game.Host.Engine.Services.Get<LocalBests>()!.Note("score");
        Assert.Equal(score, store.GetInt(LocalBests.KeyOf("Game2")));
    }

    [Fact]
    public void A_bubble_win_saves_the_best_score_and_the_level_best_in_the_wins_commit()
    {
        var store = new CommitRecordingStore();
        store.SetString("score", "1200");
        var game = new BubbleGameHarness(level: 1, store: store);
        new BubbleAutoPlay(game.Host).PlayLevel(90);

        Assert.Equal(BubbleManager.GameState.WIN, BubbleGameHarness.State);
        // The level was entered with 1200 points, so winning it added 500.
        Assert.Equal(1700, store.GetInt(LocalBests.KeyOf("Game3")));
        Assert.Superset(new HashSet<string> { "score", "level", "levelMinValueToCross", BubbleManager.BestKey(1), LocalBests.KeyOf("Game3") }, store.CommitOf("score").ToHashSet());
    }

    [Fact]
    public void A_sunk_golf_hole_saves_the_golf_score_the_most_holes_and_the_best_in_one_commit()
    {
        var store = new CommitRecordingStore();
        using var g = new GolfHarness(store, seed: 1001);
        // The fixed seed gives the same hole each time, so the bot's play can be repeated.
        g.Play();
        var bot = new Quartet.Tools.Golf.GolfAutoPlayer(g.Host);
        Assert.NotNull(bot.PlayHole(g.Manager.numberOfStroke));

        Assert.Equal(1, g.Hud.Holes);
        // One hole sunk from an empty store makes all three values 1; the first two are kept as
        // text and the game's best as an integer.
        Assert.Equal(("1", "1", 1), (store.GetString(ScoreManager.GolfKey), store.GetString(GolfHud.BestKey), store.GetInt(LocalBests.KeyOf("Game4"))));
        Assert.Superset(new HashSet<string> { ScoreManager.GolfKey, GolfHud.BestKey, LocalBests.KeyOf("Game4") }, store.CommitOf(ScoreManager.GolfKey).ToHashSet());
    }
}
