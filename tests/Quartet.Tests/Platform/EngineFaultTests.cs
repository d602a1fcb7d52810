/*
 * Runs faults and timing cases through a headless host: handlers that throw, components that need
 * their values before waking, and a label that must be right as soon as its scene is loaded.
 * Results are read from the host's log, from counters in the handlers and from the objects
 * themselves.
 */
using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Shell;

namespace Quartet.Tests.Platform;

/// <summary>Faults that once ended the app or mistimed a component, each kept mended.</summary>
public class EngineFaultTests
{
    [Fact]
    public void A_click_handler_that_throws_is_logged_and_the_frames_go_on()
    {
        HeadlessHost host = TestScenes.Start();
        UiButton button = host.Scene.Create("b").AddComponent(new UiButton { Rect = new RectF(100, 100, 200, 80) });
        int later = 0;
        button.Pressed += () => throw new InvalidOperationException("press fault");
        button.Clicked += () => throw new InvalidOperationException("click fault");
        int clicked = 0;
        // Sits behind the throwing handler on the same event. An ordinary multicast call would
        // stop at the exception, so a count of 2 shows that each handler is called apart from the
        // others.
        button.Clicked += () => clicked++;
        host.Scene.Create("p").AddComponent(new Probe { OnUpdate = () => later++ });

        host.Tap(new Vector2(200, 140));
        button.Click();
        host.Step();

        // The last Step accounts for one update, the tap for the other two. The tap raises Pressed
        // and Clicked while Click() raises Clicked alone, hence one press fault and two click
        // faults.
        Assert.Equal(3, later);
        Assert.Equal(2, clicked);
        Assert.Single(host.Log.Lines, l => l.Contains("press fault", StringComparison.Ordinal));
        Assert.Equal(2, host.Log.Lines.Count(l => l.Contains("click fault", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_component_given_its_values_on_adding_wakes_and_enables_with_them()
    {
        HeadlessHost host = TestScenes.Start();
        var calls = new List<string>();
        SceneObject o = host.Scene.Create("o");
        // The callback must run before Awake; otherwise the first entries would lack the label or
        // never reach this list.
        o.AddComponent<Probe>(p =>
        {
            p.Label = "given";
            p.Calls = calls;
        });
        Assert.Equal(["given:Awake", "given:OnEnable"], calls);

        // An object that hides itself after 3 s counts them from its first activation, not from 0.
        SceneObject panel = host.Scene.Create("panel");
        panel.AddComponent<AutoDisableMe>(a => a._time = 3f);
        host.RunFor(2.9f);
        Assert.True(panel.ActiveSelf);
        host.RunFor(0.2f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_gem_counter_shows_the_total_from_its_first_frame()
    {
        var host = new HeadlessHost();
        host.Store.SetInt(Quartet.Services.GemWallet.Key, 50);
        host.Engine.Services.Set(new Quartet.Services.GemWallet(host.Store, host.Log));
        host.Engine.Scenes.Register(TestScenes.Name, scene => Quartet.Scenes.GemCounter.Add(scene, scene.Create("Bar"), new RectF(0, 0, 100, 30)));
        // No Step is called between the load and the assert, so the label must have its text by
        // the time Load returns.
        host.Load(TestScenes.Name);

        Assert.Equal("50", host.Scene.Find("GemCount")!.GetComponent<UiLabel>()!.Text);
    }
}
