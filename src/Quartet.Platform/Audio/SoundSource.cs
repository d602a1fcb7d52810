/*
 * Holds one voice's clip, loop, volume and playing state, and hands starts, stops, volume changes
 * and cues to Engine.Audio.
 */
using Quartet.Platform.Scenes;

namespace Quartet.Platform.Audio;

/// <summary>A sound source on a scene object: plays its clip (looping for music) and one-shot cues.</summary>
public sealed class SoundSource : Component
{
    private float _volume = 1f;

    public SoundClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>
    /// Only Play and Stop change this, so it stays true after a clip that does not loop runs out.
    /// </summary>
    public bool IsPlaying { get; private set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (IsPlaying)
            {
                Engine.Audio.Refresh(this);
            }
        }
    }

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        // A restart ends the running voice first, so the output gets a Stop between two Plays.
        if (IsPlaying)
        {
            Engine.Audio.Stop(this);
        }

        IsPlaying = true;
        Engine.Audio.Play(this);
    }

    public void Stop()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            Engine.Audio.Stop(this);
        }
    }

    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip is not null)
        {
            // A scale of 0.85 at volume 0.5 asks for 0.425; the product is not clamped here.
            Engine.Audio.PlayOneShot(clip, volumeScale * _volume);
        }
    }

    protected internal override void OnDisable() => Stop();
}
