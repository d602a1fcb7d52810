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

    /// <summary>The music's peak is held to this (about −12 dBFS); the mixer keeps it and the cues on top under −1 dBFS.</summary>
    public const double MusicCeiling = 0.25;

    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly string? _cacheFolder;
    private readonly ILog? _log;
    private readonly List<Task> _writes = new();

    /// <param name="cacheFolder">Where finished clips are kept between starts; null keeps nothing.</param>
    public SoundBank(string? cacheFolder = null, ILog? log = null)
    {
        _cacheFolder = cacheFolder;
        _log = log;

        // Loudness in LUFS (a cue by its loudest 100 ms, the music by its typical window). Taps, slides
        // and the countdown sit clearly over the music, rewards above the panel whoosh; over a minute
        // of play the mix comes to about −18 LUFS with the music about 7 dB under the cues (measured
        // with "sound measure" on a capture of the pipe game).
        Add("click", Cues.Click, -12.5);
        Add("whip", Cues.Whip, -12);
        Add("win", Cues.Win, -7.5);
        Add("lose", Cues.Lose, -9.5);
        Add("timer", Cues.Timer, -11.5);
        Add("clearSingle", Cues.ClearSingle, -9);
        Add("clearMulti", Cues.ClearMulti, -8.5);
        Add("niceWork", Cues.NiceWork, -7.5);
        Add("pop", Cues.Pop, -11);
        Add("hit", Cues.Hit, -11);
        Add("bounce", Cues.Bounce, -11.5);
        Add("slide", Cues.Slide, -10.5);
        Add("unlock", Cues.Unlock, -8);
        Add("undo", Cues.Undo, -12);
        Add("hint", Cues.Hint, -10);
        Add("tick", Cues.Tick, -14);
        Add("star1", () => Cues.Star(1), -9);
        Add("star2", () => Cues.Star(2), -8.5);
        Add("star3", () => Cues.Star(3), -8);
        Add("bubbleShot", BubbleCues.Shot, -11);
        Add("bubbleWall", BubbleCues.Wall, -12);
        Add("bubbleBurst", BubbleCues.Burst, -8.5);
        Add("bubbleStick", BubbleCues.Stick, -11.5);
        Add("bubbleCeiling", BubbleCues.Ceiling, -9.5);
        Add("golfLand", Golf.GolfCues.Land, -12);
        Add("golfRoll", Golf.GolfCues.Roll, -13.5);
        Add("golfCup", Golf.GolfCues.Cup, -9.5);
        Add("bubbleDanger", BubbleCues.Danger, -9);
        Add("bubbleTally", BubbleCues.Tally, -13);
        Add("music", MusicLoop.Make, MusicLoudness, music: true);
    }

    /// <summary>The music's typical loudness in LUFS.</summary>
    public const double MusicLoudness = -19.5;

    public IReadOnlyCollection<string> Names => _clips.Keys;

    public bool TryGet(string name, out SoundSamples samples)
    {
        if (name is not null && _clips.TryGetValue(name, out Clip? clip))
        {
            samples = clip.Samples;
            return true;
        }

        samples = null!;
        return false;
    }

    /// <summary>The sound device holds its own copy: the samples (the music's are megabytes) are made again if asked for.</summary>
    public void Forget(string name)
    {
        if (name is not null && _clips.TryGetValue(name, out Clip? clip))
        {
            clip.Forget();
        }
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
        _clips.Add(name, new Clip(() => Make(name, maker, make, lufs, music ? MusicCeiling : ClipCeiling, music)));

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

    /// <summary>A clip made once when first asked for, until it is forgotten.</summary>
    private sealed class Clip(Func<SoundSamples> make)
    {
        private Lazy<SoundSamples> _made = new(make, LazyThreadSafetyMode.ExecutionAndPublication);

        public SoundSamples Samples => Volatile.Read(ref _made).Value;

        public void Forget() => Volatile.Write(ref _made, new Lazy<SoundSamples>(make, LazyThreadSafetyMode.ExecutionAndPublication));
    }
}
