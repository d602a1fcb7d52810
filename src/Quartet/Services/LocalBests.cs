using Quartet.Platform;
using Quartet.Platform.Scenes;

namespace Quartet.Services;

/// <summary>
/// The best score reached in each game on this computer. The three level games share the stored
/// "score", so the best is taken per game at every win (in the win's own store write), whenever
/// it is announced, and when its scene is left.
/// </summary>
public sealed class LocalBests
{
    public static readonly IReadOnlyList<(string Scene, string Title, string Key)> Games =
    [
        ("Game1", "Pipes", "score"),
        ("Game2", "Hex Tiles", "score"),
        ("Game3", "Bubbles", "score"),
        ("Game4", "Golf", ScoreManager.GolfKey),
    ];

    private readonly Engine _engine;
    private string _scene = "";

    public LocalBests(Engine engine)
    {
        _engine = engine;
        engine.SceneLoaded += OnSceneLoaded;
        if (engine.Services.Get<ScoreManager>() is { } scores)
        {
            scores.ScoreUpdated += (_, key) => Note(_scene, key);
        }
    }

    public static string KeyOf(string game) => "best:" + game;

    public int Best(string game) => Math.Max(0, _engine.Store.GetInt(KeyOf(game)));

    /// <summary>Takes the stored value under <paramref name="key"/> as a best of the game being played; true when it is a new best.</summary>
    public bool Note(string key) => Note(_scene, key);

    private void OnSceneLoaded(Scene next)
    {
        foreach (var g in Games)
        {
            if (_scene.StartsWith(g.Scene, StringComparison.Ordinal))
            {
                Note(_scene, g.Key);
            }
        }

        _scene = next.Name;
    }

    private bool Note(string scene, string key)
    {
        bool raised = false;
        foreach (var g in Games)
        {
            if (g.Key != key || !scene.StartsWith(g.Scene, StringComparison.Ordinal))
            {
                continue;
            }

            string text = _engine.Store.GetString(key);
            if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value) && value > Best(g.Scene))
            {
                _engine.Store.SetInt(KeyOf(g.Scene), value);
                raised = true;
            }
        }

        return raised;
    }
}
