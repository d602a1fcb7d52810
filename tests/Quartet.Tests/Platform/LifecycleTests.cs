/*
 * Fixes the order of component callbacks: within a frame, across frames, and when objects are
 * hidden, shown or destroyed. Probes write "label:callback" into a list shared with the test,
 * which is compared with the exact sequence expected. The tests clear that list between setup and
 * the part under test, so an entry left from Awake, OnEnable or Start would break the comparison.
 * The frame they describe runs starts, then updates, then routines, then the UI pass.
 */
using System.Collections;
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Platform;

public class LifecycleTests
{
    [Fact]
    public void Awake_and_enable_run_on_add_start_before_the_first_update_then_update_and_ui_every_frame()
    {
        HeadlessHost host = TestScenes.Start();
        var calls = new List<string>();
        host.Scene.Create("a").AddComponent(new Probe { Label = "a", Calls = calls });
        Assert.Equal(["a:Awake", "a:OnEnable"], calls);

        calls.Clear();
        host.Step();
        Assert.Equal(["a:Start", "a:Update", "a:OnUi"], calls);

        calls.Clear();
        host.Step();
        Assert.Equal(["a:Update", "a:OnUi"], calls);
    }

    [Fact]
    public void Every_start_of_a_frame_runs_before_any_update_of_it()
    {
        HeadlessHost host = TestScenes.Start();
        var calls = new List<string>();
        host.Scene.Create("a").AddComponent(new Probe { Label = "a", Calls = calls });
        host.Scene.Create("b").AddComponent(new Probe { Label = "b", Calls = calls });
        // Removes the Awake and OnEnable entries that adding the probes has already written.
        calls.Clear();

        host.Step();

        Assert.Equal(["a:Start", "b:Start", "a:Update", "b:Update", "a:OnUi", "b:OnUi"], calls);
    }

    [Fact]
    public void A_component_added_during_a_frame_wakes_at_once_and_starts_on_the_next_frame()
    {
        HeadlessHost host = TestScenes.Start();
        var calls = new List<string>();
        SceneObject spawner = host.Scene.Create("spawner");
        Probe parent = spawner.AddComponent(new Probe { Label = "a", Calls = calls });
        parent.OnUpdate = () =>
        {
            spawner.AddComponent(new Probe { Label = "late", Calls = calls });
            // Without this, another probe would be added on each later frame.
            parent.OnUpdate = null;
        };
        host.Step();
        // The late probe wakes in the middle of a's update but gets no Start, Update or OnUi until
        // the next frame, where its Start comes ahead of a's update.
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "late:Awake", "late:OnEnable", "a:OnUi"], calls);

        calls.Clear();
        host.Step();
        Assert.Equal(["late:Start", "a:Update", "late:Update", "a:OnUi", "late:OnUi"], calls);
    }

    [Fact]
    public void Update_order_is_the_order_of_adding_and_stays_so_across_frames_and_toggles()
    {
        HeadlessHost host = TestScenes.Start();
        var calls = new List<string>();
        var probes = new List<Probe>();
        // Not in alphabetical order, so that sorting by name would not pass for the order of
        // adding.
        foreach (string label in new[] { "c", "a", "b" })
        {
            probes.Add(host.Scene.Create(label).AddComponent(new Probe { Label = label, Calls = calls }));
        }

        host.Step();
        // probes[1] is "a", the middle one. It sits out a whole frame and must come back between
        // "c" and "b", not at the end.
        probes[1].SceneObject.SetActive(false);
        host.Step();
        probes[1].SceneObject.SetActive(true);
        // Off and on again with no frame in between; "c" must keep its first place.
        probes[0].Enabled = false;
        probes[0].Enabled = true;

        for (int frame = 0; frame < 3; frame++)
        {
            calls.Clear();
            host.Step();
            Assert.Equal(["c:Update", "a:Update", "b:Update"], calls.Where(c => c.EndsWith(":Update", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void The_ui_pass_comes_after_the_routines_of_the_frame()
    {
        HeadlessHost host = TestScenes.Start();
        var calls = new List<string>();
        Probe probe = host.Scene.Create("a").AddComponent(new Probe { Label = "a", Calls = calls });
        probe.StartRoutine(EveryFrame(calls));
        calls.Clear();

        host.Step(2);

        // "routine" appears in the very first frame, so StartRoutine must already have run the
        // body up to its first yield; the frame then resumes it after the update.
        Assert.Equal(["a:Start", "a:Update", "routine", "a:OnUi", "a:Update", "routine", "a:OnUi"], calls);
    }

    /// <summary>
    /// A callback comes only when a component's effective state changes, that is, object active,
    /// parents active and component enabled taken together. In "C- P- P+" the child is already off
    /// by its own flag, so P's changes bring it no calls. In "P- C- C+" the child's flag changes
    /// under a hidden parent, which again brings none. In "P- Cx Co P+" the component is back on
    /// before the parent returns, so C gets its OnEnable then. Repeating a state, as in "P- P-", is
    /// silent.
    /// </summary>
    [Theory]
    [InlineData("C-", "C:OnDisable")]
    [InlineData("C- C+", "C:OnDisable C:OnEnable")]
    [InlineData("P-", "P:OnDisable C:OnDisable")]
    [InlineData("P- P+", "P:OnDisable C:OnDisable P:OnEnable C:OnEnable")]
    [InlineData("P- P-", "P:OnDisable C:OnDisable")]
    [InlineData("C- P-", "C:OnDisable P:OnDisable")]
    [InlineData("C- P- P+", "C:OnDisable P:OnDisable P:OnEnable")]
    [InlineData("P- C- P+", "P:OnDisable C:OnDisable P:OnEnable")]
    [InlineData("P- C- C+", "P:OnDisable C:OnDisable")]
    [InlineData("Cx P- P+", "C:OnDisable P:OnDisable P:OnEnable")]
    [InlineData("P- Cx Co P+", "P:OnDisable C:OnDisable P:OnEnable C:OnEnable")]
    public void Enable_and_disable_follow_the_object_its_parents_and_the_component(string steps, string expected)
    {
        // P is the parent, C its child; "-"/"+" deactivate/activate the object, "x"/"o" switch the component off/on.
        HeadlessHost host = TestScenes.Start();
        var calls = new List<string>();
        SceneObject p = host.Scene.Create("P");
        SceneObject c = host.Scene.Create("C", p);
        p.AddComponent(new Probe { Label = "P", Calls = calls });
        Probe childProbe = c.AddComponent(new Probe { Label = "C", Calls = calls });
        // Lets both probes start and run a frame first, so the cases begin from a settled, enabled
        // state.
        host.Step();
        calls.Clear();

        foreach (string step in steps.Split(' '))
        {
            // The first letter picks the object for "-" and "+"; "x" and "o" act on the child's
            // probe whatever that letter is.
            SceneObject target = step[0] == 'P' ? p : c;
            switch (step[1])
            {
                case '-': target.SetActive(false); break;
                case '+': target.SetActive(true); break;
                case 'x': childProbe.Enabled = false; break;
                case 'o': childProbe.Enabled = true; break;
            }
        }

        Assert.Equal(expected.Split(' '), calls);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_but_starts_only_once_it_is_active()
    {
        HeadlessHost host = TestScenes.Start();
        var calls = new List<string>();
        SceneObject obj = host.Scene.Create("a");
        obj.SetActive(false);
        obj.AddComponent(new Probe { Label = "a", Calls = calls });
        host.Step(3);
        // Three frames pass with no OnEnable, Start or Update; only the wake on adding is not held
        // back by the inactive object.
        Assert.Equal(["a:Awake"], calls);

        obj.SetActive(true);
        host.Step();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:OnUi"], calls);
    }

    [Fact]
    public void Destroying_an_object_disables_then_destroys_each_component_once_children_included()
    {
        HeadlessHost host = TestScenes.Start();
        var calls = new List<string>();
        SceneObject p = host.Scene.Create("P");
        SceneObject c = host.Scene.Create("C", p);
        p.AddComponent(new Probe { Label = "P", Calls = calls });
        c.AddComponent(new Probe { Label = "C", Calls = calls });
        host.Step();
        calls.Clear();

        p.Destroy();
        host.Step();

        // Two in total for two components, so neither is destroyed twice, even though C is reached
        // through its parent.
        Assert.Equal(2, calls.Count(x => x.EndsWith(":OnDestroy", StringComparison.Ordinal)));
        foreach (string label in new[] { "P", "C" })
        {
            // Updates and UI calls are filtered out because the probes may still run in the frame
            // of the destruction. Each label is checked by itself, which leaves the order between
            // P and C open.
            List<string> own = calls.Where(x => x.StartsWith(label + ":", StringComparison.Ordinal) && !x.EndsWith("Update", StringComparison.Ordinal) && !x.EndsWith("OnUi", StringComparison.Ordinal)).ToList();
            Assert.Equal([$"{label}:OnDisable", $"{label}:OnDestroy"], own);
        }
    }

    [Fact]
    public void A_fault_in_one_component_is_logged_and_the_others_still_run()
    {
        HeadlessHost host = TestScenes.Start();
        var calls = new List<string>();
        // Added first, so its exception comes before good's turn in each of the two frames.
        host.Scene.Create("bad").AddComponent(new Probe { Label = "bad", Calls = calls, OnUpdate = () => throw new InvalidOperationException("boom") });
        host.Scene.Create("good").AddComponent(new Probe { Label = "good", Calls = calls });

        host.Step(2);

        Assert.Equal(2, calls.Count(c => c == "good:Update"));
        Assert.Contains(host.Log.Lines, e => e.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Yields before it writes, so each entry marks a resumption and not the start of the routine.
    /// </summary>
    private static IEnumerator EveryFrame(List<string> calls)
    {
        while (true)
        {
            yield return null;
            calls.Add("routine");
        }
    }
}
