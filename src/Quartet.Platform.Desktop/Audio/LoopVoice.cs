using Microsoft.Xna.Framework.Audio;
using Quartet.Platform.Audio;

namespace Quartet.Platform.Desktop.Audio;

/// <summary>A looping voice with its fade: the level moves towards the target at a steady rate.</summary>
internal sealed class LoopVoice(SoundEffectInstance voice, string clip, float peak)
{
    private float _rate;

    public SoundEffectInstance Voice { get; } = voice;

    public string Clip { get; } = clip;

    /// <summary>The clip's peak at full volume, for the mix's peak budget.</summary>
    public float Peak { get; } = peak;

    /// <summary>The source the voice plays for; none while it fades out with no one to take it.</summary>
    public SoundSource? Owner { get; set; }

    public float Level { get; private set; }

    public float Target { get; private set; }

    public void FadeTo(float target, float seconds)
    {
        Target = Math.Clamp(target, 0f, 1f);
        _rate = seconds > 0 ? Math.Max(Math.Abs(Target - Level), 0.05f) / seconds : float.PositiveInfinity;
    }

    /// <summary>Moves the level on by <paramref name="dt"/> seconds; true when it changed.</summary>
    public bool Step(float dt)
    {
        if (Level == Target)
        {
            return false;
        }

        float step = _rate * dt;
        Level = Level < Target ? Math.Min(Target, Level + step) : Math.Max(Target, Level - step);
        return true;
    }
}
