using Microsoft.Xna.Framework.Audio;

namespace Quartet.Platform.Desktop.Audio;

/// <summary>A one-shot cue while it sounds: its voice, its clip's peak by 10 ms block, the volume asked for, when it began and ends.</summary>
internal sealed record CueVoice(SoundEffectInstance Voice, float[] Envelope, float Volume, double Start, double Until);
