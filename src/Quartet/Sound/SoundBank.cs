using System.Reflection;
using Quartet.Bubbles;
using Quartet.Platform.Audio;
using Quartet.Platform.Logging;

namespace Quartet.Sound;

/// <summary>
/// Every sound of the app, synthesised as mono 16-bit PCM at 44.1 kHz the first time it is asked
/// for, and levelled by loudness (not by peak): the cues by their loudest 100 ms, the music by its
/// typical window, well under the cues. The same name always gives the same samples; asking from
/// several threads is safe. Given a folder, finished clips are kept there for the next start.
/// </summary>
public sealed class SoundBank : ISoundBank
{
    public const int SampleRate = Synth.Rate;

    /// <summary>No clip peaks above this (−3 dBFS), so the music and a cue together stay under full scale.</summary>
    public const double ClipCeiling = 0.7;

    /// <summary>The music's peak is held to this (about −13 dBFS): with any one cue on top it stays below −1 dBFS.</summary>
    public const double MusicCeiling = 0.2;

    private readonly Dictionary<string, Lazy<SoundSamples>> _clips = new(StringComparer.Ordinal);
    private readonly string? _cacheFolder;
    private readonly ILog? _log;
    private readonly List<Task> _writes = new();

    /// <param name="cacheFolder">Where finished clips are kept between starts; null keeps nothing.</param>
    public SoundBank(string? cacheFolder = null, ILog? log = null)
    {
        _cacheFolder = cacheFolder;
        _log = log;

        // Loudness in LUFS. Taps, slides and the countdown sit clearly over the music; rewards above
        // the panel whoosh; the music about 6 dB under the quietest cue.
        Add("click", Cues.Click, -17.5);
        Add("whip", Cues.Whip, -17);
        Add("win", Cues.Win, -12.5);
        Add("lose", Cues.Lose, -14.5);
        Add("timer", Cues.Timer, -16.5);
        Add("clearSingle", Cues.ClearSingle, -14);
        Add("clearMulti", Cues.ClearMulti, -13.5);
        Add("niceWork", Cues.NiceWork, -12.5);
        Add("pop", Cues.Pop, -16);
        Add("hit", Cues.Hit, -16);
        Add("bounce", Cues.Bounce, -16.5);
        Add("slide", Cues.Slide, -15.5);
        Add("unlock", Cues.Unlock, -13);
        Add("bubbleShot", BubbleCues.Shot, -16);
        Add("bubbleWall", BubbleCues.Wall, -17);
        Add("bubbleBurst", BubbleCues.Burst, -13.5);
        Add("bubbleStick", BubbleCues.Stick, -16.5);
        Add("bubbleCeiling", BubbleCues.Ceiling, -14.5);
        Add("golfLand", Golf.GolfCues.Land, -17);
        Add("golfRoll", Golf.GolfCues.Roll, -18.5);
        Add("golfCup", Golf.GolfCues.Cup, -14.5);
        Add("bubbleDanger", BubbleCues.Danger, -14);
        Add("bubbleTally", BubbleCues.Tally, -18);
        Add("music", MusicLoop.Make, MusicLoudness, music: true);
    }

    /// <summary>The music's typical loudness in LUFS.</summary>
    public const double MusicLoudness = -24;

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

    /// <summary>The writes of clips made so far to the cache folder, done (or given up) when this is.</summary>
    internal Task Kept()
    {
        lock (_writes)
        {
            return Task.WhenAll(_writes);
        }
    }

    /// <summary>
    /// Scales a clip (samples as fractions of full scale, changed in place) to a loudness. Where that
    /// would push a transient past the ceiling, the loudest moments are rounded off smoothly instead
    /// (a gentle limiter), and the scaling is tried again.
    /// </summary>
    internal static short[] Level(float[] x, double lufs, double ceiling, bool music)
    {
        double knee = ceiling * 0.6;
        for (int pass = 0; pass < 6; pass++)
        {
            double now = music ? Loudness.Typical(x, SampleRate) : Loudness.Loudest(x, SampleRate);
            double gain = Math.Pow(10, (lufs - now) / 20);
            if (Math.Abs(gain - 1) < 0.01)
            {
                break;
            }

            for (int i = 0; i < x.Length; i++)
            {
                x[i] = SoftLimit(x[i] * (float)gain, knee, ceiling);
            }
        }

        var levelled = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            levelled[i] = (short)Math.Round(SoftLimit(x[i], knee, ceiling) * short.MaxValue);
        }

        return levelled;
    }

    /// <summary>Leaves everything under the knee alone and bends what is above it towards the ceiling.</summary>
    private static float SoftLimit(float v, double knee, double ceiling)
    {
        double a = Math.Abs(v);
        if (a <= knee)
        {
            return v;
        }

        double room = ceiling - knee;
        double bent = knee + (room * Math.Tanh((a - knee) / room));
        return (float)(Math.Sign(v) * bent);
    }

    private void Add(string name, Func<short[]> make, double lufs) =>
        Add(name, make.Method, () => Loudness.FromPcm(make()), lufs, music: false);

    private void Add(string name, Func<float[]> make, double lufs, bool music) => Add(name, make.Method, make, lufs, music);

    private void Add(string name, MethodInfo maker, Func<float[]> make, double lufs, bool music) =>
        _clips.Add(name, new Lazy<SoundSamples>(
            () => Make(name, maker, make, lufs, music ? MusicCeiling : ClipCeiling, music),
            LazyThreadSafetyMode.ExecutionAndPublication));

    private SoundSamples Make(string name, MethodInfo maker, Func<float[]> make, double lufs, double ceiling, bool music)
    {
        string? folder = _cacheFolder is not null && SoundCache.Keeps(name) ? _cacheFolder : null;
        string key = folder is null ? "" : SoundCache.Key(name, lufs, ceiling, music, maker);
        if (folder is not null && SoundCache.TryRead(SoundCache.PathFor(folder, name, key), key) is { } kept)
        {
            return new SoundSamples(kept, SampleRate);
        }

        short[] pcm = Level(make(), lufs, ceiling, music);
        if (folder is not null)
        {
            // Written off the caller's thread: the first start plays the clip without waiting for the disk.
            lock (_writes)
            {
                _writes.Add(Task.Run(() => SoundCache.TryWrite(folder, name, key, pcm, _log)));
            }
        }

        return new SoundSamples(pcm, SampleRate);
    }
}
