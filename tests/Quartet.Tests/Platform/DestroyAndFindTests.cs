/*
 * Pins down when a destroyed object stops being found and stops getting callbacks. Each test
 * builds a small scene on a headless host, calls Destroy, and uses host.Step to reach the end of
 * the frame, because the removal is expected there and not at the call. What happens inside a
 * frame is seen through probes that write to lists the test holds, so the order in which probes
 * are added decides what they can observe.
 */
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;

namespace Quartet.Tests.Platform;

public class DestroyAndFindTests
{
    [Fact]
    public void A_destroyed_object_is_found_until_the_end_of_the_frame_and_its_children_go_with_it()
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject parent = host.Scene.Create("parent");
        SceneObject child = host.Scene.Create("child", parent);
        SceneObject grandchild = host.Scene.Create("grandchild", child);
        var seen = new List<bool>();
        var calls = new List<string>();
        Probe killer = host.Scene.Create("killer").AddComponent(new Probe { Calls = calls });
        killer.OnUpdate = () =>
        {
            parent.Destroy();
            // Clears itself so that the destroy is asked for in the first frame only.
            killer.OnUpdate = null;
        };
        // The watcher is added after the killer, so its update runs later in the same frame. Its
        // first entry is therefore taken after parent.Destroy() and must still be true.
        host.Scene.Create("watcher").AddComponent(new Probe { Calls = calls, OnUpdate = () => seen.Add(host.Scene.Find("grandchild") is not null) });

        host.Step();
        Assert.Equal([true], seen);
        Assert.All([parent, child, grandchild], o => Assert.True(o.IsDestroyed));
        Assert.All(["parent", "child", "grandchild"], n => Assert.Null(host.Scene.FindIncludingInactive(n)));
        Assert.DoesNotContain(grandchild, host.Scene.Objects);

        host.Step();
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void A_destroyed_component_gets_no_update_after_its_frame()
    {
        HeadlessHost host = TestScenes.Start();
        var calls = new List<string>();
        SceneObject doomed = host.Scene.Create("doomed");
        SceneObject child = host.Scene.Create("child", doomed);
        doomed.AddComponent(new Probe { Label = "d", Calls = calls });
        child.AddComponent(new Probe { Label = "c", Calls = calls });
        host.Step();

        doomed.Destroy();
        // The second call checks that destroying an object twice before the frame ends does no
        // harm.
        doomed.Destroy();
        host.Step();
        // Drops whatever the probes wrote up to and including the frame of the destruction; only
        // calls from the three later frames would fail the test.
        calls.Clear();
        host.Step(3);

        Assert.Empty(calls);
    }

    [Fact]
    public void Objects_destroyed_from_on_destroy_go_in_the_same_frame()
    {
        HeadlessHost host = TestScenes.Start();
        // Created before "first", so a removal that walked the objects once in creation order
        // would already have passed it when first's OnDestroy destroys it.
        SceneObject second = host.Scene.Create("second");
        SceneObject first = host.Scene.Create("first");
        first.AddComponent(new DestroysOnDestroy { Other = second });
        host.Step();

        first.Destroy();
        host.Step();

        Assert.True(second.IsDestroyed);
        Assert.Empty(host.Scene.Objects);
    }

    public enum State
    {
        Active,
        Inactive,
        ParentInactive,
        DestroyedThisFrame,
        Destroyed,
    }

    [Theory]
    [InlineData(State.Active, true, true)]
    [InlineData(State.Inactive, false, true)]
    [InlineData(State.ParentInactive, false, true)]
    [InlineData(State.DestroyedThisFrame, true, true)]
    [InlineData(State.Destroyed, false, false)]
    public void Lookups_by_name_and_tag_see_active_objects_only(State state, bool foundActive, bool foundIncludingInactive)
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject parent = host.Scene.Create("holder");
        SceneObject target = host.Scene.Create("target", parent);
        target.Tag = "Player";
        target.AddComponent<Marker>();
        // An inactive decoy with the same name. Find must not return it when the target is hidden,
        // and after the target is gone FindIncludingInactive may return it, which is why the
        // results are compared with target and not with null.
        host.Scene.Create("target").SetActive(false);
        host.Step();

        switch (state)
        {
            case State.Inactive: target.SetActive(false); break;
            case State.ParentInactive: parent.SetActive(false); break;
            // No step follows, so the lookups below run before the frame's removal and still find
            // the target.
            case State.DestroyedThisFrame: target.Destroy(); break;
            case State.Destroyed: target.Destroy(); host.Step(); break;
        }

        var tagged = new List<SceneObject>();
        Assert.Equal(foundActive, host.Scene.Find("target") == target);
        Assert.Equal(foundActive, host.Scene.FindWithTag("Player") == target);
        Assert.Equal(foundActive ? 1 : 0, host.Scene.FindAllWithTag("Player", tagged));
        Assert.Equal(foundActive, host.Scene.FindComponent<Marker>() is not null);
        Assert.Equal(foundIncludingInactive, host.Scene.FindIncludingInactive("target") == target);
    }

    private sealed class Marker : Component
    {
    }

    private sealed class DestroysOnDestroy : Component
    {
        public SceneObject? Other { get; set; }

        protected internal override void OnDestroy() => Other?.Destroy();
    }
}
