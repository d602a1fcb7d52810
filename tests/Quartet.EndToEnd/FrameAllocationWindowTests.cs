using System.Diagnostics;
using System.Text.Json.Nodes;
using Quartet.EndToEnd.Harness;
using static Quartet.EndToEnd.Harness.Mouse;
using static Quartet.EndToEnd.Harness.PipeDriver;

namespace Quartet.EndToEnd;

/// <summary>Frames of a game in play allocate nothing while a tile is held and slid, in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class FrameAllocationWindowTests
{
    [WindowFact]
    public void Frames_of_a_tile_held_and_slid_to_and_fro_allocate_nothing_while_the_clock_runs()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "Game1InPlay"]);
        Assert.True(WaitFor(() => IsPlaying(app), 20), "play never began");
        int[] moves = SolutionMoves(app);
        Assert.NotEmpty(moves);
        (int X, int Y) from = Cell(app, moves[0], moves[1]), to = Cell(app, moves[2], moves[3]);
        ClientRect w = app.Window();
        Xdotool(app, "mousemove", Str(w.X + from.X), Str(w.Y + from.Y));
        app.WaitFrames(1);
        Xdotool(app, "mousedown", "1");
        try
        {
            // No automation calls meanwhile (they allocate in the frame that serves them). The app's
            // figures cover its last 120 frames: two seconds of the drag alone, after the sounds of
            // taking the tile have ended and been let go, and the clock's text changes in them.
            var clock = Stopwatch.StartNew();
            for (int i = 0; clock.Elapsed < TimeSpan.FromSeconds(5); i++)
            {
                float t = 0.45f * (1f - MathF.Cos(i * 2f * MathF.PI / 24));
                int x = from.X + (int)((to.X - from.X) * t), y = from.Y + (int)((to.Y - from.Y) * t);
                Xdotool(app, "mousemove", Str(w.X + x), Str(w.Y + y));

                // Paced by the clock, not the frame counter: asking the app now would allocate in the frames measured.
                Thread.Sleep(20);
            }

            JsonObject stats = app.Client.Ok(new { cmd = "stats" });
            Assert.True(stats["alloc_bytes_per_frame"]!.GetValue<double>() == 0, $"frames of the drag allocate: {stats.ToJsonString()}");
            Assert.True(stats["draw_calls"]!.GetValue<int>() <= 10, stats.ToJsonString());
        }
        finally
        {
            Xdotool(app, "mouseup", "1");
        }

        Assert.True(IsPlaying(app), "the held tile ended play");
    }
}
