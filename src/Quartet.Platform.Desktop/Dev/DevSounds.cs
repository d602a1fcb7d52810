/*
 * Synthesises one tone at construction and hands out that same instance on each lookup.
 */
using Quartet.Platform.Audio;

namespace Quartet.Platform.Desktop.Dev;

/// <summary>A short tone for running the window before the app's own sounds are wired in.</summary>
public sealed class DevSounds : ISoundBank
{
    public const string Beep = "dev/beep";
    private const int Rate = 22050;

    private readonly SoundSamples _beep = MakeBeep();

    public IReadOnlyCollection<string> Names { get; } = [Beep];

    public bool TryGet(string name, out SoundSamples samples)
    {
        // Set even for an unknown name, so only the return value tells whether the sound exists.
        samples = _beep;
        return name == Beep;
    }

    private static SoundSamples MakeBeep()
    {
        var pcm = new short[Rate / 8];
        for (int i = 0; i < pcm.Length; i++)
        {
            // Falls linearly to almost zero, so the tone does not stop with a click.
            float fade = 1f - (i / (float)pcm.Length);
            pcm[i] = (short)(MathF.Sin(i * 2f * MathF.PI * 660f / Rate) * 8000f * fade);
        }

        return new SoundSamples(pcm, Rate);
    }
}
