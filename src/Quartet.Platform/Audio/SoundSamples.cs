namespace Quartet.Platform.Audio;

/// <summary>Mono 16-bit PCM of one clip.</summary>
public sealed record SoundSamples(short[] Pcm, int SampleRate)
{
    public float Seconds => Pcm.Length / (float)SampleRate;
}
