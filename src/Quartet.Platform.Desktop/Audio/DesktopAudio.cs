using Microsoft.Xna.Framework.Audio;
using Quartet.Platform.Audio;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Desktop.Audio;

/// <summary>
/// Sound through the window library: one effect per clip, made when first played; a source gets
/// its own voice so it can loop and change volume. Without a sound device the app runs silent.
/// </summary>
public sealed class DesktopAudio : IAudioOutput, IDisposable
{
    private readonly ISoundBank _bank;
    private readonly ILog _log;
    private readonly Dictionary<string, SoundEffect?> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundSource, SoundEffectInstance> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> _finished = new();

    public DesktopAudio(ISoundBank bank, ILog log)
    {
        _bank = bank;
        _log = log;
    }

    /// <summary>False once sound failed; everything after is a quiet no-op.</summary>
    public bool Enabled { get; private set; } = true;

    public void PlayOneShot(SoundClip clip, float volume)
    {
        SoundEffect? effect = EffectFor(clip);
        if (effect is null)
        {
            return;
        }

        Guard(() => effect.Play(Math.Clamp(volume, 0f, 1f), 0f, 0f));
    }

    public void Play(SoundSource source)
    {
        Stop(source);
        if (source.Clip is null)
        {
            return;
        }

        SoundEffect? effect = EffectFor(source.Clip);
        if (effect is null)
        {
            return;
        }

        Guard(() =>
        {
            SoundEffectInstance voice = effect.CreateInstance();
            voice.IsLooped = source.Loop;
            voice.Volume = source.Volume;
            voice.Play();
            _voices[source] = voice;
        });
    }

    public void Stop(SoundSource source)
    {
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

    /// <summary>Lets go of voices of one-shot sources that have finished (called now and then by the host).</summary>
    public void Collect()
    {
        if (_voices.Count == 0)
        {
            return;
        }

        _finished.Clear();
        foreach (KeyValuePair<SoundSource, SoundEffectInstance> kv in _voices)
        {
            if (!kv.Value.IsLooped && kv.Value.State == SoundState.Stopped)
            {
                _finished.Add(kv.Key);
            }
        }

        foreach (SoundSource s in _finished)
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
        foreach (SoundEffect? e in _effects.Values)
        {
            e?.Dispose();
        }

        _effects.Clear();
    }

    private SoundEffect? EffectFor(SoundClip clip)
    {
        if (!Enabled)
        {
            return null;
        }

        if (_effects.TryGetValue(clip.Name, out SoundEffect? known))
        {
            return known;
        }

        SoundEffect? effect = null;
        if (!_bank.TryGet(clip.Name, out SoundSamples samples))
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
            _log.Warn($"sound is off: {(e is NoAudioHardwareException ? "no audio device" : e.GetType().Name + ": " + e.Message)}");
        }
    }
}
