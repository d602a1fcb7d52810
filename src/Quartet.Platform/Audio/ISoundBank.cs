namespace Quartet.Platform.Audio;

/// <summary>The app's sounds by clip name, made by code; only a host with a sound device asks for samples.</summary>
public interface ISoundBank
{
    IReadOnlyCollection<string> Names { get; }

    bool TryGet(string name, out SoundSamples samples);

    /// <summary>The caller keeps a copy of the clip now: the bank may let its samples go (asked again, it makes them anew).</summary>
    void Forget(string name)
    {
    }
}
