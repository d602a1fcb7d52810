using System.Globalization;
using System.Numerics;
using Quartet.Golf;
using Quartet.Platform.Hosting;
using Quartet.Platform.Resources;
using Quartet.Scenes;
using Quartet.Shell;

namespace Quartet.Tools.Golf;

/// <summary>
/// How far a fallible player gets: the search bot plans each stroke on the real physics, then strikes
/// it with a hand's error (power within ±15 %, direction within ±6°); holes reached before the game
/// ends, over many games of each choice.
/// </summary>
public static class GolfMeasure
{
    public const float PowerError = 0.15f;
    public const float AngleError = 6f;

    /// <summary>A game stops counting here, so a lucky run cannot go on for ever.</summary>
    public const int MaxHoles = 100;

    /// <summary>The seed of the first game; the games take the seeds after it.</summary>
    public static int FirstSeed { get; set; } = 1;


    /// <summary>Holes reached in each game of one choice, seeds 1 … games.</summary>
    public static List<int> Play(bool hard, int games, Action<string>? log = null)
    {
        var holes = new List<int>();
        for (int seed = FirstSeed; seed < FirstSeed + games; seed++)
        {
            int reached = PlayGame(hard, seed);
            holes.Add(reached);
            log?.Invoke(string.Create(CultureInfo.InvariantCulture, $"{(hard ? "hard" : "normal")} game {seed}: {reached} holes"));
        }

        return holes;
    }

    public static double Median(IReadOnlyList<int> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2.0;
    }

    private static int PlayGame(bool hard, int seed)
    {
        GameManager.isRestart = false;
        GameManager.hardMode = false;
        var host = new HeadlessHost(resources: new EmbeddedResources(typeof(GameManager).Assembly), seed: seed);
        host.Engine.ScreenSize = new Vector2(540, 960);
        QuartetScenes.Register(host.Engine);
        host.Load(GolfScene.Name);
        host.Click(hard ? "HardButton" : "PlayButton");
        host.Step(2);
        var player = new GolfAutoPlayer(host);
        var hand = new Random(seed * 7919);
        GolfHud hud = host.Scene.Find("HUD")!.GetComponent<GolfHud>()!;
        while (hud.Holes < MaxHoles)
        {
            GameManager gm = GameManager.For(host.Scene)!;
            if (gm.GameState != GameState.Playing || !player.WaitUntilReady())
            {
                break;
            }

            PlayerController ball = player.Ball;
            if (ball.hitcount == 0)
            {
                host.RunUntil(() => gm.GameState == GameState.GameOver, 5f);
                break;
            }

            (int Strokes, BotShot First)? plan = player.Bot.FindSink(player.Setup(), Math.Min(2, ball.hitcount));
            BotShot? aim = plan?.First ?? player.Bot.BestApproach;
            if (aim is not { } shot)
            {
                break;
            }

            float angle = shot.Angle + (((float)hand.NextDouble() * 2f) - 1f) * AngleError;
            float drag = shot.Drag * (1f + ((((float)hand.NextDouble() * 2f) - 1f) * PowerError));
            int pans = player.Follow.PanCount, holes = hud.Holes;
            if (!ball.Strike(angle, drag))
            {
                host.Step();
                continue;
            }

            host.RunUntil(() => hud.Holes > holes || gm.GameState != GameState.Playing || (ball.canDrag && ball.canHit && !player.Follow.isMoving), 40f);
            if (hud.Holes > holes)
            {
                host.RunUntil(() => player.Follow.PanCount > pans, 20f);
            }
        }

        int reached = hud.Holes;
        host.Engine.Scenes.Register("Empty", _ => { });
        host.Engine.LoadSceneNow("Empty");
        GameManager.hardMode = false;
        return reached;
    }
}
