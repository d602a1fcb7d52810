/*
 * Checks the timing and lifetime of routines and of delayed calls made by name, counted in exact
 * frames of a headless host. Waiter measures how long a single yielded wait lasts, while Runner
 * offers routines and callable methods that log what happened and when. Tests start them, step a
 * known number of frames, and compare frame numbers, counts, log lines and the engine's count of
 * live routines. The expected numbers rest on 60 frames a second.
 */
using System.Collections;
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;
using Quartet.Platform.Timing;

namespace Quartet.Tests.Platform;

public class RoutineTests
{
    public enum Wait
    {
        GameSeconds,
        RealSeconds,
        NextFrame,
    }

    // The rule: a wait of s seconds begun during frame F resumes during frame F + s / step, the first
    // frame by whose end the clock has moved on by s (game or real); "next frame" is F + 1.
    [Theory]
    [InlineData(Wait.GameSeconds, 3f, 1f, 0, 180)]
    [InlineData(Wait.GameSeconds, 3f, 1f, 216_000, 180)]
    [InlineData(Wait.GameSeconds, 0.5f, 1f, 0, 30)]
    [InlineData(Wait.GameSeconds, 0.1f, 1f, 0, 6)]
    [InlineData(Wait.GameSeconds, 1f / 60, 1f, 0, 1)]
    [InlineData(Wait.GameSeconds, 0f, 1f, 0, 1)]
    [InlineData(Wait.GameSeconds, 1f, 0.5f, 0, 120)]
    [InlineData(Wait.GameSeconds, 1f, 2f, 0, 30)]
    [InlineData(Wait.GameSeconds, 1f, 0f, 0, -1)]
    [InlineData(Wait.RealSeconds, 1f, 0f, 0, 60)]
    [InlineData(Wait.RealSeconds, 2f, 0.5f, 0, 120)]
    [InlineData(Wait.NextFrame, 0f, 0f, 0, 1)]
    public void A_wait_begun_on_frame_F_resumes_on_frame_F_plus_seconds_times_sixty(Wait kind, float seconds, float timeScale, int framesBefore, int expectedFrames)
    {
        HeadlessHost host = TestScenes.Start();
        // 216,000 frames are one hour at 60 a second. A 3-second wait must still take 180 frames
        // then, which a clock that loses precision as it grows would miss.
        host.Step(framesBefore);
        // The scale divides into game waits only: 1 game second at scale 0.5 takes 120 frames and
        // at scale 0 never ends, while 1 real second at scale 0 still takes 60.
        host.Engine.Clock.TimeScale = timeScale;
        Waiter waiter = host.Scene.Create("w").AddComponent(new Waiter
        {
            Yielded = kind switch
            {
                Wait.GameSeconds => new WaitForSeconds(seconds),
                Wait.RealSeconds => new WaitForRealSeconds(seconds),
                _ => null,
            },
        });

        // More than the longest expected wait of 180 frames, so a result of -1 means the wait did
        // not end in that time.
        host.Step(400);

        Assert.Equal(expectedFrames, waiter.ResumedAfterFrames);
    }

    [Fact]
    public void A_pause_holds_a_game_seconds_wait_while_a_real_seconds_wait_runs_through()
    {
        HeadlessHost host = TestScenes.Start();
        Waiter game = host.Scene.Create("game").AddComponent(new Waiter { Yielded = new WaitForSeconds(3f) });
        Waiter real = host.Scene.Create("real").AddComponent(new Waiter { Yielded = new WaitForRealSeconds(3f) });
        host.Step(60);
        host.Engine.Clock.TimeScale = 0f;
        host.Step(100);
        host.Engine.Clock.TimeScale = 1f;
        host.Step(200);

        // The game wait needs its 180 running frames plus the 100 paused ones; the real wait
        // counts the paused frames as well and ends after 180.
        Assert.Equal(280, game.ResumedAfterFrames);
        Assert.Equal(180, real.ResumedAfterFrames);
    }

    [Fact]
    public void Wait_until_resumes_on_the_first_frame_its_condition_holds()
    {
        HeadlessHost host = TestScenes.Start();
        bool open = false;
        Waiter waiter = host.Scene.Create("w").AddComponent(new Waiter { Yielded = new WaitUntil(() => open) });
        host.Step(10);
        Assert.Equal(-1, waiter.ResumedAfterFrames);

        open = true;
        host.Step();

        // The wait began on frame 1 and the condition is first seen true on frame 11, so 10 frames
        // passed.
        Assert.Equal(10, waiter.ResumedAfterFrames);
    }

    [Fact]
    public void An_outer_routine_resumes_on_the_frame_its_nested_routine_ends()
    {
        HeadlessHost host = TestScenes.Start();
        Runner runner = host.Scene.Create("r").AddComponent<Runner>();
        // One frame first, so that the runner has started before the routine begins outside a
        // frame.
        host.Step();

        runner.StartRoutine(runner.Outer());
        host.Step(200);

        // Inner waits 60 and then 30 frames, and Outer goes on within the same frame, 90. Follower
        // starts there too and waits 60 more, giving 150. A frame lost at a nesting step would
        // shift the later numbers.
        Assert.Equal(["inner 60", "inner 90", "outer 90", "started 90", "outer 150"], runner.Events);
    }

    [Fact]
    public void Routines_stop_by_name_by_handle_and_all_at_once()
    {
        HeadlessHost host = TestScenes.Start();
        Runner runner = host.Scene.Create("r").AddComponent<Runner>();
        host.Step();
        // The second argument is passed on to the named method as its key.
        Assert.NotNull(runner.StartRoutine(nameof(Runner.Counter), "a"));
        runner.StartRoutine(nameof(Runner.Counter), "b");
        Routine c = runner.StartRoutine(runner.Counter("c"));
        runner.StartRoutine(runner.Counter("d"));
        host.Step(2);

        // Stopping by name reaches both routines started by name, "a" and "b", but not "c" and
        // "d", which run the same method but were started from an enumerator.
        runner.StopRoutine(nameof(Runner.Counter));
        runner.StopRoutine(c);
        host.Step(3);
        // "a", "b" and "c" stop after 2 frames, while "d" runs on for 2 + 3 = 5.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 2, ["b"] = 2, ["c"] = 2, ["d"] = 5 }, runner.Counts);

        runner.StopAllRoutines();
        host.Step(3);
        Assert.Equal(5, runner.Counts["d"]);
        Assert.Equal(0, host.Engine.RoutineCount);
    }

    [Fact]
    public void Stopping_an_outer_routine_stops_the_routine_nested_in_it()
    {
        HeadlessHost host = TestScenes.Start();
        Runner runner = host.Scene.Create("r").AddComponent<Runner>();
        host.Step();
        runner.StartRoutine(nameof(Runner.Outer));
        // At frame 30 Outer is held by Inner, whose first wait lasts 60 frames, so nothing has
        // been logged yet.
        host.Step(30);

        runner.StopRoutine(nameof(Runner.Outer));
        host.Step(200);

        // If Inner had outlived Outer, its "inner" entries would appear within the 200 frames.
        Assert.Empty(runner.Events);
        Assert.Equal(0, host.Engine.RoutineCount);
    }

    [Fact]
    public void Unknown_routine_and_method_names_are_logged_and_start_nothing()
    {
        HeadlessHost host = TestScenes.Start();
        Runner runner = host.Scene.Create("r").AddComponent<Runner>();

        Assert.Null(runner.StartRoutine("Missing"));
        // Ping exists but returns no enumerator, so it cannot be started as a routine.
        Assert.Null(runner.StartRoutine(nameof(Runner.Ping)));
        runner.Invoke("Missing", 1f);
        runner.InvokeRepeating("Missing", 1f, 1f);

        Assert.Equal(0, host.Engine.RoutineCount);
        // One warning for each of the four calls above, written without a frame having run.
        Assert.Equal(4, host.Log.Lines.Count(l => l.StartsWith("warn:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1f, -1f, 1f, "60")]
    [InlineData(0.5f, -1f, 1f, "30")]
    [InlineData(1f, -1f, 0.5f, "120")]
    [InlineData(1f, -1f, 0f, "")]
    [InlineData(1f, 0.5f, 1f, "60 90 120 150 180")]
    [InlineData(0f, 1f, 1f, "1 60 120 180")]
    [InlineData(0.25f, 1f, 2f, "8 38 68 98 128 158")]
    [InlineData(1f, 0.5f, 0f, "")]
    public void Delayed_and_repeating_calls_land_on_exact_frames(float delay, float interval, float timeScale, string expectedFrames)
    {
        HeadlessHost host = TestScenes.Start();
        Runner runner = host.Scene.Create("r").AddComponent<Runner>();
        host.Engine.Clock.TimeScale = timeScale;
        // A negative interval in the test data selects a single delayed call.
        if (interval < 0)
        {
            runner.Invoke(nameof(Runner.Ping), delay);
        }
        else
        {
            runner.InvokeRepeating(nameof(Runner.Ping), delay, interval);
        }

        host.Step(180);

        // Repeats are due at delay + n * interval from the request, not from the frame that ran
        // the last one: with delay 0 and interval 1 the first call falls on frame 1 but the next
        // on 60, not 61. A due time between frames waits for the next frame: 0.25 seconds at scale
        // 2 is 7.5 frames, so 8.
        Assert.Equal(expectedFrames, string.Join(' ', runner.PingFrames));
    }

    [Fact]
    public void Calls_are_cancelled_by_name_or_all_at_once()
    {
        HeadlessHost host = TestScenes.Start();
        Runner runner = host.Scene.Create("r").AddComponent<Runner>();
        runner.InvokeRepeating(nameof(Runner.Ping), 0.5f, 0.5f);
        runner.InvokeRepeating(nameof(Runner.Pong), 0.5f, 0.5f);
        runner.Invoke(nameof(Runner.Pong), 2f);
        host.Step(30);
        Assert.True(runner.IsInvoking(nameof(Runner.Ping)));

        runner.CancelInvoke(nameof(Runner.Ping));
        host.Step(30);
        Assert.False(runner.IsInvoking(nameof(Runner.Ping)));
        Assert.True(runner.IsInvoking(nameof(Runner.Pong)));
        // Ping ran at frame 30 and was then cancelled; Pong ran at 30 and 60. The single Pong due
        // at frame 120 is still waiting.
        Assert.Equal((1, 2), (runner.PingFrames.Count, runner.Pongs));

        // Without a name, both the repeating and the single Pong go. The next 120 frames pass the
        // single call's due time, which shows that it is gone too.
        runner.CancelInvoke();
        host.Step(120);
        Assert.Equal((1, 2), (runner.PingFrames.Count, runner.Pongs));
        // Waiting calls count as routines here, so zero means that none is left behind.
        Assert.Equal(0, host.Engine.RoutineCount);
    }

    /// <summary>
    /// Ways in which an object or its component can stop being active while a routine and a
    /// repeating call are running.
    /// </summary>
    public enum Ending
    {
        Deactivated,
        ParentDeactivated,
        DeactivatedAndBackAtOnce,
        ComponentDisabled,
        Destroyed,
    }

    [Theory]
    [InlineData(Ending.Deactivated, false, true)]
    [InlineData(Ending.ParentDeactivated, false, true)]
    [InlineData(Ending.DeactivatedAndBackAtOnce, false, true)]
    [InlineData(Ending.ComponentDisabled, true, true)]
    [InlineData(Ending.Destroyed, false, false)]
    public void Routines_end_with_their_objects_activity_and_all_calls_with_its_destruction(Ending ending, bool routineGoesOn, bool callsGoOn)
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject parent = host.Scene.Create("parent");
        SceneObject obj = host.Scene.Create("r", parent);
        Runner runner = obj.AddComponent<Runner>();
        host.Step();
        runner.StartRoutine(runner.Counter("a"));
        runner.InvokeRepeating(nameof(Runner.Ping), 0.1f, 0.1f);
        // Twelve frames let the call, due each 6 frames, run before the ending is applied.
        host.Step(12);

        switch (ending)
        {
            case Ending.Deactivated: obj.SetActive(false); break;
            case Ending.ParentDeactivated: parent.SetActive(false); break;
            case Ending.DeactivatedAndBackAtOnce: obj.SetActive(false); obj.SetActive(true); break;
            case Ending.ComponentDisabled: runner.Enabled = false; break;
            // Destruction is carried out during a frame, so one is run before the counts are
            // taken.
            case Ending.Destroyed: obj.Destroy(); host.Step(); break;
        }

        int counted = runner.Counts["a"];
        int pinged = runner.PingFrames.Count;
        // Activity is restored before counting again, so a routine that was only paused would move
        // on and be noticed. Deactivation ends routines for good, but leaves repeating calls in
        // place.
        obj.SetActive(true);
        parent.SetActive(true);
        host.Step(30);

        Assert.Equal(routineGoesOn, runner.Counts["a"] > counted);
        Assert.Equal(callsGoOn, runner.PingFrames.Count > pinged);
    }

    [Fact]
    public void A_routine_or_call_that_throws_is_logged_and_the_others_go_on()
    {
        HeadlessHost host = TestScenes.Start();
        Runner runner = host.Scene.Create("r").AddComponent<Runner>();
        // The two healthy counters are started around the failing ones, so a failure that broke
        // off the engine's pass would leave one of them short of 30.
        runner.StartRoutine(runner.Counter("before"));
        runner.StartRoutine(nameof(Runner.Faulty));
        runner.InvokeRepeating(nameof(Runner.Throw), 0f, 0.1f);
        runner.StartRoutine(runner.Counter("after"));

        host.Step(30);

        Assert.Equal(30, runner.Counts["before"]);
        Assert.Equal(30, runner.Counts["after"]);
        // A repeating call that throws is dropped: at an interval of 6 frames it would otherwise
        // have run several times in 30.
        Assert.Equal(1, runner.Throws);
        Assert.Equal(2, host.Log.Lines.Count(l => l.StartsWith("error:", StringComparison.Ordinal)));
        // Only the two counters remain; both failing entries have been removed.
        Assert.Equal(2, host.Engine.RoutineCount);
    }

    /// <summary>
    /// Yields one given value from Start and notes how many frames pass before it resumes. Yielded
    /// must be set before the first frame, as Start reads it then.
    /// </summary>
    private sealed class Waiter : Component
    {
        public object? Yielded { get; set; }

        /// <summary>
        /// Stays at -1 until the wait ends, which sets "not resumed" apart from 0 frames.
        /// </summary>
        public int ResumedAfterFrames { get; private set; } = -1;

        protected internal override void Start() => StartRoutine(Body());

        private IEnumerator Body()
        {
            long begun = Clock.FrameCount;
            yield return Yielded;
            ResumedAfterFrames = (int)(Clock.FrameCount - begun);
        }
    }

    private sealed class Runner : Component
    {
        /// <summary>
        /// One wait object serves both Inner and Follower, so it must be usable for more than one
        /// wait.
        /// </summary>
        private readonly WaitForSeconds _second = new(1f);

        public List<string> Events { get; } = new();

        public Dictionary<string, int> Counts { get; } = new();

        public List<long> PingFrames { get; } = new();

        public int Pongs { get; private set; }

        public int Throws { get; private set; }

        public void Ping() => PingFrames.Add(Clock.FrameCount);

        public void Pong() => Pongs++;

        public void Throw()
        {
            // Counted before the throw, so that failed calls are seen.
            Throws++;
            throw new InvalidOperationException("repeating call broke");
        }

        public IEnumerator Counter(string key)
        {
            // Set before the first yield, so the key exists once the routine has begun, and the
            // count then equals the number of resumes.
            Counts[key] = 0;
            while (true)
            {
                yield return null;
                Counts[key]++;
            }
        }

        public IEnumerator Faulty()
        {
            // Yielding first puts the failure in a later resume, not in the routine's first run.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        public IEnumerator Outer()
        {
            long begun = Clock.FrameCount;
            // Nests in two ways: here by yielding a bare enumerator, and below by yielding the
            // handle of a routine already started.
            yield return Inner(begun);
            Events.Add($"outer {Clock.FrameCount - begun}");
            yield return StartRoutine(Follower(begun));
            Events.Add($"outer {Clock.FrameCount - begun}");
        }

        private IEnumerator Inner(long begun)
        {
            yield return _second;
            Events.Add($"inner {Clock.FrameCount - begun}");
            yield return new WaitForSeconds(0.5f);
            Events.Add($"inner {Clock.FrameCount - begun}");
        }

        private IEnumerator Follower(long begun)
        {
            Events.Add($"started {Clock.FrameCount - begun}");
            yield return _second;
        }
    }
}
