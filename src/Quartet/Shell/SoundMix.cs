using Quartet.Platform;
using Quartet.Platform.Storage;

namespace Quartet.Shell;

/// <summary>
/// The player's music and sound levels (0 to 100 %), kept beside the on/off switches, which keep their
/// meaning: a switch that is off is silent whatever its level.
/// </summary>
public static class SoundMix
{
    public const string MusicKey = "MUSICVOLUME";
    public const string SoundKey = "SFXVOLUME";
    public const int Full = 100;

    /// <summary>The stored level in percent; a missing or broken one is full.</summary>
    public static int Read(ISettingsStore store, string key)
    {
        string text = store.GetString(key);
        return text.Length > 0 && int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) ? Math.Clamp(v, 0, Full) : Full;
    }

    public static void Write(ISettingsStore store, string key, int percent) =>
        store.SetString(key, Math.Clamp(percent, 0, Full).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The gain for a level: squared, so half way sounds about half as loud rather than nearly as loud.</summary>
    public static float Gain(int percent)
    {
        float f = Math.Clamp(percent, 0, Full) / (float)Full;
        return f * f;
    }

    /// <summary>Gives the mixer the stored levels.</summary>
    public static void Apply(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Audio.SetMix(Gain(Read(engine.Store, MusicKey)), Gain(Read(engine.Store, SoundKey)));
    }
}
