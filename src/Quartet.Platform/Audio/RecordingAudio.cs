namespace Quartet.Platform.Audio;

/// <summary>Plays nothing and remembers what was asked: the headless host's sound.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    private readonly List<string> _oneShots = new();
    private readonly List<float> _volumes = new();

    public IReadOnlyList<string> OneShots => _oneShots;

    /// <summary>The volume each one-shot was asked at, in the order of <see cref="OneShots"/>.</summary>
    public IReadOnlyList<float> Volumes => _volumes;

    public SoundSource? LastStarted { get; private set; }

    /// <summary>The mix levels last set (1 until set).</summary>
    public float LoopMix { get; private set; } = 1f;

    public float CueMix { get; private set; } = 1f;

    public void SetMix(float loops, float cues) => (LoopMix, CueMix) = (loops, cues);

    public int Count(string clipName)
    {
        int n = 0;
        foreach (string s in _oneShots)
        {
            if (s == clipName)
            {
                n++;
            }
        }

        return n;
    }

    public void Clear()
    {
        _oneShots.Clear();
        _volumes.Clear();
    }

    public void PlayOneShot(SoundClip clip, float volume)
    {
        _oneShots.Add(clip.Name);
        _volumes.Add(volume);
    }

    public void Play(SoundSource source) => LastStarted = source;

    public void Stop(SoundSource source)
    {
    }

    public void Refresh(SoundSource source)
    {
    }
}
