using Quartet.Platform.Scenes;
using Quartet.Platform.Services;
using Quartet.Platform.UI;

namespace Quartet.Shell;

/// <summary>
/// The settings panel: music and sound levels (heard as they move), fullscreen, the smoothing of
/// 3D edges, and a reset of the progress behind a question.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const string ResetQuestion = "Reset all progress?";

    // A cue at most this often while the sound slider moves, so its level is heard without a clatter.
    private const float CueEvery = 0.15f;

    public ShowPanels? panels;
    public SettingSlider? music;
    public SettingSlider? sound;
    public UiButton? fullScreenButton;
    public UiButton? smoothingButton;
    public SceneObject? resetPanel;

    private double _lastCue = -1;

    public bool IsAskingReset => resetPanel is { ActiveSelf: true };

    protected override void Start()
    {
        if (music is not null)
        {
            music.Changed += v => OnLevel(SoundMix.MusicKey, v, cue: false);
        }

        if (sound is not null)
        {
            sound.Changed += v => OnLevel(SoundMix.SoundKey, v, cue: true);
        }

        Refresh();
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the stored choices.</summary>
    public void Refresh()
    {
        music?.Show(SoundMix.Read(Engine.Store, SoundMix.MusicKey));
        sound?.Show(SoundMix.Read(Engine.Store, SoundMix.SoundKey));
        IDisplayOptions? display = Engine.Services.Get<IDisplayOptions>();
        if (fullScreenButton is not null)
        {
            fullScreenButton.Text = "Fullscreen: " + (IsFullScreen(display) ? "on" : "off");
        }

        if (smoothingButton is not null)
        {
            smoothingButton.Text = DisplayChoices.SmoothingText(DisplayChoices.StoredSmoothing(Engine));
        }
    }

    private bool IsFullScreen(IDisplayOptions? display) => display?.FullScreen ?? Engine.Store.GetString(DisplayChoices.FullScreenKey) == "on";

    private void OnLevel(string key, int percent, bool cue)
    {
        SoundMix.Write(Engine.Store, key, percent);
        SoundMix.Apply(Engine);
        if (cue && Clock.UnscaledTime - _lastCue >= CueEvery)
        {
            _lastCue = Clock.UnscaledTime;
            panels?.PlayClick();
        }
    }

    public void ToggleFullScreen()
    {
        panels?.PlayClick();
        IDisplayOptions? display = Engine.Services.Get<IDisplayOptions>();
        bool on = !IsFullScreen(display);
        Engine.Store.SetString(DisplayChoices.FullScreenKey, on ? "on" : "off");
        if (display is not null)
        {
            display.FullScreen = on;
        }

        Refresh();
    }

    /// <summary>Auto, off, 2×, 4×, 8× and round again.</summary>
    public void CycleSmoothing()
    {
        panels?.PlayClick();
        int next = DisplayChoices.NextSmoothing(DisplayChoices.StoredSmoothing(Engine));
        Engine.Store.SetString(DisplayChoices.SmoothingKey, DisplayChoices.SmoothingStored(next));
        IDisplayOptions? display = Engine.Services.Get<IDisplayOptions>();
        if (display is not null)
        {
            display.Smoothing = next;
        }

        Refresh();
    }

    public void AskReset()
    {
        panels?.PlayClick();
        resetPanel?.SetActive(true);
    }

    /// <summary>Closes the question; false when it was not open.</summary>
    public bool KeepProgress()
    {
        if (!IsAskingReset)
        {
            return false;
        }

        panels?.PlayClick();
        resetPanel!.SetActive(false);
        return true;
    }

    public void ConfirmReset()
    {
        int cleared = ProgressReset.Reset(Engine.Store);
        Engine.Log.Info($"progress reset: {cleared} keys cleared");
        resetPanel?.SetActive(false);

        // The first-run values (score and level 0, the starting boosters) come back with the next scene.
        Engine.LoadScene(Engine.CurrentScene.Name);
    }
}
