/*
 * Exercises the settings panel through dragged sliders, keys and buttons, and reads the results
 * from the store, the audio mix and the labels. Settings opens the panel on a fresh host, and
 * DragTo moves a slider the way a pointer would. Levels are stored as text from 0 to 100, while
 * the mixer gets the square of the fraction. The reset test fills the store after the menu has
 * loaded and then separates the keys that go from those that stay.
 */
using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Input;
using Quartet.Platform.Resources;
using Quartet.Platform.UI;
using Quartet.Scenes;
using Quartet.Shell;

namespace Quartet.Tests.Scenes;

/// <summary>The settings panel: the level sliders reach the mixer at once and are kept; reset clears progress only.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public class SettingsTests
{
    private static HeadlessHost Settings()
    {
        var host = new HeadlessHost(resources: new MemoryResources().Add("Maps/map1", "1,0,\n4,6,"));
        QuartetScenes.Register(host.Engine);
        host.Load(QuartetScenes.MainMenu);
        host.Click("SettingsButton");
        Assert.NotNull(host.Scene.Find("SettingsPanel"));
        return host;
    }

    /// <summary>
    /// The named object is the slider's holder and its first child carries the bar. The drag starts
    /// at the bar's centre and stays at that height; fraction 0 ends on the left edge and 1 on the
    /// right.
    /// </summary>
    private static void DragTo(HeadlessHost host, string slider, float fraction)
    {
        UiSlider bar = host.Scene.Find(slider)!.Transform.Children[0].SceneObject.GetComponent<UiSlider>()!;
        RectF r = bar.ScreenRect;
        host.Drag(r.Center, new Vector2(r.X + (r.Width * fraction), r.Center.Y));
    }

    [Fact]
    public void The_sliders_set_the_mixer_as_they_move_are_kept_and_the_switches_keep_their_meaning()
    {
        HeadlessHost host = Settings();
        Assert.Equal((1f, 1f), (host.Audio.LoopMix, host.Audio.CueMix));

        DragTo(host, "MusicLevel", 0.5f);
        Assert.Equal("50", host.Store.GetString("MUSICVOLUME"));
        // The mix is the level squared: 50 gives 0.5 × 0.5 = 0.25, and 10 further down gives 0.1 ×
        // 0.1 = 0.01. The last argument compares to three decimals.
        Assert.Equal(0.25f, host.Audio.LoopMix, 3);
        Assert.Equal("50 %", host.Scene.Find("MusicLevelValue")!.GetComponent<UiLabel>()!.Text);

        // Forgets the sounds counted so far, so the clicks counted below come from dragging the
        // sound slider.
        host.Audio.Clear();
        DragTo(host, "SoundLevel", 0f);
        Assert.Equal("0", host.Store.GetString("SFXVOLUME"));
        Assert.Equal(0f, host.Audio.CueMix);
        Assert.True(host.Audio.Count("click") > 0, "the sound level was not let heard while it moved");

        // Keys move a focused slider by 10.
        host.Engine.Ui.Focus(host.Scene.Find("SoundLevel")!.GetComponent<UiButton>());
        host.PressKey(Key.Right);
        Assert.Equal("10", host.Store.GetString("SFXVOLUME"));
        Assert.Equal(0.01f, host.Audio.CueMix, 3);

        // A new scene gives the mixer the kept levels; the switches are still their own.
        host.Engine.LoadSceneNow(QuartetScenes.MainMenu);
        host.Step();
        Assert.Equal(0.25f, host.Audio.LoopMix, 3);
        Assert.Equal(0.01f, host.Audio.CueMix, 3);
        // The level and the switch are separate settings: the sound level went down to 0 on the
        // way, yet its switch still reads "on".
        Assert.Equal(("on", "on"), (host.Store.GetString("MUSICONOFF"), host.Store.GetString("SFXONOFF")));
    }

    [Fact]
    public void Reset_progress_asks_then_clears_the_games_keys_and_keeps_the_settings()
    {
        HeadlessHost host = Settings();
        var store = host.Store;
        // The first four values are game progress and must go; the name, the volume and TotalGems
        // below must survive.
        store.SetString("score", "5400");
        store.SetString("level", "7");
        store.SetInt("pipeBest_1", 12);
        store.SetString("golfBest", "4");
        store.SetString("scoreBoardName", "Ann");
        store.SetString("MUSICVOLUME", "40");
        store.SetInt("TotalGems", 300);

        host.Click("ResetProgress");
        Assert.NotNull(host.Scene.Find("ResetPanel"));
        // Escape closes the question alone and leaves the settings panel under it open, so the
        // reset can be asked for again.
        host.PressKey(Key.Escape);
        Assert.Null(host.Scene.Find("ResetPanel"));
        Assert.NotNull(host.Scene.Find("SettingsPanel"));
        host.Click("ResetProgress");
        host.Click("ResetKeep");
        // Neither Escape nor the keep button may have cleared anything by this point.
        Assert.Equal("5400", store.GetString("score"));

        host.Click("ResetProgress");
        host.Click("ResetConfirm");
        host.Step(2);
        // Cleared does not mean the same for each key: score and level read "0", while the best
        // golf result reads as empty text, which the menu shows as new.
        Assert.Equal(("0", "0", 0, ""), (store.GetString("score"), store.GetString("level"), store.GetInt("pipeBest_1"), store.GetString("golfBest")));
        Assert.Equal(("Ann", "40", 300), (store.GetString("scoreBoardName"), store.GetString("MUSICVOLUME"), store.GetInt("TotalGems")));
        // The test never sets this key, so the 5 is a starting value that is in place after the
        // reset.
        Assert.Equal(5, store.GetInt("ruby"));
    }
}
