using Quartet.Platform.Scenes;

namespace Quartet.Platform.Audio;

/// <summary>
/// The game's music and its three common cues (game over, win, hit). Music plays on the music source,
/// cues as one-shots on the cue source; a switch for each decides whether they are heard at all.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Each special sound is heard alone: a new one stops nothing, but a second one within this time is dropped.</summary>
    public const float SpecialGap = 0.25f;

    private double _lastSpecial = double.NegativeInfinity;

    public SoundClip? BackgroundMusic { get; set; }

    public SoundClip? GameOverSound { get; set; }

    public SoundClip? WinSound { get; set; }

    public SoundClip? HitSound { get; set; }

    public SoundSource? MusicSource { get; set; }

    public SoundSource? CueSource { get; set; }

    /// <summary>Asked before every cue; none means always on.</summary>
    public Func<bool>? CuesOn { get; set; }

    public bool HasBackgroundMusic => BackgroundMusic is not null && MusicSource is not null;

    public void PlayMusic(bool loop = true)
    {
        if (!HasBackgroundMusic)
        {
            return;
        }

        MusicSource!.Clip = BackgroundMusic;
        MusicSource.Loop = loop;
        if (!MusicSource.IsPlaying)
        {
            MusicSource.Play();
        }
    }

    public void StopMusic() => MusicSource?.Stop();

    /// <summary>
    /// Plays a cue. A special cue (game over) is not repeated when asked twice at once. With automatic
    /// scaling the cue is played a little softer while music plays, never above the maximum scale.
    /// </summary>
    public void PlaySound(SoundClip? clip, bool isSpecial = false, bool autoScaleVolume = true, float maxVolumeScale = 1f)
    {
        if (clip is null || CueSource is null || (CuesOn is not null && !CuesOn()))
        {
            return;
        }

        if (isSpecial)
        {
            if (Clock.UnscaledTime - _lastSpecial < SpecialGap)
            {
                return;
            }

            _lastSpecial = Clock.UnscaledTime;
        }

        float scale = autoScaleVolume && MusicSource is { IsPlaying: true } ? 0.85f : 1f;
        CueSource.PlayOneShot(clip, Math.Clamp(scale, 0f, Math.Max(0f, maxVolumeScale)));
    }
}
