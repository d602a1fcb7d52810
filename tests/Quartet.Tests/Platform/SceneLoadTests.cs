/*
 * Checks what happens when one scene replaces another: when the switch takes place, which objects
 * and routines survive it, and how failures are handled. Tests register a builder under a name,
 * ask the engine to load it, and step the host, since the switch happens at the end of a frame.
 * Probe components record engine calls, while Count and Pinger show whether routines and repeating
 * calls are still running.
 */
using System.Collections;
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Platform;

public class SceneLoadTests
{
    [Fact]
    public void A_load_asked_for_mid_frame_takes_effect_at_its_end()
    {
        HeadlessHost host = TestScenes.Start();
        int builds = 0;
        host.Engine.Scenes.Register("Next", s =>
        {
            builds++;
            s.Create("fresh");
        });
        var scenesSeen = new List<string>();
        Probe asker = host.Scene.Create("asker").AddComponent(new Probe());
        asker.OnUpdate = () =>
        {
            Assert.True(host.Engine.LoadScene("Next"));
            // Clears itself so that the load is asked for only once; the new scene must then be
            // built exactly once.
            asker.OnUpdate = null;
        };
        // Updated after "asker" in the same frame, so the name it notes shows that the old scene
        // is still current once the load has been requested.
        host.Scene.Create("later").AddComponent(new Probe { OnUpdate = () => scenesSeen.Add(host.Scene.Name) });

        host.Step();

        Assert.Equal([TestScenes.Name], scenesSeen);
        Assert.Equal("Next", host.Scene.Name);
        Assert.Equal(1, builds);
        Assert.NotNull(host.Scene.Find("fresh"));
        // The search includes inactive objects, so "later" is really gone and not just switched
        // off.
        Assert.Null(host.Scene.FindIncludingInactive("later"));
    }

    [Fact]
    public void Survivors_move_over_with_components_and_children_and_hear_of_the_load()
    {
        HeadlessHost host = TestScenes.Start();
        var calls = new List<string>();
        SceneObject keeper = host.Scene.Create("keeper");
        SceneObject keptChild = host.Scene.Create("keptChild", keeper);
        keeper.AddComponent(new Probe { Label = "k1", Calls = calls });
        keeper.AddComponent(new Probe { Label = "k2", Calls = calls });
        keptChild.AddComponent(new Probe { Label = "kc", Calls = calls });
        // Marking the parent is enough: keptChild is not marked itself but must come along, still
        // attached.
        keeper.DontDestroyOnLoad();

        // A marked child leaves its parent to survive alone.
        SceneObject mortal = host.Scene.Create("mortal");
        SceneObject escapee = host.Scene.Create("escapee", mortal);
        escapee.AddComponent(new Probe { Label = "e", Calls = calls });
        escapee.DontDestroyOnLoad();
        mortal.AddComponent(new Probe { Label = "m", Calls = calls });

        Scene? loaded = null;
        bool survivorSeenOnLoad = false;
        // By the time the event is raised, the survivors must already be found in the new scene.
        host.Engine.SceneLoaded += s =>
        {
            loaded = s;
            survivorSeenOnLoad = s.Find("keeper") == keeper;
        };
        // The builder checks the same thing earlier: survivors are moved before the new scene is
        // built, so a builder can look them up.
        host.Engine.Scenes.Register("Next", s => Assert.Same(keeper, s.Find("keeper")));
        host.Step();
        // Drops the calls of the first frame, so the list holds only what the load causes.
        calls.Clear();

        host.Engine.LoadScene("Next");
        host.Step();

        Assert.Same(host.Scene, loaded);
        Assert.True(survivorSeenOnLoad);
        Assert.Same(host.Scene, keeper.Scene);
        Assert.Same(host.Scene, keptChild.Scene);
        Assert.Same(keeper.Transform, keptChild.Transform.Parent);
        Assert.Contains(keptChild, host.Scene.Objects);
        Assert.NotNull(host.Scene.Find("escapee"));
        Assert.True(mortal.IsDestroyed);
        Assert.Contains("m:OnDestroy", calls);
        foreach (string label in new[] { "k1", "k2", "kc", "e" })
        {
            Assert.Contains($"{label}:OnSceneLoaded(Next)", calls);
            Assert.DoesNotContain($"{label}:OnDestroy", calls);
        }

        calls.Clear();
        host.Step();
        // Each survivor is updated once in the next frame, which rules out being registered twice
        // or lost. The entries are sorted first, so their order is not part of the check.
        Assert.Equal(["e:Update", "k1:Update", "k2:Update", "kc:Update"], calls.Where(c => c.EndsWith(":Update", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_load_sets_the_time_scale_back_to_one_and_stops_scene_routines_but_not_survivors()
    {
        HeadlessHost host = TestScenes.Start();
        host.Engine.Scenes.Register("Next", _ => { });
        var ticks = new Dictionary<string, int> { ["scene"] = 0, ["kept"] = 0 };
        Pinger sceneOwner = host.Scene.Create("menu").AddComponent(new Pinger());
        SceneObject keptObject = host.Scene.Create("kept");
        Probe keptOwner = keptObject.AddComponent(new Probe());
        keptObject.DontDestroyOnLoad();
        host.Step();
        sceneOwner.StartRoutine(Count(ticks, "scene"));
        // Due after 0.05 seconds, or 3 frames. The 5 frames after the load, back at scale 1, would
        // be enough to run it had it survived.
        sceneOwner.InvokeRepeating(nameof(Pinger.Ping), 0.05f, 0.05f);
        keptOwner.StartRoutine(Count(ticks, "kept"));
        // The frame-by-frame routines go on at scale 0, but the repeating call is held, so Pings
        // is still 0 when the load happens.
        host.Engine.Clock.TimeScale = 0f;

        host.Engine.LoadScene("Next");
        host.Step();
        // A copy, because the running routine keeps changing the original.
        var atLoad = new Dictionary<string, int>(ticks);
        host.Step(5);

        Assert.Equal(1f, host.Engine.Clock.TimeScale);
        Assert.Equal(atLoad["scene"], ticks["scene"]);
        Assert.Equal(0, sceneOwner.Pings);
        // One tick for each of the 5 frames: the kept routine neither stops nor runs twice in a
        // frame.
        Assert.Equal(atLoad["kept"] + 5, ticks["kept"]);
        // Only the survivor's routine is left; the old scene's routine and its repeating call are
        // both gone.
        Assert.Equal(1, host.Engine.RoutineCount);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_changes_nothing()
    {
        HeadlessHost host = TestScenes.Start();
        var calls = new List<string>();
        SceneObject obj = host.Scene.Create("stay");
        obj.AddComponent(new Probe { Label = "s", Calls = calls });
        Scene before = host.Scene;
        host.Step();
        calls.Clear();

        // An unknown name is refused at once, so the caller learns of it without waiting for the
        // end of the frame.
        Assert.False(host.Engine.LoadScene("Nowhere"));
        host.Step();

        Assert.Same(before, host.Scene);
        Assert.False(obj.IsDestroyed);
        // Just an ordinary frame's calls: no disable, destroy or scene-loaded entry.
        Assert.Equal(["s:Update", "s:OnUi"], calls);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("warn:", StringComparison.Ordinal) && l.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_builder_that_fails_is_logged_and_the_survivors_still_run()
    {
        HeadlessHost host = TestScenes.Start();
        host.Engine.Scenes.Register("Broken", _ => throw new InvalidOperationException("no such picture"));
        var calls = new List<string>();
        SceneObject kept = host.Scene.Create("kept");
        kept.AddComponent(new Probe { Label = "k", Calls = calls });
        kept.DontDestroyOnLoad();
        host.Step();

        host.Engine.LoadScene("Broken");
        host.Step();
        // Cleared after the failed load, so the "Update" below comes from a frame that ran in the
        // new scene.
        calls.Clear();
        host.Step();

        // The new scene becomes current even though its builder threw; the load is not rolled
        // back.
        Assert.Equal("Broken", host.Scene.Name);
        Assert.Contains("k:Update", calls);
        Assert.Contains(host.Log.Lines, l => l.Contains("no such picture", StringComparison.Ordinal));
    }

    /// <summary>
    /// Ping is called by name through InvokeRepeating, and Pings shows whether that call outlived
    /// its scene.
    /// </summary>
    private sealed class Pinger : Component
    {
        public int Pings { get; private set; }

        public void Ping() => Pings++;
    }

    /// <summary>
    /// Has no end of its own, so it stops only when the engine drops it. The yield comes before the
    /// tick, so starting the routine adds nothing; the key must already be in the dictionary.
    /// </summary>
    private static IEnumerator Count(Dictionary<string, int> ticks, string key)
    {
        while (true)
        {
            yield return null;
            ticks[key]++;
        }
    }
}
