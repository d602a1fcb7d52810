/*
 * Checks small shell components one at a time in a bare scene, without the game's menus. Each test
 * gets a host and an empty scene from Empty, adds just the objects its component looks for, and
 * moves time on with Step and RunFor. Results are read from the settings store, the count of
 * sounds played and the state of the scene objects. Object names such as "UI" and "Main Camera"
 * matter, since the components are handed no reference to what sits there.
 */
using System.Collections;
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;
using Quartet.Platform.Storage;
using Quartet.Shell;

namespace Quartet.Tests.Shell;

/// <summary>The notification queue, the first-run values, the switches and the small timed behaviours.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class ShellTests
{
    /// <summary>
    /// Registers a scene that builds nothing and loads it. Without a store the host supplies its
    /// own, which tests reach through host.Store.
    /// </summary>
    private static (HeadlessHost Host, Scene Scene) Empty(ISettingsStore? store = null)
    {
        var host = new HeadlessHost(store);
        host.Engine.Scenes.Register("Test", _ => { });
        host.Load("Test");
        return (host, host.Scene);
    }

    /// <summary>
    /// Gives a test a component from which to start a routine that it holds only as an IEnumerator.
    /// </summary>
    private sealed class Runner : Component
    {
        public void Run(IEnumerator routine) => StartRoutine(routine);
    }

    [Fact]
    public void Notifications_show_last_queued_first_with_their_times_and_a_whip_each()
    {
        var (host, scene) = Empty();
        SceneObject ui = scene.Create("UI");
        ShowPanels panels = ui.AddComponent<ShowPanels>();
        panels.whipSound = new Quartet.Platform.Audio.SoundClip("whip");
        scene.Create("Main Camera").AddComponent<Quartet.Platform.Audio.SoundSource>();
        // The whip is counted below, and cues are silent unless this value is exactly "on".
        host.Store.SetString("SFXONOFF", "on");
        NotificationController queue = ui.AddComponent<NotificationController>();
        SceneObject panel = scene.Create("Panel");
        // The panel starts hidden, so finding it active later proves that the routine showed it.
        panel.SetActive(false);
        queue._notificationPanel = panel;
        queue._notificationText = panel.AddComponent<Quartet.Platform.UI.UiLabel>();
        queue.ShowNotification("A", 2f);
        queue.ShowNotification("B", 3f);
        Assert.Equal("B", queue.GetNotification());
        // The total is 2 + 3 = 5 seconds. Asking twice shows that reading it neither empties the
        // queue nor adds to the sum.
        Assert.Equal(5f, queue.GetFinalDelayedTime());
        Assert.Equal(5f, queue.GetFinalDelayedTime());

        // The first notification appears as the routine starts: B, its panel and one whip are
        // checked before any step.
        scene.Create("Runner").AddComponent<Runner>().Run(queue.DelayedNotification());
        Assert.Equal("B", queue._notificationText.Text);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1, host.Audio.Count("whip"));
        // B lasts 3 seconds. One frame of 1/60 second short of that it still shows, and the next
        // step brings A and the second whip.
        host.RunFor(3f - (1f / 60f));
        Assert.Equal("B", queue._notificationText.Text);
        host.Step();
        Assert.Equal("A", queue._notificationText.Text);
        Assert.Equal(2, host.Audio.Count("whip"));

        queue.ClearQueue();
        Assert.Equal(0f, queue.GetFinalDelayedTime());
    }

    /// <summary>
    /// With no marker and no rubies, both boosters become 5. With the marker present nothing is
    /// given, so both stay 0. With no marker but 3 rubies, the rubies are kept and only the
    /// diamonds are set to 5.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "123", 5, 5)]
    [InlineData("123", 0, "123", 0, 0)]
    [InlineData(null, 3, "123", 3, 5)]
    public void First_run_values_seed_the_boosters_once(string? firstTime, int ruby, string expectedFirstTime, int expectedRuby, int expectedDiamond)
    {
        var store = new MemorySettingsStore();
        // A null marker leaves the key unset, as on a first run.
        if (firstTime is not null)
        {
            store.SetString("rubyfirsttime", firstTime);
        }

        store.SetInt("ruby", ruby);
        var (host, scene) = Empty(store);
        scene.Create("Values").AddComponent<FinalValues>();
        host.Step();

        Assert.Equal("0", store.GetString("score"));
        Assert.Equal("0", store.GetString("level"));
        Assert.Equal("on", store.GetString("SFXONOFF"));
        Assert.Equal("on", store.GetString("MUSICONOFF"));
        Assert.Equal(expectedFirstTime, store.GetString("rubyfirsttime"));
        Assert.Equal(expectedRuby, store.GetInt("ruby"));
        Assert.Equal(expectedDiamond, store.GetInt("diamond"));
    }

    [Theory]
    [InlineData(ToggleMusicAndSfx.SoundCues, "SFXONOFF")]
    [InlineData(ToggleMusicAndSfx.Music, "MUSICONOFF")]
    public void A_switch_pressed_twice_is_back_on_with_its_on_picture(int bType, string key)
    {
        var store = new MemorySettingsStore();
        store.SetString(key, "on");
        var (host, scene) = Empty(store);
        SceneObject ui = scene.Create("UI");
        // The music source sits on "UI", apart from the switch, and is never passed to it; the
        // toggle has to find it for the volume checks to pass.
        var music = ui.AddComponent<Quartet.Platform.Audio.SoundSource>();
        SceneObject o = scene.Create("Switch");
        var button = o.AddComponent<Quartet.Platform.UI.UiButton>();
        ToggleMusicAndSfx toggle = o.AddComponent<ToggleMusicAndSfx>();
        toggle.texNor = "on-picture";
        toggle.texOver = "off-picture";
        // Exactly one flag is set, matching the number later given to Clicked.
        toggle.fxtoggle = bType == ToggleMusicAndSfx.SoundCues;
        toggle.musicstoggle = bType == ToggleMusicAndSfx.Music;
        // The switch takes its first picture from the stored value during this step, before any
        // click.
        host.Step();
        Assert.Equal("on-picture", button.Icon);

        toggle.Clicked(bType);
        Assert.Equal("off", store.GetString(key));
        Assert.Equal("off-picture", button.Icon);
        if (bType == ToggleMusicAndSfx.Music)
        {
            Assert.Equal(0f, music.Volume);
        }

        toggle.Clicked(bType);
        Assert.Equal("on", store.GetString(key));
        Assert.Equal("on-picture", button.Icon);
        // Holds in both rows: the music switch brings the volume back from 0, and the sound switch
        // must leave it at 1.
        Assert.Equal(1f, music.Volume);
    }

    [Fact]
    public void Auto_disable_hides_its_object_after_each_activation_and_delay_destroy_defaults_to_two_seconds()
    {
        var (host, scene) = Empty();
        SceneObject panel = scene.Create("Panel");
        panel.AddComponent<AutoDisableMe>()._time = 3f;
        SceneObject doomed = scene.Create("Doomed");
        doomed.AddComponent<DelayDestroy>();
        host.Step();

        // DelayDestroy got no time of its own, so this checks its default. The panel, set to 3
        // seconds, needs the further second below.
        host.RunFor(2f);
        Assert.True(doomed.IsDestroyed);
        host.RunFor(1f);
        Assert.False(panel.ActiveSelf);

        // Showing the panel again must start a new count: still visible after 2.9 seconds, hidden
        // by 3.1. The margins keep the check off the exact frame.
        panel.SetActive(true);
        host.RunFor(2.9f);
        Assert.True(panel.ActiveSelf);
        host.RunFor(0.2f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Cues_are_silent_unless_the_sound_switch_is_exactly_on()
    {
        var (host, scene) = Empty();
        ShowPanels panels = scene.Create("UI").AddComponent<ShowPanels>();
        panels.clickSound = new Quartet.Platform.Audio.SoundClip("click");
        scene.Create("Main Camera").AddComponent<Quartet.Platform.Audio.SoundSource>();
        // Covers an empty value, the wrong word, wrong case and a trailing space. The count is
        // checked once after the loop, so a single click from any of them fails the test.
        foreach (string value in new[] { "", "off", "On", "on " })
        {
            host.Store.SetString("SFXONOFF", value);
            panels.PlayClick();
        }

        Assert.Equal(0, host.Audio.Count("click"));
        host.Store.SetString("SFXONOFF", "on");
        panels.PlayClick();
        Assert.Equal(1, host.Audio.Count("click"));
    }
}
