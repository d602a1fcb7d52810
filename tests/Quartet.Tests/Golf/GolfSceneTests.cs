/*
 * Runs the whole golf scene on the headless host and checks what a player would see, hear and have
 * stored. Each test builds its own harness from a fixed seed, presses play and waits until the
 * ball is ready, because a strike is refused while it moves. From there it drives the pointer or
 * keys, or calls the ball directly, and steps the host until the result shows. Handlers put on
 * class-level events are taken off in a finally block, since those events outlive the scene.
 */
using System.Numerics;
using Quartet.Golf;
using Quartet.Platform.Drawing;
using Quartet.Platform.Input;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;
using Quartet.Scenes;
using Quartet.Services;
using Quartet.Shell;
using Quartet.Tools.Golf;

namespace Quartet.Tests.Golf;

/// <summary>
/// Tests in one xUnit collection never run side by side. The restart and hard flags of GameManager
/// are static, so two golf scenes at once would change each other's game.
/// </summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public sealed class GolfSceneTests
{
    [Fact]
    public void A_dragged_shot_sinks_scores_a_hole_hands_over_to_the_next_piece_and_pans_the_view()
    {
        using var g = new GolfHarness(seed: 1);
        Assert.Equal(GameState.Prepare, g.Manager.GameState);
        Assert.False(g.Ball.Enabled);
        g.Play();
        Assert.True(g.WaitUntilReady());
        Assert.Equal(5, g.Ball.hitcount);
        GroundPiece finished = g.Current;
        // Play begins on ground 2, so the first hand-over goes to ground 1 and the current ground
        // then reads 1.
        Assert.IsType<PlaneGen2>(finished);

        BackgroundGenerator themes = g.Host.Scene.Find("BackgroundGenerator")!.GetComponent<BackgroundGenerator>()!;
        int theme = themes.rand;
        BotShot shot = SteadySink(g);
        // The shot angle is in degrees, and the pull is its direction reversed, as long as the
        // drag: a 90° shot with drag 2 is pulled by (0, -2).
        float rad = shot.Angle * MathF.PI / 180f;
        // Pull back against the shot from a point away from the ball.
        g.DragBy(-new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * shot.Drag);
        Assert.Equal(4, g.Ball.hitcount);
        Assert.True(g.Host.RunUntil(() => g.Follow.isMoving, 20f), "no hand-over");
        Assert.Equal("1", g.Host.Store.GetString(ScoreManager.GolfKey));
        Assert.Equal(1, g.Host.Audio.Count("hit"));
        Assert.Equal(1, g.Host.Audio.Count("win"));
        Assert.Equal(1, g.Grounds.currentGround);
        // The shot left 4 strokes and the sunk hole adds 3.
        Assert.Equal(7, g.Ball.hitcount);
        Assert.True(finished.isCheck);
        Assert.Equal(1, g.Hud.Holes);
        Assert.Equal("1", g.Host.Store.GetString(GolfHud.BestKey));
        // One stroke: a hole in one, with the cheer and the sparks in the cup.
        Assert.Equal([1], g.Result.HoleStrokes);
        Assert.Equal("Hole in one!", g.Result.LastWord);
        Assert.NotNull(g.Host.Scene.Find("HoleWord"));
        Assert.Equal(1, g.Host.Audio.Count("niceWork"));
        Assert.Equal(1, g.Host.Audio.Count("golfCup"));
        Assert.True(g.Host.Audio.Count("golfLand") >= 1, "no landing sound");
        ParticleEffect sparks = g.Host.Scene.Find("CupSparks")!.GetComponent<ParticleEffect>()!;
        Assert.True(sparks.EmissionRate > 0f);
        // The result already counts the hole to be played next, while the HUD counts the holes
        // finished.
        Assert.Equal(2, g.Result.Hole);
        Assert.StartsWith("HOLE 2  ·  PAR ", g.Host.Scene.Find("HoleLine")!.GetComponent<Quartet.Platform.UI.UiLabel>()!.Text);
        // The theme moves on by one and wraps to the first after the last.
        Assert.Equal((theme + 1) % GolfScene.Themes.Length, themes.rand);

        // The new piece's first edge bridges the finished hole from rim to rim; the ball lies on it.
        GroundPiece next = g.Current;
        Vector3 leftRim = finished.Transform.TransformPoint(finished.vertices[finished.startHolePoint]);
        Vector3 rightRim = finished.Transform.TransformPoint(finished.vertices[finished.endHolePoint]);
        Assert.Equal(leftRim.X, next.Transform.TransformPoint(next.vertices[0]).X, 3);
        Assert.Equal(rightRim.X, next.Transform.TransformPoint(next.vertices[1]).X, 3);
        // Vertex 1 takes its X from the right rim but its height from the left one, so the
        // bridging edge is level even when the rims differ.
        Assert.Equal(leftRim.Y, next.Transform.TransformPoint(next.vertices[1]).Y, 3);
        Assert.Equal((leftRim.X + rightRim.X) / 2f, g.BallAt.X, 3);
        // Strikes stay barred while the view pans; the same flag must be true again once the pan
        // has ended.
        Assert.False(g.Ball.canHit);
        Vector3 bottom = next.Transform.TransformPoint(next.vertices[next.middlePoint]);
        Vector3 flag = g.Manager.holeCheckPoint!.Transform.Position;
        // The flag's check point hangs a fixed distance under the bottom of the new cup, so it
        // must have moved along with the hand-over.
        Assert.Equal((bottom.X, bottom.Y - g.Manager.checkPointBelow), (flag.X, flag.Y));

        Assert.True(g.Host.RunUntil(() => g.Follow.PanCount == 1, 10f), "the pan never ended");
        Assert.Equal(0f, sparks.EmissionRate);
        var cam = g.Host.Scene.MainCamera!;
        // Half the view's width is its half height times the aspect: 10 units at 540 by 960 give
        // 5.625 to each side of the camera.
        float left = cam.Transform.Position.X - (cam.OrthographicSize * cam.Aspect);
        // Give or take the last frame of the sideways pan, which ends short of its goal.
        Assert.InRange(g.BallAt.X - left, g.Manager.startPointSize * 0.5f, (g.Manager.startPointSize * 0.5f) + 0.25f);
        float centre = TerrainGenerator.CenterY(next.GetComponent<PolygonCollider2D>()!.Points);
        Assert.Equal(centre + g.Manager.distanceBottoCam, cam.Transform.Position.Y, 4);
        Assert.True(g.Ball.canHit);
        Assert.True(g.WaitUntilReady(), "the ball cannot be struck on the new piece");
        // The extra second lets the word over the hole run out before the test looks for it.
        g.Host.RunFor(1f);
        Assert.Null(g.Host.Scene.Find("HoleWord"));

        // Half a pan after the hand-over, ground 3 took a copy of the finished piece with its hole filled.
        MeshRenderer copy = g.Host.Scene.FindWithTag("Ground3")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(finished.vertices.Length, copy.Vertices.Length);
        // A filled hole has its middle vertex as high as its rim.
        Assert.Equal(copy.Vertices[finished.startHolePoint].Y, copy.Vertices[finished.middlePoint].Y);
    }

    [Fact]
    public void When_the_last_stroke_is_spent_the_game_ends_once_and_play_again_starts_a_new_game()
    {
        using var g = new GolfHarness(seed: 2);
        g.Play();
        Assert.True(g.Host.Scene.Find("UI")!.GetComponent<Quartet.Platform.Audio.SoundSource>()!.IsPlaying, "no music in play");
        Assert.True(g.WaitUntilReady());
        int died = 0;
        // The event belongs to the class, so this handler would go on counting in later tests if
        // it were not removed below.
        void Count() => died++;
        PlayerController.PlayerDied += Count;
        try
        {
            // With one stroke left the next strike is the last. It is weak and almost straight up
            // so that the ball stays out of the cup, as a sunk hole would add strokes and keep the
            // game going.
            g.Ball.hitcount = 1;
            // The number of games is static and carries over from other tests, so only its growth
            // by one can be checked.
            int games = GameManager.GameCount;
            Assert.True(g.Ball.Strike(100f, 0.4f));
            Assert.Equal(0, g.Ball.hitcount);
            Assert.False(g.Ball.Strike(80f, 3f), "a strike with the ball still moving");
            Assert.True(g.Host.RunUntil(() => g.Manager.GameState == GameState.GameOver, 15f), "the game never ended");
            // Three more seconds give a second death or a second losing sound time to show up.
            g.Host.RunFor(3f);
            Assert.Equal(1, died);
            Assert.Equal(1, g.Host.Audio.Count("lose"));
            Assert.False(g.Host.Scene.Find("UI")!.GetComponent<Quartet.Platform.Audio.SoundSource>()!.IsPlaying, "the music plays on after the game");
            Assert.Equal(games + 1, GameManager.GameCount);
            Assert.False(g.Ball.Enabled);
            Assert.NotNull(g.Host.Scene.Find("GameOverPanel"));
            Assert.Equal("0", g.Host.Scene.Find("GameOverPanel")!.Transform.Find("HolesValue")!.SceneObject.GetComponent<Quartet.Platform.UI.UiLabel>()!.Text);

            // Play again loads the scene anew, so the sign of success is a different manager
            // object, not just a state of the old one.
            GameManager old = g.Manager;
            g.Host.Click("PlayAgain");
            Assert.True(g.Host.RunUntil(() => GameManager.For(g.Host.Scene) is { } m && m != old, 3f), "the scene was not loaded again");
            g.Host.Step(2);
            Assert.Equal(GameState.Playing, g.Manager.GameState);
            Assert.Null(g.Host.Scene.Find("StartPanel"));
            Assert.True(g.Ball.Enabled);
            Assert.Equal(5, g.Ball.hitcount);
            // The restart flag is used up by the new scene; left set, it would skip the start
            // panel on the next load as well.
            Assert.False(GameManager.isRestart);
        }
        finally
        {
            PlayerController.PlayerDied -= Count;
        }
    }

    [Fact]
    public void The_same_shot_ends_in_the_same_place_at_30_and_at_60_frames_a_second()
    {
        static Vector3 At(float frameStep)
        {
            using var g = new GolfHarness(seed: 3, frameStep: frameStep);
            g.Play();
            Assert.True(g.WaitUntilReady());
            // The pull goes down and left, so the ball flies up and right.
            g.DragBy(new Vector2(-2.1f, -1.7f));
            Assert.Equal(4, g.Ball.hitcount);
            // Half a second passes first, so that the wait judges the ball after the shot and not
            // the readiness it had before.
            g.Host.RunFor(0.5f);
            Assert.True(g.WaitUntilReady(), "the ball never stopped");
            return g.BallAt;
        }

        // A frame step of 0 leaves the clock as the host set it; only the second run overrides it.
        Vector3 at30 = At(0f), at60 = At(1f / 60f);
        Assert.True(Vector3.Distance(at30, at60) < 1e-3f, $"{at30} against {at60}");
        // Two balls that never left the start would agree as well, so the shot must also have gone
        // somewhere.
        Assert.True(at30.X > -3f, $"the shot went nowhere: {at30}");
    }

    [Fact]
    public void A_ball_that_leaves_the_view_goes_back_where_its_stroke_began_and_the_stroke_stays_spent()
    {
        using var g = new GolfHarness(seed: 4);
        g.Play();
        Assert.True(g.WaitUntilReady());
        Vector3 start = g.BallAt;
        int resets = 0;
        void Count() => resets++;
        PlaneGen2.Subscribe(Count);
        try
        {
            // A flat 12° shot with a drag of 5 carries the ball out over the right edge before it
            // can settle.
            Assert.True(g.Ball.Strike(12f, 5f));
            // It is seen to go, with a word, and comes back a little later.
            var cam = g.Host.Scene.MainCamera!;
            // Viewport X runs from 0 at the left edge to 1 at the right.
            Assert.True(g.Host.RunUntil(() => cam.WorldToViewport(g.BallAt).X >= 1f, 6f), "the ball never left the view");
            double gone = g.Host.Engine.Clock.Time;
            g.Host.Step();
            Assert.Equal(GroundPiece.LeftRight, g.Host.Scene.Find("HoleWordText")!.GetComponent<Quartet.Platform.UI.UiLabel>()!.Text);
            Assert.False(g.Ball.Strike(90f, 1f), "a strike while the ball is away");
            Assert.True(g.Host.RunUntil(() => resets > 0, 6f), "the ball never came back");
            // The time is taken from the first frame outside the view, so the return comes a
            // little under a second later.
            Assert.InRange(g.Host.Engine.Clock.Time - gone, 0.85, 1.0);
            Assert.Equal(start.X, g.BallAt.X, 3);
            Assert.Equal(4, g.Ball.hitcount);
            TrailRenderer trail = g.Ball.GetComponent<TrailRenderer>()!;
            // With no trail time the jump back draws no streak across the view; the usual 0.6 s
            // return soon after.
            Assert.Equal(0f, trail.Time);
            g.Host.RunFor(1f);
            Assert.Equal(0.6f, trail.Time);
        }
        finally
        {
            PlaneGen2.Unsubscribe(Count);
        }
    }

    [Fact]
    public void A_surface_whose_collider_cannot_be_made_is_logged_and_generated_again()
    {
        using var g = new GolfHarness(seed: 5);
        g.Play();
        var ground1 = g.Host.Scene.FindWithTag("Ground1")!.GetComponent<PlaneGen1>()!;
        var random = new ScriptedRandom(6);
        // Queued numbers are drawn before the source's own. The eight NaN heights spoil the first
        // surface, and once the queues are empty the next try draws ordinary values and can
        // succeed.
        foreach (int i in (int[])[0, 1, 7])
        {
            random.Ints.Enqueue(i);
        }

        for (int i = 0; i < 8; i++)
        {
            random.Floats.Enqueue(float.NaN);
        }

        ground1.random = random;
        ground1.Generate(new Vector3(0, 6, 0), new Vector3(0.8f, 6, 0));
        Assert.Contains(g.Host.Log.Lines, l => l.Contains("could not be made", StringComparison.Ordinal));
        Assert.All(ground1.vertices, v => Assert.True(float.IsFinite(v.Y)));
        Assert.All(ground1.GetComponent<PolygonCollider2D>()!.Points, p => Assert.True(float.IsFinite(p.Y)));
        // Finite points alone do not prove a usable shape, so the physics world must accept the
        // collider too.
        Assert.True(PhysicsWorld2D.Of(g.Host.Scene)!.Refresh(ground1.GetComponent<PolygonCollider2D>()!));
    }

    [Fact]
    public void A_second_manager_replaces_the_first_and_the_particles_follow_the_wind_only_once_it_changes()
    {
        using var g = new GolfHarness(seed: 6);
        GameManager first = g.Manager;
        ParticleEffect falling = first.fallingEffect!;
        Assert.Equal((first.minFallingSpeed, first.maxFallingSpeed), (falling.VelocityYMin, falling.VelocityYMax));
        first.windForce = 0f;
        // The current wind is set along with the drawn one, so the manager sees no change and
        // leaves the particles as they began.
        first.curWindForce = 0f;
        g.Host.Step();
        Assert.Equal(first.maxFallingSpeed, falling.VelocityYMax);
        first.windForce = 1.5f;
        g.Host.Step();
        // The minus sign makes the particles drift the way the ball is pushed: a wind of 1.5 sends
        // both to the left.
        Assert.Equal(-1.5f * first.ratioWithWindForce, falling.VelocityX, 4);
        first.windForce = 0f;
        g.Host.Step();
        // This wind is as calm as the first, yet the top falling speed is now half the lowest one,
        // because this time the wind had changed to get there.
        Assert.Equal(first.minFallingSpeed * 0.5f, falling.VelocityYMax);

        GameManager second = g.Host.Scene.Create("Another").AddComponent<GameManager>();
        g.Host.Step();
        // The older manager goes together with its whole scene object, so references kept to it
        // are no longer of use.
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Same(second, GameManager.For(g.Host.Scene));
    }

    [Fact]
    public void The_wind_pushes_only_a_flying_ball_and_a_positive_wind_pushes_it_left()
    {
        using var g = new GolfHarness(seed: 7);
        g.Play();
        Assert.True(g.WaitUntilReady());
        var player = new GolfAutoPlayer(g.Host);
        LabSetup setup = player.Setup();
        var shot = new BotShot(60f, 2.2f);
        // The three shots differ in wind alone, so any gap between their resting places is the
        // wind's doing.
        LabShot calm = player.Lab.Shoot(setup with { Wind = 0f }, shot, 1f);
        LabShot left = player.Lab.Shoot(setup with { Wind = 2f }, shot, 1f);
        LabShot right = player.Lab.Shoot(setup with { Wind = -2f }, shot, 1f);
        Assert.True(left.Rest.X < calm.Rest.X - 0.2f && right.Rest.X > calm.Rest.X + 0.2f, $"{left.Rest} {calm.Rest} {right.Rest}");
        // A ball lying on the ground feels no wind.
        LabShot resting = player.Lab.Shoot(setup with { Wind = 2f }, new BotShot(90f, 0f), 1f);
        Assert.Equal(setup.Start.X, resting.Rest.X, 3);
    }

    [Fact]
    public void The_arrow_keys_aim_space_strikes_and_the_back_key_pauses_play_and_leaves_from_the_start_panel()
    {
        using var g = new GolfHarness(seed: 8);
        // With the start panel still up, the back key leaves the scene. The rest of the test
        // therefore needs a second harness.
        g.Host.PressKey(Key.Escape);
        Assert.Equal(QuartetScenes.MainMenu, g.Host.Scene.Name);

        using var h = new GolfHarness(seed: 8);
        h.Play();
        Assert.True(h.WaitUntilReady());
        float angle = h.Ball.aimAngle;
        h.Host.Input.Hold(Key.Left);
        h.Host.Step(15);
        h.Host.Input.Release(Key.Left);
        h.Host.Input.Hold(Key.Up);
        h.Host.Step(15);
        h.Host.Input.Release(Key.Up);
        h.Host.Step();
        // Angles grow anticlockwise from the right, so the left key raises the aim. The up key,
        // held before this, adds power.
        Assert.True(h.Ball.aimAngle > angle);
        Assert.True(h.Host.Scene.Find("DragArrow") is not null, "no aiming arrow");
        Assert.Contains(h.Host.Scene.Find("ShotPreview")!.GetComponent<ShotPreview>()!.dots, d => d.Color.A > 0);
        Vector3 before = h.BallAt;
        h.Host.PressKey(Key.Space);
        Assert.Equal(4, h.Ball.hitcount);
        h.Host.RunFor(0.3f);
        Assert.True(h.BallAt.X > before.X + 0.1f, "the ball did not go the aimed way");

        h.Host.PressKey(Key.Escape);
        // Pausing works through the time scale: the host still steps below, but the ball must not
        // move by any amount.
        Assert.Equal(0f, h.Host.Engine.Clock.TimeScale);
        Assert.NotNull(h.Host.Scene.Find("PausePanel"));
        Vector3 frozen = h.BallAt;
        h.Host.Step(20);
        Assert.Equal(frozen, h.BallAt);
        h.Host.PressKey(Key.Escape);
        Assert.Equal(1f, h.Host.Engine.Clock.TimeScale);
        Assert.Null(h.Host.Scene.Find("PausePanel"));
    }

    [Fact]
    public void The_start_panel_shows_the_strokes_the_game_will_give_and_the_keyboard_arrow_stays_on_screen()
    {
        using var g = new GolfHarness(seed: 9);
        // The count is read before play is pressed, so the panel must already know the strokes
        // that the ball receives later.
        g.Host.Step(2);
        Assert.Equal("5", Label(g, "StrokesValue"));
        g.Play();
        Assert.True(g.WaitUntilReady());
        Assert.Equal("5", Label(g, "StrokesValue"));

        // The ball starts half a unit from the left edge; a full-power keyboard aim up and right
        // draws the arrow down and left of it, which must still show whole.
        var cam = g.Host.Scene.MainCamera!;
        float left = cam.Transform.Position.X - (cam.OrthographicSize * cam.Aspect);
        Assert.InRange(g.BallAt.X - left, 0.4f, 0.6f);
        g.Host.Input.Hold(Key.Up);
        // Three seconds of holding are enough to run the power up to its limit of 5.
        g.Host.RunFor(3f);
        g.Host.Input.Release(Key.Up);
        g.Host.Step();
        Assert.Equal(5f, g.Ball.aimPower);
        SceneObject arrow = g.Host.Scene.Find("DragArrow")!;
        Vector3 head = arrow.Transform.Find("Head")!.Position;
        // The arrow's two ends are tested separately, since either one could cross the edge while
        // the other is still in view.
        foreach (Vector3 p in (Vector3[])[arrow.Transform.Position, head])
        {
            Vector3 vp = cam.WorldToViewport(p);
            Assert.True(vp.X is > 0f and < 1f && vp.Y is > 0f and < 1f, $"the arrow runs off screen at {p} ({vp})");
        }
    }

    [Theory]
    [InlineData(2f, WindArrow.WindLeft, 1.2f)]
    [InlineData(-2f, WindArrow.WindRight, 1.2f)]
    [InlineData(0f, null, 0f)]
    public void The_wind_arrow_points_the_way_the_wind_pushes_the_ball(float wind, string? state, float bodyLength)
    {
        using var g = new GolfHarness(seed: 10);
        WindArrow arrow = g.Host.Scene.Find("WindArrow")!.GetComponent<WindArrow>()!;
        g.Manager.windForce = wind;
        g.Host.Step();
        Assert.Equal(bodyLength, arrow.body!.Transform.LocalScale.X, 4);
        if (state is null)
        {
            // In a calm the head is scaled to nothing rather than removed, so the same object can
            // show the next wind.
            Assert.Equal(Vector3.Zero, arrow.head!.Transform.LocalScale);
            return;
        }

        Assert.Equal(Vector3.One, arrow.head!.Transform.LocalScale);
        Assert.Equal(state, arrow.anim);
        // The head is drawn right of the body; a left wind turns the whole arrow half round, so it points left.
        Assert.Equal(wind > 0f, arrow.Transform.TransformPoint(Vector3.UnitX).X < arrow.Transform.Position.X);
    }

    [Fact]
    public void A_ball_rolling_through_the_hole_starts_no_hand_over_until_it_rests_there()
    {
        using var g = new GolfHarness(seed: 11);
        g.Play();
        Assert.True(g.WaitUntilReady());
        GroundPiece piece = g.Current;
        Vector3 bottom = piece.Transform.TransformPoint(piece.vertices[piece.middlePoint]);
        // Dropped into the cup with a sideways roll: it rocks in the bowl before it settles.
        g.Ball.Transform.Position = new Vector3(bottom.X, bottom.Y + 0.3f, 5f);
        // The sideways speed keeps the ball rocking across the hole line, the state in which a
        // hand-over would come too early.
        g.Ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(2.5f, 0f);
        g.Host.Step();
        bool sawMovingInHole = false;
        // The limit of 20 s on the scene clock ends the loop if the ball never settles; the last
        // assertion then reports the missing hole.
        while (g.Hud.Holes == 0 && g.Host.Engine.Clock.Time < 20)
        {
            // Speed and position are read before the step, so they describe the ball that the step
            // is about to judge.
            bool moving = g.Ball.GetComponent<Rigidbody2D>()!.Velocity.Length() > 0.05f;
            bool inHole = g.BallInHole();
            g.Host.Step();
            if (moving && inHole)
            {
                sawMovingInHole = true;
                Assert.False(g.Ball.canHit, "a ball in the hole can be struck");
            }

            // On the step that counts the hole, the ball must already have been slower than 0.05.
            Assert.True(g.Hud.Holes == 0 || !moving, "a hand-over while the ball still moved");
        }

        // Without this the test would also pass if the ball had never been seen moving inside the
        // hole.
        Assert.True(sawMovingInHole);
        Assert.Equal(1, g.Hud.Holes);
    }

    [Theory]
    [InlineData("back onto the ball")]
    [InlineData("right button")]
    [InlineData("escape")]
    [InlineData("click")]
    public void A_shot_called_off_while_dragging_costs_no_stroke_and_does_not_pause(string how)
    {
        using var g = new GolfHarness(seed: 12);
        g.Play();
        Assert.True(g.WaitUntilReady());
        Vector3 start = g.BallAt;
        Vector2 from = new(300, 500), away = new(200, 650);
        ScriptedInput input = g.Host.Input;
        input.PointerDown(from);
        g.Host.Step();
        // A click is a press and release on one spot, so the pointer never moves and no arrow is
        // expected.
        if (how != "click")
        {
            for (int i = 1; i <= 6; i++)
            {
                input.MoveTo(Vector2.Lerp(from, away, i / 6f));
                g.Host.Step();
            }

            Assert.NotNull(g.Host.Scene.Find("DragArrow"));
        }

        switch (how)
        {
            case "back onto the ball":
                // The offset of (4, -3) is 5 pixels, about 0.1 units at 48 pixels a unit. That is
                // near enough to the ball to call the shot off without hitting its exact centre.
                input.MoveTo(g.Host.WorldToScreen(start) + new Vector2(4, -3));
                g.Host.Step();
                // The arrow says so before the button comes up.
                Assert.Equal(g.Manager.isNotMoving, g.Host.Scene.Find("Body")!.GetComponent<SpriteRenderer>()!.Color);
                break;
            case "right button":
                // The right button is held for one step only, while the left one stays down
                // throughout.
                input.SecondaryHeld = true;
                g.Host.Step();
                input.SecondaryHeld = false;
                break;
            case "escape":
                // During a drag the escape key only drops the shot. The time scale and the missing
                // pause panel below show that it did not pause as well.
                input.Tap(Key.Escape);
                g.Host.Step();
                break;
        }

        // The pointer comes up after the shot was called off, and this release must neither strike
        // nor count as a second cancel.
        input.PointerUp();
        g.Host.Step();
        g.Host.RunFor(1f);
        Assert.Equal(5, g.Ball.hitcount);
        Assert.Equal(1, g.Ball.CancelCount);
        Assert.Equal(start.X, g.BallAt.X, 3);
        Assert.Null(g.Host.Scene.Find("DragArrow"));
        Assert.Equal(1f, g.Host.Engine.Clock.TimeScale);
        Assert.Null(g.Host.Scene.Find("PausePanel"));
        Assert.Equal(0, g.Host.Audio.Count("hit"));
        // A real shot right after is taken as usual.
        g.DragBy(new Vector2(-2f, -1.5f));
        Assert.Equal(4, g.Ball.hitcount);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(4.9f, false)]
    [InlineData(5f, true)]
    [InlineData(8f, true)]
    public void The_arrow_turns_colour_at_full_power(float drag, bool full)
    {
        using var g = new GolfHarness(seed: 13);
        g.Play();
        Assert.True(g.WaitUntilReady());
        Vector2 from = new(300, 500);
        // The view is 20 units high on a screen of 960 pixels, so one unit is 48 pixels.
        float pixelsPerUnit = 960f / 20f;
        g.Host.Input.PointerDown(from);
        g.Host.Step();
        // (-0.6, 0.8) has length 1, so the pull is exactly as long as the drag: 4.9 units are
        // 235.2 pixels. Screen Y grows downward, so this pulls down and left.
        g.Host.Input.MoveTo(from + (new Vector2(-0.6f, 0.8f) * drag * pixelsPerUnit));
        g.Host.Step(2);
        SpriteRenderer body = g.Host.Scene.Find("Body")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(full ? g.Ball.fullPower : g.Manager.isMoving, body.Color);
        // The arrow's body grows with the pull but stops at 5: a drag of 8 still draws 5.
        Assert.Equal(MathF.Min(drag, 5f), body.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void The_hard_choice_gives_fewer_strokes_and_keeps_a_best_of_its_own()
    {
        // The block disposes of the hard game before the second harness is built. Disposing resets
        // the static flags, which must not happen in the middle of another scene.
        using (var g = new GolfHarness(seed: 1))
        {
            g.Host.Store.SetString(GolfHud.BestKey, "7");
            g.Play(hard: true);
            Assert.True(g.WaitUntilReady());
            Assert.Equal(3, g.Ball.hitcount);
            // The 7 stored for the normal game must not show up as the hard game's best.
            Assert.Equal(0, g.Hud.Best);
            BotShot shot = SteadySink(g);
            Assert.True(g.Ball.Strike(shot.Angle, shot.Drag));
            Assert.True(g.Host.RunUntil(() => g.Hud.Holes == 1, 20f), "no hand-over");
            // The first shot leaves 2 of the 3 strokes, and a hole in the hard game adds 2, not
            // the 3 of the normal one.
            Assert.Equal(2 + 2, g.Ball.hitcount);
            Assert.Equal("1", g.Host.Store.GetString(GolfHud.HardBestKey));
            Assert.Equal("7", g.Host.Store.GetString(GolfHud.BestKey));

            // Play again keeps the choice.
            g.Ball.hitcount = 0;
            Assert.True(g.Host.RunUntil(() => g.Manager.GameState == GameState.GameOver, 30f), "the game never ended");
            // Setting the stroke count to 0 ends the game but is no strike, so the panel reports
            // just the one really played.
            Assert.Equal("1", g.Host.Scene.Find("StrokesPlayed")!.GetComponent<Quartet.Platform.UI.UiLabel>()!.Text);
            g.Host.Click("PlayAgain");
            Assert.True(g.Host.RunUntil(() => g.Manager.GameState == GameState.Playing && g.Ball.hitcount == 3, 5f), "the hard game was not kept");
        }

        // The start panel shows both bests.
        using var h = new GolfHarness(seed: 2);
        h.Host.Store.SetString(GolfHud.BestKey, "7");
        h.Host.Store.SetString(GolfHud.HardBestKey, "2");
        // The harness loaded the scene before the bests were stored, so it is loaded again for the
        // start panel to read them.
        h.Host.Load(GolfScene.Name);
        h.Host.Step(2);
        Assert.Equal("Best 7 holes  ·  hard 2", Label(h, "StartBest"));
    }

    [Fact]
    public void A_harder_landing_sounds_louder_and_a_rolling_ball_rustles()
    {
        static float FirstLanding(float angle, float drag, out int rolls)
        {
            using var g = new GolfHarness(seed: 14);
            g.Play();
            Assert.True(g.WaitUntilReady());
            // Sounds made before the shot are dropped, so the first landing found below belongs to
            // it.
            g.Host.Audio.Clear();
            Assert.True(g.Ball.Strike(angle, drag));
            g.Host.RunFor(4f);
            // Names and volumes are kept in the same order, so the index of the first landing also
            // finds its volume. The quieter bounces after it are not looked at.
            int at = g.Host.Audio.OneShots.ToList().IndexOf("golfLand");
            Assert.True(at >= 0, $"no landing sound for {angle}° {drag}");
            rolls = g.Host.Audio.Count("golfRoll");
            return g.Host.Audio.Volumes[at];
        }

        // A high lob comes down hard; a low chip barely drops.
        float hard = FirstLanding(80f, 4f, out _), soft = FirstLanding(30f, 1.2f, out int rolls);
        // The factor of 1.5 asks for a clear difference, so a slight change in loudness does not
        // pass.
        Assert.True(hard > soft * 1.5f, $"hard {hard}, soft {soft}");
        Assert.True(rolls >= 1, "no rolling sound");
    }

    /// <summary>
    /// Gives null when the object or its label is missing, so the comparison fails with a readable
    /// message instead of an exception.
    /// </summary>
    private static string? Label(GolfHarness g, string name) => g.Host.Scene.Find(name)?.GetComponent<Quartet.Platform.UI.UiLabel>()?.Text;

    /// <summary>
    /// Finds a shot that sinks the current hole in one stroke, for tests that need a certain
    /// hand-over. Call it when the ball is ready, because the setup is taken from the scene as it
    /// stands. A seed without such a shot fails here with a message of its own, so a change to the
    /// terrain may call for another seed.
    /// </summary>
    private static BotShot SteadySink(GolfHarness g)
    {
        var player = new GolfAutoPlayer(g.Host);
        player.Bot.RequireSteady = true;
        var plan = player.Bot.FindSink(player.Setup(), 1);
        Assert.True(plan is not null, "no one-stroke shot for this seed");
        return plan.Value.First;
    }
}
