/*
 * Presents an ordered list of banks through one ISoundBank: a lookup goes down the list until one
 * bank succeeds, while Forget reaches them all.
 */
using Quartet.Platform.Audio;

namespace Quartet.Platform.Desktop.Audio;

/// <summary>Several sound banks as one; the first that has a name wins.</summary>
public sealed class CombinedSoundBank(params ISoundBank[] banks) : ISoundBank
{
    /// <summary>
    /// Worked out once, at construction: a name a bank gains later is not listed here, though
    /// TryGet still asks the banks themselves.
    /// </summary>
    public IReadOnlyCollection<string> Names { get; } = banks.SelectMany(b => b.Names).Distinct(StringComparer.Ordinal).ToArray();

    public bool TryGet(string name, out SoundSamples samples)
    {
        foreach (ISoundBank bank in banks)
        {
            if (bank.TryGet(name, out samples))
            {
                return true;
            }
        }

        samples = null!;
        return false;
    }

    public void Forget(string name)
    {
        foreach (ISoundBank bank in banks)
        {
            bank.Forget(name);
        }
    }
}
