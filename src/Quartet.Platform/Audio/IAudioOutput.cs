namespace Quartet.Platform.Audio;

/// <summary>The host's sound: one-shot cues and the voices of sound sources. Silent where there is no device.</summary>
public interface IAudioOutput
{
    void PlayOneShot(SoundClip clip, float volume);

    void Play(SoundSource source);

    void Stop(SoundSource source);

    /// <summary>Called when a playing source's volume changes.</summary>
    void Refresh(SoundSource source);

    /// <summary>The player's own levels, 0 to 1, over everything: one for the loops (the music), one for the rest (the cues).</summary>
    void SetMix(float loops, float cues)
    {
    }
}
