using Quartet.Platform.Audio;
using Quartet.Platform.Scenes;

namespace Quartet.Bubbles;

/// <summary>The bubble game's one sound player: plays a clip once from its own place.</summary>
public sealed class BubbleSoundPlayer : Singleton<BubbleSoundPlayer>
{
    private SoundSource? _source;

    protected override void Awake()
    {
        _source = SceneObject.GetComponent<SoundSource>() ?? SceneObject.AddComponent<SoundSource>();
    }

    public void PlayClip(SoundClip? clip, float volume = 1f)
    {
        _source ??= SceneObject.GetComponent<SoundSource>() ?? SceneObject.AddComponent<SoundSource>();
        _source.PlayOneShot(clip, volume);
    }
}
