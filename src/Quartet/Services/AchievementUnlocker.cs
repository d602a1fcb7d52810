/*
 * Listens to ScoreManager and asks the game services to unlock an achievement when a counter
 * changes. Awake keeps a single instance per engine, OnEnable subscribes and puts the thresholds
 * highest first, and OnDisable unsubscribes. OnScoreUpdated then takes the first threshold the
 * counter has reached and turns it into a name through AchievementTable. That search is right only
 * while the array stays in descending order.
 */
using Quartet.Platform.Scenes;
using Quartet.Platform.Services;

namespace Quartet.Services;

/// <summary>
/// Unlocks the achievement of the highest threshold a stored counter has reached, whenever the score
/// manager reports that counter. One instance lives for the whole run.
/// </summary>
public sealed class AchievementUnlocker : Component
{
    public bool disable;
    /// <summary>
    /// Expected lowest first, as AchievementTable.SceneList returns it. The first OnEnable reverses
    /// it, so an array assigned after that must already run from highest to lowest.
    /// </summary>
    public ScoreAchievement[] achievements = [];

    private ScoreManager? _scores;
    private bool _ordered;

    public static AchievementUnlocker? Instance { get; private set; }

    protected override void Awake()
    {
        // A copy left over from an earlier engine (another test, a restarted app) is not a live instance.
        if (Instance is { IsDestroyed: false } live && live.Engine == Engine)
        {
            // The earlier instance keeps its place and its subscription. Returning at once stops
            // this duplicate from overwriting Instance.
            SceneObject.Destroy();
            return;
        }

        Instance = this;
        SceneObject.DontDestroyOnLoad();
    }

    protected override void OnEnable()
    {
        _scores ??= Engine.Services.Get<ScoreManager>();
        if (_scores is not null)
        {
            // Removing a handler that is not attached does nothing, so this pair leaves one
            // subscription however often the component is enabled. A second one would send each
            // unlock twice.
            _scores.ScoreUpdated -= OnScoreUpdated;
            _scores.ScoreUpdated += OnScoreUpdated;
        }

        // The scene lists its thresholds lowest first; turn it round once only, so a second
        // enabling does not walk it from the bottom and ask for the lowest achievement.
        if (!_ordered)
        {
            achievements = ReverseArray(achievements);
            _ordered = true;
        }
    }

    protected override void OnDisable()
    {
        _scores?.ScoreUpdated -= OnScoreUpdated;
    }

    protected override void OnDestroy()
    {
        // A duplicate removed by Awake also ends up here, and it must not clear the slot of the
        // live instance.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// The score is the counter's value and a_playerPref its stored key. A "level" of 120 passes
    /// over 150 and above, stops at 100 and asks for "100 LEVEL"; 75 and lower are not asked for in
    /// that call. A value below the lowest threshold asks for nothing.
    /// </summary>
    public void OnScoreUpdated(int score, string a_playerPref)
    {
        if (disable)
        {
            return;
        }

        foreach (ScoreAchievement entry in achievements)
        {
            if (entry.scoreToUnlock <= score)
            {
                // Without registered game services the request is dropped silently.
                Engine.Services.Get<IGameServices>()?.UnlockAchievement(GetNameOfAchievemnt(entry.scoreToUnlock, a_playerPref));
                return;
            }
        }
    }

    /// <summary>
    /// The key must match exactly, including case; an unknown key gives "". The five destroyed
    /// counters share one threshold table and differ only in the suffix.
    /// </summary>
    public static string GetNameOfAchievemnt(int a_score, string a_playerPref) => a_playerPref switch
    {
        "score" => GetNameOfAchievemntCountScore(a_score),
        "level" => GetNameOfAchievemntCountLevel(a_score),
        "TankDestroyedCount" => GetNameOfAchievemntCountTankDestroyed(a_score),
        "VehicleDestroyedCount" => GetNameOfAchievemntCountVehicleDestroyed(a_score),
        "TransportDestroyedCount" => GetNameOfAchievemntCountTransportDestroyed(a_score),
        "MissileLauncherDestroyedCount" => GetNameOfAchievemntCountMissileLauncherDestroyed(a_score),
        "MilitarySpecialForceDestroyedCount" => GetNameOfAchievemntCountMilitaryForceDEstroyed(a_score),
        _ => "",
    };

    /// <summary>
    /// The threshold must be in the table itself, not merely be reached: 150000 gives "150000
    /// SCORE", while 60000 gives "".
    /// </summary>
    public static string GetNameOfAchievemntCountScore(int a_score) => AchievementTable.Name(AchievementTable.Score, a_score, "SCORE");

    public static string GetNameOfAchievemntCountLevel(int a_score) => AchievementTable.Name(AchievementTable.Level, a_score, "LEVEL");

    public static string GetNameOfAchievemntCountTankDestroyed(int a_score) => AchievementTable.Name(AchievementTable.Destroyed, a_score, "TANK DESTROYED");

    public static string GetNameOfAchievemntCountVehicleDestroyed(int a_score) => AchievementTable.Name(AchievementTable.Destroyed, a_score, "VEHICLE DESTROYED");

    public static string GetNameOfAchievemntCountTransportDestroyed(int a_score) => AchievementTable.Name(AchievementTable.Destroyed, a_score, "TRANSPORT DESTROYED");

    public static string GetNameOfAchievemntCountMissileLauncherDestroyed(int a_score) => AchievementTable.Name(AchievementTable.Destroyed, a_score, "MISSILELAUNCHER DESTROYED");

    public static string GetNameOfAchievemntCountMilitaryForceDEstroyed(int a_score) => AchievementTable.Name(AchievementTable.Destroyed, a_score, "MILITARYFORCE DESTROYED");

    /// <summary>
    /// Swaps from both ends within the given array and returns that same array, so the caller's
    /// copy changes too. [25, 50, 75] needs one swap to become [75, 50, 25]; the middle item stays,
    /// and arrays of length 0 or 1 are left as they are.
    /// </summary>
    public static ScoreAchievement[] ReverseArray(ScoreAchievement[] arr)
    {
        for (int i = 0; i < arr.Length / 2; i++)
        {
            (arr[i], arr[arr.Length - 1 - i]) = (arr[arr.Length - 1 - i], arr[i]);
        }

        return arr;
    }
}
