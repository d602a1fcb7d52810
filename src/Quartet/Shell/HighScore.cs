/*
 * Keeps a score in memory and publishes the component through a static reference, which is null
 * until Start runs.
 */
using Quartet.Platform.Scenes;

namespace Quartet.Shell;

/// <summary>Holds the current score of a level controller.</summary>
public sealed class HighScore : Component
{
    private static HighScore? instance;

    public int _score;

    public static HighScore? Instance => instance;

    public int Score
    {
        get => _score;
        set => _score = value;
    }

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        // If a second holder has started since, the reference is its own and must survive this
        // one's destruction.
        if (instance == this)
        {
            instance = null;
        }
    }
}
