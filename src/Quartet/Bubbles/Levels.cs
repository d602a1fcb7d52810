using Quartet.Platform.Scenes;

namespace Quartet.Bubbles;

/// <summary>The bubble levels, parsed once per run from the text "leveldata" and kept across scene loads.</summary>
public sealed class Levels : Singleton<Levels>
{
    public const string ResourceName = "Bubbles/leveldata";

    public string? data;
    public List<LevelData>? _levels;
    public bool _loaded;

    /// <summary>Why the last load failed (a broken row), or null.</summary>
    public string? LoadError { get; private set; }

    public int Count => _levels?.Count ?? 0;

    protected override void Start() => SceneObject.DontDestroyOnLoad();

    public void Load()
    {
        if (_loaded)
        {
            return;
        }

        _levels = new List<LevelData>();
        if (string.IsNullOrEmpty(data))
        {
            data = Engine.Resources.LoadText(ResourceName);
            if (data is null)
            {
                LoadError = "there is no level text";
                return;
            }
        }

        List<LevelData>? parsed = LevelText.Parse(data, out string? error);
        if (parsed is null)
        {
            // Nothing is marked loaded: the board stays as it was and the player is told why.
            LoadError = error;
            Engine.Log.Error("bubble levels could not be read: " + error);
            data = null;
            return;
        }

        LoadError = null;
        _levels = parsed;
        _loaded = true;
    }

    public LevelData? GetLevel(int number)
    {
        Load();
        return _levels is not null && number >= 0 && number < _levels.Count ? _levels[number] : null;
    }
}
