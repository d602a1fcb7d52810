/*
 * Fills in missing settings when it starts, then applies the sound and display choices. The on/off
 * defaults must be written before the music volume is read from them, and the booster seeding
 * stays last because its early return skips whatever follows.
 */
using Quartet.Platform.Audio;
using Quartet.Platform.Scenes;

namespace Quartet.Shell;

/// <summary>Gives the stored keys their first values, seeds the hex boosters once, and sets the music volume.</summary>
public sealed class FinalValues : Component
{
    protected override void Start()
    {
        var store = Engine.Store;
        if (store.GetString("score").Length == 0)
        {
            store.SetString("score", "0");
        }

        if (store.GetString("level").Length == 0)
        {
            store.SetString("level", "0");
        }

        if (store.GetString("MUSICONOFF").Length == 0)
        {
            store.SetString("MUSICONOFF", "on");
        }

        if (store.GetString("SFXONOFF").Length == 0)
        {
            store.SetString("SFXONOFF", "on");
        }

        SoundMix.Apply(Engine);
        DisplayChoices.ApplyStored(Engine);
        SoundSource? music = Engine.CurrentScene.Find("UI")?.GetComponent<SoundSource>();
        if (music is not null)
        {
            music.Volume = store.GetString("MUSICONOFF") == "on" ? 1f : 0f;
        }

        if (store.GetString("rubyfirsttime").Length != 0)
        {
            return;
        }

        // Any non-empty value marks the seeding as done, so boosters later spent down to 0 are not
        // refilled.
        store.SetString("rubyfirsttime", "123");
        // Only a zero count is seeded: ruby 3 stays 3 while diamond 0 becomes 5.
        if (store.GetInt("ruby") == 0)
        {
            store.SetInt("ruby", 5);
        }

        if (store.GetInt("diamond") == 0)
        {
            store.SetInt("diamond", 5);
        }
    }
}
