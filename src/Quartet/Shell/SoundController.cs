using Quartet.Platform.Scenes;

namespace Quartet.Shell;

/// <summary>A placeholder on the sound objects of the scenes; it has no behaviour.</summary>
public sealed class SoundController : Component
{
}
