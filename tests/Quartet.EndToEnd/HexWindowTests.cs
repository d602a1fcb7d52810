/*
 * Plays the hex game through real mouse and key input and checks it in two ways: by reading the
 * running game's fields and by comparing screenshots. Most tests launch the app, wait for the
 * scene and then for the state that accepts input, act, and poll until the effect shows. Settled
 * supplies pictures of a tube at rest, and Changed measures how far two of them differ. The last
 * test runs the app's bench mode instead and reads its JSON result.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Quartet.EndToEnd.Harness;
using static Quartet.EndToEnd.Harness.Automation;
using static Quartet.EndToEnd.Harness.Mouse;

namespace Quartet.EndToEnd;

/// <summary>The hex game in the real window: turned by drag and keys, a tile clicked, a booster used and remembered.</summary>
[Collection(WindowCollection.Name)]
public sealed class HexWindowTests
{
    [WindowFact]
    public void The_tube_turns_by_drag_and_keys_a_click_clears_a_group_and_a_ruby_use_survives_a_restart()
    {
        string data = Path.Combine(Path.GetTempPath(), "quartet-hex-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Both runs of the app live inside this call, so they are disposed before the finally
            // block deletes the folder they write to.
            PlayAndRestart(data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Plays once and uses a ruby, then starts a second process on the same data folder to see that
    /// the count was saved.
    /// </summary>
    private static void PlayAndRestart(string data)
    {
        using (AppProcess app = AppProcess.Launch(["--data-dir", data]))
        {
            Assert.True(app.WaitForScene("MainMenu"), app.ToString());
            app.ClickObject("Game2");
            Assert.True(app.WaitForScene("Game2"), app.ToString());
            // The ?. matters while polling: a field that cannot be read yet gives null, which
            // counts as not in play and is tried again.
            Assert.True(WaitFor(() => Field(app, "LevelManager", "LevelManager", "InPlay")?.GetValue<bool>() == true, 25), "play never began");
            // A fresh data folder starts with 5 rubies; the checks for 4 further down rely on
            // this.
            Assert.Equal(5, Field(app, "FetchAllFishesConversion", "FetchAllFishesConversion", "RubyCount")!.GetValue<int>());

            // A sideways drag across the tube turns it; it coasts a little and stops.
            Picture still = Settled(app, "hex-start");
            (int X, int Y) middle = ToClient(app, 270, 420);
            // The drag covers 280 pixels, centred on the tube.
            Drag(app, (middle.X - 140, middle.Y), (middle.X + 140, middle.Y));
            Picture dragged = Settled(app, "hex-dragged");
            // More than 5 % of the sampled pixels must differ. Both pictures are taken at rest, so
            // the difference is the turn that remains, not motion.
            Assert.True(Changed(still, dragged) > 0.05, "the drag did not turn the tube");

            // The right arrow held turns it further.
            Xdotool(app, "keydown", "Right");
            // The key stays down for 40 drawn frames, so the length of the hold follows the app's
            // drawing and not the clock.
            app.WaitDrawn(40);
            Xdotool(app, "keyup", "Right");
            Picture keyed = Settled(app, "hex-keyed");
            Assert.True(Changed(dragged, keyed) > 0.05, "the arrow key did not turn the tube");

            // A click on the tile in front clears its group and the score rises.
            int before = Score(app);
            Assert.True(WaitFor(() => Field(app, "Grid", "Grid", "InputOpen")?.GetValue<bool>() == true, 3));
            // The game is asked where its front tile is, because the drag and the key have moved
            // the tiles. The answer is in canvas units and ToClient turns it into window pixels.
            JsonArray point = Call(app, "Grid", "Grid", "FrontTileCanvasPoint", 2)!.AsArray();
            (int X, int Y) tile = ToClient(app, point[0]!.GetValue<double>(), point[1]!.GetValue<double>());
            ClientRect window = app.Window();
            Xdotool(app, "mousemove", Str(window.X + tile.X), Str(window.Y + tile.Y));
            // The pointer rests on the tile before the reference picture is taken, so a hover
            // effect is in both pictures and cannot pass for a cleared group.
            Picture hovered = Settled(app, "hex-hovered");
            Click(app, tile.X, tile.Y);
            app.WaitDrawn(2);

            // The group leaves at once: its tiles are gone from the tube until they slide back in.
            Picture cleared = app.Screenshot("hex-cleared");
            // A group covers far less of the band than a turn changes, so 0.2 % of the samples is
            // enough here.
            Assert.True(Changed(hovered, cleared) > 0.002, "nothing left the tube");
            Assert.True(WaitFor(() => Score(app) > before, 3), "the score did not rise");
            Assert.True(Field(app, "Grid", "Grid", "ClearCount")!.GetValue<int>() >= 1);

            // A ruby run clears groups on its own and costs one use.
            int afterTap = Score(app);
            // The score is read again first, so that the rise checked below comes after the tile
            // click's own points.
            ClientRect ruby = app.Find("RubyButton")!.Value;
            Click(app, ruby.CenterX, ruby.CenterY);
            Assert.True(WaitFor(() => Field(app, "FetchAllFishesConversion", "FetchAllFishesConversion", "RubyCount")!.GetValue<int>() == 4, 12), "the ruby count did not go down");
            Assert.True(Score(app) > afterTap);
            Assert.Equal("4", Field(app, "RubyButton", "UiButton", "Text")!.GetValue<string>());
            // The count is checked in three places: the game's field, the button's text and the
            // stored value, which is what the next run depends on.
            Assert.Equal(4, app.Client.Ok(new { cmd = "get", key = "ruby", type = "int" })["value"]!.GetValue<int>());
            // The first process must be finished before the second opens the same data folder.
            app.Quit();
        }

        using AppProcess again = AppProcess.Launch(["--data-dir", data, "--scene", "Game2"]);
        // This run goes straight to the game scene, so the 4 on the button can only come from the
        // saved data.
        Assert.True(again.WaitForScene("Game2"), again.ToString());
        Assert.True(WaitFor(() => Field(again, "RubyButton", "UiButton", "Text")?.GetValue<string>() == "4", 5), "the ruby count was not kept");
    }

    /// <summary>
    /// Input is tried in an order that matters: the keys while the start messages show, then the
    /// click that ends them, then a click between two tiles.
    /// </summary>
    [WindowFact]
    public void The_arrow_keys_turn_the_tube_during_the_start_messages_a_click_starts_play_and_clears_and_a_click_on_a_border_clears_a_group()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "Game2"]);
        Assert.True(app.WaitForScene("Game2"), app.ToString());
        Assert.True(WaitFor(() => Field(app, "LevelManager", "LevelManager", "ShowingStartMessages")?.GetValue<bool>() == true, 10), "no start messages");
        Assert.True(WaitFor(() => Frames(app) > 3, 10), "no frames drawn");
        Picture start = app.Screenshot("hex-messages-start");
        // Taken before the key goes down, as the reference for the turn.
        float before = Turn(app);

        // Held, the right arrow turns the tube backwards while the messages still show.
        Xdotool(app, "keydown", "Right");
        // The angle must fall by more than 15 degrees: from 0 it has to pass below -15. The result
        // is kept and asserted only after the key is released, so a failure does not leave the key
        // held down.
        bool turned = WaitFor(() => Turn(app) < before - 15f, 5);
        Xdotool(app, "keyup", "Right");
        Assert.True(turned, $"the tube did not turn: {before} -> {Turn(app)}");
        Assert.True(WaitFor(() => Steady(app), 5), "the tube did not come to rest");
        Picture keyed = app.Screenshot("hex-messages-turned");
        // If the messages had ended by now, the turn would prove nothing about input during them.
        Assert.True(Field(app, "LevelManager", "LevelManager", "ShowingStartMessages")!.GetValue<bool>(), "play began before the turn was seen");
        Assert.True(Changed(start, keyed) > 0.05, "the screen did not change with the turn");

        // A click on a tile starts play at once and clears its group; then a click on the border between two tiles clears a group all the same.
        (int X, int Y) tube = ToClient(app, 270, 620);
        // One click has to do both jobs, so no second click is sent before the clear count is
        // checked.
        Click(app, tube.X, tube.Y);
        Assert.True(WaitFor(() => Field(app, "LevelManager", "LevelManager", "InPlay")?.GetValue<bool>() == true, 3), "the click did not start play");
        // The count must be exactly 1 here and 2 after the border click, which ties each clear to
        // its own click.
        Assert.True(WaitFor(() => Field(app, "Grid", "Grid", "ClearCount")!.GetValue<int>() == 1, 3), "the click that started play cleared nothing");
        Assert.True(WaitFor(() => Field(app, "Grid", "Grid", "InputOpen")?.GetValue<bool>() == true, 3), "no input");
        // Asked for only once input is open, since the first clear changes the tiles.
        JsonArray border = Call(app, "Grid", "Grid", "BorderCanvasPoint", 2)!.AsArray();
        Assert.Equal(0, border[2]!.GetValue<double>());
        (int X, int Y) at = ToClient(app, border[0]!.GetValue<double>(), border[1]!.GetValue<double>());
        Click(app, at.X, at.Y);
        Assert.True(WaitFor(() => Field(app, "Grid", "Grid", "ClearCount")!.GetValue<int>() == 2, 5), "the click on the border cleared nothing");
        Assert.True(WaitFor(() => Score(app) > 0, 3), "the score did not rise");
        app.Screenshot("hex-border-cleared");
    }

    /// <summary>
    /// A target of 10 points lets a single click win the level, which brings up the win panel
    /// without playing a whole game.
    /// </summary>
    [WindowFact]
    public void A_won_level_shows_its_points_target_stars_and_best_and_a_booster_says_what_it_does()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "MainMenu"]);
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        // Both values are stored before the scene is loaded, so that it starts with them. They
        // return in the checks below: level 2 in the best line and in the key hexBest2, 10 as the
        // target shown.
        Store(app, "level", "2");
        Store(app, "levelMinValueToCross", "10");
        app.Client.Ok(new { cmd = "load", scene = "Game2" });
        Assert.True(app.WaitForScene("Game2"), app.ToString());

        // Resting on the ruby button shows what it does.
        ClientRect ruby = app.Find("RubyButton")!.Value;
        app.MoveTo(ruby.CenterX, ruby.CenterY);
        // The pointer moves a second time but stays on the button, and nothing is clicked, so no
        // ruby is spent.
        app.MoveTo(ruby.CenterX + 2, ruby.CenterY);
        Assert.True(WaitFor(() => app.Find("BoosterTip") is not null, 5), "no booster tip");
        app.Screenshot("hex-booster-tip");

        Assert.True(WaitFor(() => Field(app, "LevelManager", "LevelManager", "InPlay")?.GetValue<bool>() == true, 20), "play never began");
        JsonArray point = Call(app, "Grid", "Grid", "FrontTileCanvasPoint", 2)!.AsArray();
        (int X, int Y) tile = ToClient(app, point[0]!.GetValue<double>(), point[1]!.GetValue<double>());
        Click(app, tile.X, tile.Y);
        Assert.True(WaitFor(() => app.Find("HexWinPanel") is not null, 5), "no win panel");
        int stars = Field(app, "LevelManager", "LevelManager", "WonStars")!.GetValue<int>();
        // A win gives at least one star, which is why the first star can be expected in gold
        // whatever the points were.
        Assert.InRange(stars, 1, 3);
        Assert.Equal("starGold", Field(app, "Star1", "UiImage", "Picture")!.GetValue<string>());
        Assert.Equal("10", Field(app, "WinTargetValue", "UiLabel", "Text")!.GetValue<string>());
        Assert.Equal("New best on level 2!", Field(app, "BestLine", "UiLabel", "Text")!.GetValue<string>());
        // The stored best must equal the points of this win, as the data held no better result for
        // the level.
        Assert.Equal(Field(app, "LevelManager", "LevelManager", "WonPoints")!.GetValue<int>(), app.Client.Ok(new { cmd = "get", key = "hexBest2", type = "int" })["value"]!.GetValue<int>());
        app.Screenshot("hex-win-panel");
    }

    private static float Turn(AppProcess app) => Field(app, "Grid", "Grid", "TurnDegrees")!.GetValue<float>();

    private static long Frames(AppProcess app) => app.Client.Ok(new { cmd = "stats" })["frames"]!.GetValue<long>();

    /// <summary>The turn reads the same over a few frames.</summary>
    private static bool Steady(AppProcess app)
    {
        // Compares the angle across at least 3 new frames. If the frames do not advance within 2
        // seconds the answer is false, so an app that has stopped drawing does not pass as a tube
        // at rest.
        float a = Turn(app);
        long frame = Frames(app);
        return WaitFor(() => Frames(app) >= frame + 3, 2) && Math.Abs(Turn(app) - a) < 0.01f;
    }

    [WindowFact]
    public void Nothing_of_the_far_side_shows_through_the_near_tiles()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "Game2FarSide"]);
        Assert.True(app.WaitForScene("Game2FarSide"), app.ToString());
        app.WaitStill();
        Picture shot = app.Screenshot("hex-far-side");
        // Each pixel counts as green, red or neither: (40, 200, 40) is green, (200, 40, 40) is
        // red, and dark or mixed colours are left out. Red must fill over a twentieth of the
        // picture, 40,000 pixels of 1000 by 800, or an empty screen would pass the green check.
        int red = 0, green = 0;
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                (byte r, byte g, byte b) = shot.At(x, y);
                if (g > 150 && r < 90 && b < 90)
                {
                    green++;
                }
                else if (r > 150 && g < 110 && b < 120)
                {
                    red++;
                }
            }
        }

        // The near side fills the middle of the screen in red; the green far side stays hidden behind it.
        Assert.True(red > shot.Width * shot.Height / 20, $"the near tiles are not drawn ({red} red pixels)");
        // Up to 29 green pixels are tolerated.
        Assert.True(green < 30, $"{green} pixels of the far side show through");
    }

    [WindowTheory]
    [InlineData("Game2Turning")]
    [InlineData("Game2InPlay")]
    public void The_tube_is_drawn_in_a_few_calls_without_allocating_frame_to_frame(string scene)
    {
        using AppProcess app = AppProcess.Start(["--bench", scene, "--frames", "300"]);
        // The bench ends by itself after its 300 frames, and its output is read only once it has
        // exited.
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(120)), $"bench did not end:{Environment.NewLine}{app}");
        // Exactly one output line may start with a brace; none or two fail the test.
        string line = Assert.Single(app.Output, l => l.StartsWith('{'));
        JsonObject result = JsonNode.Parse(line)!.AsObject();

        // Frame cost is a benchmark figure (see the README), not a test: only the calls and allocations are held here.
        Assert.InRange(result["draw_calls"]!.GetValue<double>(), 1, 12);
        // The draw call range starts at 1, so a run that drew nothing cannot pass on its zero
        // allocations.
        Assert.Equal(0, result["alloc_bytes_per_frame"]!.GetValue<double>());
    }

    private static int Score(AppProcess app) => Field(app, "Score", "HighScore", "Score")!.GetValue<int>();

    /// <summary>A screenshot once the tube has stopped turning.</summary>
    private static Picture Settled(AppProcess app, string name)
    {
        // Without this wait a picture could catch the tube coasting, and two pictures would differ
        // for that reason alone.
        Assert.True(app.WaitStill(), $"the tube never stopped before {name}");
        return app.Screenshot(name);
    }

    /// <summary>The share of pixels in the tube's band that changed clearly between two pictures.</summary>
    private static double Changed(Picture a, Picture b)
    {
        // The band runs from 34 % to 78 % of the height, rows 340 to 779 of 1000, which keeps
        // changes above and below it out of the share. Every second row and column is read, a
        // quarter of the pixels. Both pictures must have the same size, since a's measures are
        // used for b too.
        int top = a.Height * 34 / 100, bottom = a.Height * 78 / 100, changed = 0, all = 0;
        for (int y = top; y < bottom; y += 2)
        {
            for (int x = 0; x < a.Width; x += 2)
            {
                (byte r1, byte g1, byte b1) = a.At(x, y);
                (byte r2, byte g2, byte b2) = b.At(x, y);
                all++;
                // The three channel differences are added up: 20 in each makes 60 and does not
                // count, 21 in each makes 63 and does.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60)
                {
                    changed++;
                }
            }
        }

        // The cast keeps the fraction; whole-number division would give 0 for anything short of a
        // full change.
        return changed / (double)all;
    }

    /// <summary>A real drag: press, move in steps a frame or more apart, release.</summary>
    private static void Drag(AppProcess app, (int X, int Y) from, (int X, int Y) to)
    {
        // The points are relative to the window while xdotool moves in screen coordinates, so the
        // window's corner is added to each.
        ClientRect w = app.Window();
        Xdotool(app, "mousemove", Str(w.X + from.X), Str(w.Y + from.Y));
        app.WaitFrames(1);
        Xdotool(app, "mousedown", "1");
        // The app gets frames to notice the press before the pointer moves.
        app.WaitFrames(2);
        const int steps = 14;
        for (int i = 1; i <= steps; i++)
        {
            // Each step is worked out from the start point and multiplied before dividing, so
            // rounding does not add up and step 14 lands exactly on the end. A 280-pixel drag
            // moves 20 pixels a step.
            int x = from.X + ((to.X - from.X) * i / steps);
            int y = from.Y + ((to.Y - from.Y) * i / steps);
            Xdotool(app, "mousemove", Str(w.X + x), Str(w.Y + y));
            app.WaitFrames(1);
        }

        Xdotool(app, "mouseup", "1");
        // The release gets frames of its own too, so the caller's next check comes after the app
        // could handle it.
        app.WaitFrames(2);
    }
}
