/*
 * Keeps one on/off setting, sound cues or music, in step between a button's picture and the
 * settings store. Start loads the stored text into a flag and shows the matching picture; Clicked
 * flips that flag, redraws and stores it. Clicked relies on the flag Start loaded, so Start has to
 * run first.
 */
using Quartet.Platform.Audio;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Shell;

/// <summary>The on/off button for the sound cues or the music: shows the setting and stores the new one.</summary>
public sealed class ToggleMusicAndSfx : Component
{
    public const int SoundCues = 15;
    public const int Music = 14;

    public string? texNor;
    public string? texOver;
    public int BType;
    public bool musicClicked;
    public bool SFXClicked;
    /// <summary>
    /// Picks which setting Start loads; a button sending Clicked the Music code needs this set, or
    /// its first flip starts from false.
    /// </summary>
    public bool musicstoggle;
    public bool fxtoggle;
    private ShowPanels? game;

    protected override void Start()
    {
        game = Engine.CurrentScene.Find("UI")?.GetComponent<ShowPanels>();
        if (fxtoggle)
        {
            // Only the exact text "on" counts as on, so a missing or different value shows
            // texOver.
            SFXClicked = Engine.Store.GetString("SFXONOFF") == "on";
            Show(SFXClicked ? texNor : texOver);
        }

        if (musicstoggle)
        {
            musicClicked = Engine.Store.GetString("MUSICONOFF") == "on";
            Show(musicClicked ? texNor : texOver);
        }
    }

    public void Clicked(int bType)
    {
        switch (bType)
        {
            case SoundCues:
                SFXClicked = !SFXClicked;
                Show(SFXClicked ? texNor : texOver);
                Engine.Store.SetString("SFXONOFF", SFXClicked ? "on" : "off");
                break;
            case Music:
                musicClicked = !musicClicked;
                Show(musicClicked ? texNor : texOver);
                Engine.Store.SetString("MUSICONOFF", musicClicked ? "on" : "off");
                SoundSource? music = Engine.CurrentScene.Find("UI")?.GetComponent<SoundSource>();
                if (music is not null)
                {
                    // Muting by volume applies at once and leaves the source itself running.
                    music.Volume = musicClicked ? 1f : 0f;
                }

                break;
            default:
                game?.PlayClick();
                break;
        }
    }

    /// <summary>The button's own image display shows the picture of the current setting.</summary>
    private void Show(string? picture)
    {
        // A UiButton takes precedence; the UiImage is changed only when there is no button.
        UiButton? button = SceneObject.GetComponent<UiButton>();
        if (button is not null)
        {
            button.Icon = picture;
            return;
        }

        UiImage? image = SceneObject.GetComponent<UiImage>();
        if (image is not null)
        {
            image.Picture = picture;
        }
    }
}
