using Quartet.Platform.Scenes;

namespace Quartet.Bubbles;

/// <summary>The bubble levels, parsed once per run from the text "leveldata" and kept across scene loads.</summary>
public sealed class Levels : Singleton<Levels>
{
    public const string ResourceName = "Bubbles/leveldata";
    public const string PlanName = "Bubbles/plan";

    public string? data;
    public List<LevelData>? _levels;
    public bool _loaded;

    private int[]? _botShots;

    /// <summary>Why the last load failed (no level text at all), or null. A broken level is refused alone (<see cref="LevelData.error"/>).</summary>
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

        List<LevelData> parsed = LevelText.Parse(data);
        for (int i = 0; i < parsed.Count; i++)
        {
            if (parsed[i].error is { } error)
            {
                Engine.Log.Error($"bubble level {i} could not be read: {error}");
            }
        }

        LoadError = null;
        _levels = parsed;
        _loaded = true;
    }

    /// <summary>The shots the bot needed to clear a level, from the plan shipped with the levels; 0 when unknown.</summary>
    public int BotShots(int number)
    {
        _botShots ??= LevelPlanText.BotShots(Engine.Resources.LoadText(PlanName));
        return number >= 0 && number < _botShots.Length ? _botShots[number] : 0;
    }

    public LevelData? GetLevel(int number)
    {
        Load();
        return _levels is not null && number >= 0 && number < _levels.Count ? _levels[number] : null;
    }
}
