using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using Quartet.Platform.Audio;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Desktop.Audio;

/// <summary>
/// Sound through the window library: one effect per clip, made when first needed; a source gets its
/// own voice so it can loop and change volume. Clip samples are made off the game thread, so a long
/// clip (the music) starts a moment late instead of holding up a frame. Without a sound device the
/// app runs silent after one logged line.
/// A looping source (the music) is one voice that outlives its scene: a new scene's source that
/// plays the same clip takes the voice over where it is, a new clip fades the old one out while it
/// fades in from silence, and a stopped loop fades out. One-shot cues keep to a peak budget: when
/// overlapping cues would take the sum of what is sounding past the ceiling, they are all turned down.
/// </summary>
public sealed class DesktopAudio : IAudioOutput, IDisposable
{
    private readonly ISoundBank _bank;
    private readonly ILog _log;
    private readonly Dictionary<string, SoundEffect?> _effects = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Task<Prepared?>> _samples = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundSource, SoundEffectInstance> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundSource, SoundClip> _waiting = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> _scratch = new();
    private readonly Dictionary<string, float> _peaks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float[]> _envelopes = new(StringComparer.Ordinal);
    private readonly List<LoopVoice> _loops = new();
    private readonly List<CueVoice> _cues = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFade;
    private bool _deviceChecked;
    private Task<Exception?>? _opening;
    private Action? _balance;

    // The device is opened and voices started only on the game's thread, once it has begun; before,
    // while the first scene is built beside the window coming up, music waits in the queue.
    private int _owner = -1;

    /// <summary>Seconds a new loop takes to rise from silence.</summary>
    public const float FadeIn = 0.3f;

    /// <summary>Seconds a stopped or replaced loop takes to fall silent.</summary>
    public const float FadeOut = 0.25f;

    /// <summary>Seconds a volume change of a loop (the music switch) takes.</summary>
    public const float FadeVolume = 0.15f;

    /// <summary>The sum of the peaks of everything sounding is kept under this (−1 dBFS).</summary>
    public const float Ceiling = 0.891f;

    public DesktopAudio(ISoundBank bank, ILog log)
    {
        _bank = bank;
        _log = log;
    }

    /// <summary>False once sound failed; everything after is a quiet no-op.</summary>
    public bool Enabled { get; private set; } = true;

    /// <summary>Sources whose clip is still being made.</summary>
    public int WaitingCount => _waiting.Count;

    /// <summary>The player's levels over the loops and over the cues (the settings' sliders).</summary>
    public float LoopMix { get; private set; } = 1f;

    public float CueMix { get; private set; } = 1f;

    public void SetMix(float loops, float cues)
    {
        LoopMix = Math.Clamp(loops, 0f, 1f);
        CueMix = Math.Clamp(cues, 0f, 1f);
        foreach (LoopVoice loop in _loops)
        {
            ApplyLevel(loop);
        }

        foreach ((SoundSource source, SoundEffectInstance voice) in _voices)
        {
            Guard(() => voice.Volume = source.Volume * CueMix);
        }
    }

    public void PlayOneShot(SoundClip clip, float volume)
    {
        if (Environment.CurrentManagedThreadId != _owner)
        {
            // A cue before the frames run, or from another thread, would be heard before its moment anyway.
            return;
        }

        // Cues are short: making one now costs less than playing it late.
        SoundEffect? effect = EffectFor(clip, wait: true);
        if (effect is null)
        {
            return;
        }

        float v = Math.Clamp(volume, 0f, 1f) * CueMix;
        if (v <= 0.001f)
        {
            return;
        }

        Guard(() =>
        {
            SoundEffectInstance voice = effect.CreateInstance();
            double start = _clock.Elapsed.TotalSeconds;
            float[] envelope = _envelopes.GetValueOrDefault(clip.Name) ?? [1f];
            var cue = new CueVoice(voice, envelope, v, start, start + (envelope.Length * Block));
            _cues.Add(cue);
            Balance();
            voice.Play();
        });
    }

    /// <summary>
    /// Keeps the sum of the music's peak and the cues' peaks, moment by moment (10 ms blocks, with a
    /// block either side for start-up jitter), under the ceiling: when overlapping cues would pass
    /// it, all of them are turned down together. One cue with the music always fits.
    /// </summary>
    private void Balance()
    {
        double now = _clock.Elapsed.TotalSeconds;
        double last = now;
        for (int i = _cues.Count - 1; i >= 0; i--)
        {
            CueVoice c = _cues[i];
            if (c.Until <= now)
            {
                _cues.RemoveAt(i);
                c.Voice.Dispose();
                continue;
            }

            last = Math.Max(last, c.Until);
        }

        float music = 0;
        foreach (LoopVoice loop in _loops)
        {
            music += loop.Peak * Math.Max(loop.Level, loop.Target) * LoopMix;
        }

        float loudest = 0;
        for (double t = now; t <= last; t += Block)
        {
            float sum = 0;
            foreach (CueVoice c in _cues)
            {
                sum += c.Volume * PeakNear(c.Envelope, (int)((t - c.Start) / Block));
            }

            loudest = Math.Max(loudest, sum);
        }

        float share = loudest <= 0 ? 1f : Math.Clamp((Ceiling - music) / loudest, 0f, 1f);
        foreach (CueVoice c in _cues)
        {
            c.Voice.Volume = c.Volume * share;
        }
    }

    private const double Block = 0.01;

    private static float PeakNear(float[] envelope, int block)
    {
        float peak = 0;
        for (int b = Math.Max(0, block - 1); b <= block + 1 && b < envelope.Length; b++)
        {
            peak = Math.Max(peak, envelope[b]);
        }

        return peak;
    }

    /// <summary>The clip's peak in each 10 ms block, 0 to 1.</summary>
    private static float[] EnvelopeOf(SoundSamples samples)
    {
        int size = Math.Max(1, (int)(samples.SampleRate * Block));
        var env = new float[(samples.Pcm.Length + size - 1) / size];
        for (int i = 0; i < samples.Pcm.Length; i++)
        {
            float v = Math.Abs(samples.Pcm[i] / (float)short.MaxValue);
            env[i / size] = Math.Max(env[i / size], v);
        }

        return env;
    }

    public void Play(SoundSource source)
    {
        Stop(source);
        if (source.Clip is null)
        {
            return;
        }

        if (source.Loop && TakeOver(source))
        {
            return;
        }

        if (Environment.CurrentManagedThreadId != _owner)
        {
            if (Enabled)
            {
                _samples.GetOrAdd(source.Clip.Name, name => Task.Run(() => MakeSamples(name)));
                _waiting[source] = source.Clip;
            }

            return;
        }

        SoundEffect? effect = EffectFor(source.Clip, wait: false);
        if (effect is not null)
        {
            Start(source, effect);
        }
        else if (Enabled && !_effects.ContainsKey(source.Clip.Name))
        {
            _waiting[source] = source.Clip;
        }
    }

    public void Stop(SoundSource source)
    {
        _waiting.Remove(source);
        foreach (LoopVoice loop in _loops)
        {
            if (loop.Owner == source)
            {
                // Faded, not cut: the next scene's music may take it over before it is silent.
                loop.Owner = null;
                loop.FadeTo(0f, FadeOut);
            }
        }
        if (_voices.Remove(source, out SoundEffectInstance? voice))
        {
            Guard(() =>
            {
                voice.Stop();
                voice.Dispose();
            });
        }
    }

    public void Refresh(SoundSource source)
    {
        if (_voices.TryGetValue(source, out SoundEffectInstance? voice))
        {
            Guard(() => voice.Volume = source.Volume * CueMix);
        }

        foreach (LoopVoice loop in _loops)
        {
            if (loop.Owner == source)
            {
                loop.FadeTo(source.Volume, FadeVolume);
            }
        }
    }

    /// <summary>
    /// Opens the sound device on another thread now: it takes tens of milliseconds, which the first
    /// sound would otherwise spend on the game's thread, before the first frame.
    /// </summary>
    public void OpenDeviceAhead() => _opening ??= Task.Run(() =>
    {
        try
        {
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            return (Exception?)null;
        }
        catch (Exception e)
        {
            return e;
        }
    });

    /// <summary>Sound is played from the calling thread (the game's) from now on; a device still being opened is waited for.</summary>
    public void BeginOnThisThread()
    {
        _owner = Environment.CurrentManagedThreadId;
        EnsureDevice();
    }

    /// <summary>Starts sources whose clip has become ready and moves the fades on; called once per frame by the host.</summary>
    public void Pump()
    {
        StepFades();
        if (_waiting.Count == 0)
        {
            return;
        }

        _scratch.Clear();
        foreach (KeyValuePair<SoundSource, SoundClip> kv in _waiting)
        {
            if (!kv.Key.IsPlaying || kv.Key.IsDestroyed || kv.Key.Clip != kv.Value)
            {
                _scratch.Add(kv.Key);
            }
            else if (IsMade(kv.Value.Name))
            {
                _scratch.Add(kv.Key);
            }
        }

        foreach (SoundSource s in _scratch)
        {
            SoundClip clip = _waiting[s];
            _waiting.Remove(s);
            if (s.IsPlaying && !s.IsDestroyed && s.Clip == clip && EffectFor(clip, wait: false) is { } effect)
            {
                Start(s, effect);
            }
        }
    }

    /// <summary>Lets go of voices of one-shot sources that have finished (called now and then by the host).</summary>
    public void Collect()
    {
        if (_cues.Count > 0)
        {
            // One delegate kept: a method group passed anew would be made on every call.
            Guard(_balance ??= Balance);
        }

        if (_voices.Count == 0)
        {
            return;
        }

        _scratch.Clear();
        foreach (KeyValuePair<SoundSource, SoundEffectInstance> kv in _voices)
        {
            if (!kv.Value.IsLooped && kv.Value.State == SoundState.Stopped)
            {
                _scratch.Add(kv.Key);
            }
        }

        foreach (SoundSource s in _scratch)
        {
            Stop(s);
        }
    }

    private static float PeakOf(short[] pcm)
    {
        int peak = 0;
        foreach (short v in pcm)
        {
            peak = Math.Max(peak, Math.Abs((int)v));
        }

        return peak / (float)short.MaxValue;
    }

    public void Dispose()
    {
        foreach (SoundEffectInstance v in _voices.Values)
        {
            v.Dispose();
        }

        foreach (LoopVoice loop in _loops)
        {
            loop.Voice.Dispose();
        }

        _loops.Clear();
        foreach (CueVoice cue in _cues)
        {
            cue.Voice.Dispose();
        }

        _cues.Clear();

        _voices.Clear();
        _waiting.Clear();
        foreach (SoundEffect? e in _effects.Values)
        {
            e?.Dispose();
        }

        _effects.Clear();
    }

    /// <summary>A loop of the same clip already sounding (or fading) carries on for this source; other loops fade out.</summary>
    private bool TakeOver(SoundSource source)
    {
        string clip = source.Clip!.Name;
        bool taken = false;
        foreach (LoopVoice loop in _loops)
        {
            if (!taken && loop.Clip == clip)
            {
                loop.Owner = source;
                loop.FadeTo(source.Volume, FadeIn);
                taken = true;
            }
            else
            {
                loop.Owner = null;
                loop.FadeTo(0f, FadeOut);
            }
        }

        return taken;
    }

    private void StepFades()
    {
        double now = _clock.Elapsed.TotalSeconds;
        float dt = (float)Math.Min(0.25, now - _lastFade);
        _lastFade = now;
        for (int i = _loops.Count - 1; i >= 0; i--)
        {
            // The guarded calls live in methods of their own: a closure over the voice here would be
            // made every frame, fading or not.
            LoopVoice loop = _loops[i];
            if (loop.Step(dt))
            {
                ApplyLevel(loop);
            }

            if (loop.Owner is null && loop.Level <= 0f && loop.Target <= 0f)
            {
                _loops.RemoveAt(i);
                Release(loop);
            }
        }
    }

    private void ApplyLevel(LoopVoice loop) => Guard(() => loop.Voice.Volume = Math.Clamp(loop.Level * LoopMix, 0f, 1f));

    private void Release(LoopVoice loop) => Guard(() =>
    {
        loop.Voice.Stop();
        loop.Voice.Dispose();
    });

    private void Start(SoundSource source, SoundEffect effect) => Guard(() =>
    {
        if (source.Loop)
        {
            // One music voice: anything else looping makes way for it, and it rises from silence.
            TakeOver(source);
            SoundEffectInstance loopVoice = effect.CreateInstance();
            loopVoice.IsLooped = true;
            loopVoice.Volume = 0f;
            loopVoice.Play();
            var loop = new LoopVoice(loopVoice, source.Clip!.Name, _peaks.GetValueOrDefault(source.Clip.Name, 1f)) { Owner = source };
            loop.FadeTo(source.Volume, FadeIn);
            _loops.Add(loop);
            return;
        }

        SoundEffectInstance voice = effect.CreateInstance();
        voice.IsLooped = source.Loop;
        voice.Volume = source.Volume * CueMix;
        voice.Play();
        _voices[source] = voice;
    });

    private bool IsMade(string name) => _samples.TryGetValue(name, out Task<Prepared?>? made) && made.IsCompleted;

    /// <summary>The clip's effect; null when it cannot be had, or (not waiting) while its samples are still being made.</summary>
    private SoundEffect? EffectFor(SoundClip clip, bool wait)
    {
        if (!EnsureDevice())
        {
            return null;
        }

        if (_effects.TryGetValue(clip.Name, out SoundEffect? known))
        {
            return known;
        }

        Task<Prepared?> making = _samples.GetOrAdd(clip.Name, name => Task.Run(() => MakeSamples(name)));
        if (!making.IsCompleted && !wait)
        {
            return null;
        }

        Prepared? ready = making.GetAwaiter().GetResult();
        SoundEffect? effect = null;
        if (ready is null)
        {
            _log.Warn($"no sound named \"{clip.Name}\"");
        }
        else
        {
            Guard(() =>
            {
                _peaks[clip.Name] = ready.Peak;
                _envelopes[clip.Name] = ready.Envelope;
                effect = new SoundEffect(ready.Bytes, ready.SampleRate, AudioChannels.Mono);
            });

            // The sound library keeps its own copy.
            ready.Bytes = [];
            _bank.Forget(clip.Name);
        }

        _effects[clip.Name] = effect;
        return effect;
    }

    /// <summary>A clip's samples with all that is worked out from them, made off the game's thread (the music's take tens of milliseconds).</summary>
    private Prepared? MakeSamples(string name)
    {
        // Without a device nothing is played: the clip (the music's are megabytes) is not made at all.
        if (!Enabled || (_opening is { } opening && opening.GetAwaiter().GetResult() is not null))
        {
            return null;
        }

        try
        {
            if (!_bank.TryGet(name, out SoundSamples samples))
            {
                return null;
            }

            byte[] bytes = new byte[samples.Pcm.Length * 2];
            Buffer.BlockCopy(samples.Pcm, 0, bytes, 0, bytes.Length);
            var prepared = new Prepared(samples.SampleRate, PeakOf(samples.Pcm), EnvelopeOf(samples), bytes);
            if (!Enabled)
            {
                // Sound went off while this was made: nothing will play it.
                _bank.Forget(name);
                return null;
            }

            return prepared;
        }
        catch (Exception e)
        {
            _log.Error($"sound \"{name}\" could not be made: {e.Message}");
            return null;
        }
    }

    private sealed class Prepared(int sampleRate, float peak, float[] envelope, byte[] bytes)
    {
        public int SampleRate { get; } = sampleRate;

        public float Peak { get; } = peak;

        public float[] Envelope { get; } = envelope;

        /// <summary>The samples as the sound library takes them; let go once it has them.</summary>
        public byte[] Bytes { get; set; } = bytes;
    }

    /// <summary>Opens the device once, with a silent scrap of sound, before any clip is made for nothing.</summary>
    private bool EnsureDevice()
    {
        if (!_deviceChecked)
        {
            _deviceChecked = true;
            if (_opening is not null)
            {
                if (_opening.GetAwaiter().GetResult() is { } failed)
                {
                    TurnOff(failed);
                }
            }
            else
            {
                Guard(() =>
                {
                    using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
                });
            }
        }

        return Enabled;
    }

    private void Guard(Action action)
    {
        if (!Enabled)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            TurnOff(e);
        }
    }

    private void TurnOff(Exception e)
    {
        // No device (or a broken one): one line, then silence for the rest of the run.
        Enabled = false;
        _waiting.Clear();

        // Clips made before the device was found missing (the music's are megabytes) are let go.
        foreach (string name in _samples.Keys)
        {
            _bank.Forget(name);
        }

        _samples.Clear();
        _log.Warn($"sound is off: {(e is NoAudioHardwareException ? "no audio device" : e.GetType().Name + ": " + e.Message)}");
    }
}
