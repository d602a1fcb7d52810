using Quartet.Bubbles;
using Quartet.Platform.Audio;

namespace Quartet.Sound;

/// <summary>
/// Every sound of the app, synthesised as mono 16-bit PCM at 44.1 kHz the first time it is asked
/// for. The same name always gives the same samples; asking from several threads is safe.
/// </summary>
public sealed class SoundBank : ISoundBank
{
    public const int SampleRate = Synth.Rate;

    private readonly Dictionary<string, Lazy<SoundSamples>> _clips = new(StringComparer.Ordinal);

    public SoundBank()
    {
        Add("click", Cues.Click);
        Add("whip", Cues.Whip);
        Add("win", Cues.Win);
        Add("lose", Cues.Lose);
        Add("timer", Cues.Timer);
        Add("clearSingle", Cues.ClearSingle);
        Add("clearMulti", Cues.ClearMulti);
        Add("niceWork", Cues.NiceWork);
        Add("pop", Cues.Pop);
        Add("hit", Cues.Hit);
        Add("bounce", Cues.Bounce);
        Add("slide", Cues.Slide);
        Add("unlock", Cues.Unlock);
        Add("bubbleShot", BubbleCues.Shot);
        Add("bubbleWall", BubbleCues.Wall);
        Add("bubbleBurst", BubbleCues.Burst);
        Add("bubbleStick", BubbleCues.Stick);
        Add("bubbleCeiling", BubbleCues.Ceiling);
        Add("music", MusicLoop.Make);
    }

    public IReadOnlyCollection<string> Names => _clips.Keys;

    public bool TryGet(string name, out SoundSamples samples)
    {
        if (name is not null && _clips.TryGetValue(name, out Lazy<SoundSamples>? clip))
        {
            samples = clip.Value;
            return true;
        }

        samples = null!;
        return false;
    }

    private void Add(string name, Func<short[]> make) =>
        _clips.Add(name, new Lazy<SoundSamples>(() => new SoundSamples(make(), SampleRate), LazyThreadSafetyMode.ExecutionAndPublication));
}
