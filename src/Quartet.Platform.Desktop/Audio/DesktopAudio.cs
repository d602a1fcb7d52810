using System.Collections.Concurrent;
using Microsoft.Xna.Framework.Audio;
using Quartet.Platform.Audio;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Desktop.Audio;

/// <summary>
/// Sound through the window library: one effect per clip, made when first needed; a source gets its
/// own voice so it can loop and change volume. Clip samples are made off the game thread, so a long
/// clip (the music) starts a moment late instead of holding up a frame. Without a sound device the
/// app runs silent after one logged line.
/// </summary>
public sealed class DesktopAudio : IAudioOutput, IDisposable
{
    private readonly ISoundBank _bank;
    private readonly ILog _log;
    private readonly Dictionary<string, SoundEffect?> _effects = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Task<SoundSamples?>> _samples = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundSource, SoundEffectInstance> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundSource, SoundClip> _waiting = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> _scratch = new();
    private bool _deviceChecked;

    public DesktopAudio(ISoundBank bank, ILog log)
    {
        _bank = bank;
        _log = log;
    }

    /// <summary>False once sound failed; everything after is a quiet no-op.</summary>
    public bool Enabled { get; private set; } = true;

    /// <summary>Sources whose clip is still being made.</summary>
    public int WaitingCount => _waiting.Count;

    public void PlayOneShot(SoundClip clip, float volume)
    {
        // Cues are short: making one now costs less than playing it late.
        SoundEffect? effect = EffectFor(clip, wait: true);
        if (effect is not null)
        {
            Guard(() => effect.Play(Math.Clamp(volume, 0f, 1f), 0f, 0f));
        }
    }

    public void Play(SoundSource source)
    {
        Stop(source);
        if (source.Clip is null)
        {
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
            Guard(() => voice.Volume = source.Volume);
        }
    }

    /// <summary>Starts sources whose clip has become ready; called once per frame by the host.</summary>
    public void Pump()
    {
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

    public void Dispose()
    {
        foreach (SoundEffectInstance v in _voices.Values)
        {
            v.Dispose();
        }

        _voices.Clear();
        _waiting.Clear();
        foreach (SoundEffect? e in _effects.Values)
        {
            e?.Dispose();
        }

        _effects.Clear();
    }

    private void Start(SoundSource source, SoundEffect effect) => Guard(() =>
    {
        SoundEffectInstance voice = effect.CreateInstance();
        voice.IsLooped = source.Loop;
        voice.Volume = source.Volume;
        voice.Play();
        _voices[source] = voice;
    });

    private bool IsMade(string name) => _samples.TryGetValue(name, out Task<SoundSamples?>? made) && made.IsCompleted;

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

        Task<SoundSamples?> making = _samples.GetOrAdd(clip.Name, name => Task.Run(() => MakeSamples(name)));
        if (!making.IsCompleted && !wait)
        {
            return null;
        }

        SoundSamples? samples = making.GetAwaiter().GetResult();
        SoundEffect? effect = null;
        if (samples is null)
        {
            _log.Warn($"no sound named \"{clip.Name}\"");
        }
        else
        {
            Guard(() =>
            {
                byte[] pcm = new byte[samples.Pcm.Length * 2];
                Buffer.BlockCopy(samples.Pcm, 0, pcm, 0, pcm.Length);
                effect = new SoundEffect(pcm, samples.SampleRate, AudioChannels.Mono);
            });
        }

        _effects[clip.Name] = effect;
        return effect;
    }

    private SoundSamples? MakeSamples(string name)
    {
        try
        {
            return _bank.TryGet(name, out SoundSamples samples) ? samples : null;
        }
        catch (Exception e)
        {
            _log.Error($"sound \"{name}\" could not be made: {e.Message}");
            return null;
        }
    }

    /// <summary>Opens the device once, with a silent scrap of sound, before any clip is made for nothing.</summary>
    private bool EnsureDevice()
    {
        if (!_deviceChecked)
        {
            _deviceChecked = true;
            Guard(() =>
            {
                using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            });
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
            // No device (or a broken one): one line, then silence for the rest of the run.
            Enabled = false;
            _waiting.Clear();
            _log.Warn($"sound is off: {(e is NoAudioHardwareException ? "no audio device" : e.GetType().Name + ": " + e.Message)}");
        }
    }
}
