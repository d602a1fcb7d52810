using Quartet.Platform.Input;
using Quartet.Platform.Scenes;
using Quartet.Platform.Storage;
using Quartet.Shell;

namespace Quartet.Hex;

/// <summary>
/// The hex game's level flow: the shared flow with the hex differences (its own countdown field and
/// no floor, the level points against the target, a longer level after each win) and the arena
/// rebuilt after a won level.
/// </summary>
public sealed class LevelManager : LevelController
{
    private static readonly LevelFlowRules HexRules = new()
    {
        StartMessage = "Cross the Target Score before time runs out",
        DefaultLevel = 1,
        CountdownFromStore = false,
        CountdownFloor = false,
        WhilePaused = PausedStep.DisplaysOnly,
        HasTimeBar = false,
        WinScore = WinScoreRule.Unchanged,
        LevelTimeGrowth = 0.025f,
        MoveToNextLevelOnWin = true,
        DefaultBeforeNotification = true,
        PlaysMusic = false,
    };

    public static GameState _gameState;

    public SceneObject? _grid;

    private int _shownTarget = int.MinValue;
    // The score the level's own points are counted from: the stored "lastscoreregistered".
    private int _levelBase;
    private SceneObject? _cover;
    private SaveNotice? _notice;
    private int _shownPoints = int.MinValue;
    private int _shownLevelTime = int.MinValue;

    /// <summary>The level-flow state of the hex game.</summary>
    public enum GameState
    {
        WIN = 0,
        LOSE = 1,
        NOTIFICATION = 2,
        INGAME = 3,
        BUY = 4,
        DEFAULT = 5,
    }

    /// <summary>Raised after a level is won (the arena is already rebuilt) and after one is lost.</summary>
    public event Action? LevelWon;

    public event Action? LevelLost;

    public override LevelFlowRules Rules => HexRules;

    public override LevelFlowState FlowState
    {
        get => (LevelFlowState)_gameState;
        set => _gameState = (GameState)value;
    }

    /// <summary>Taps and boosters act only now.</summary>
    public bool InPlay => _gameState == GameState.INGAME && !_paused;

    /// <summary>The start-of-level messages are showing and play has not begun.</summary>
    public bool ShowingStartMessages => _gameState == GameState.NOTIFICATION;

    /// <summary>A panel lies over the tube (or the game is paused): the tube does not turn.</summary>
    public bool TubeCovered => Clock.TimeScale <= 0f || (_cover?.ActiveSelf ?? false) || (_notice?.recoveredPanel?.ActiveSelf ?? false);

    /// <summary>The level's target at the moment it was decided (the lose panel shows it beside the points).</summary>
    public int DecidedTarget { get; private set; }

    /// <summary>The level points as a share of the target, 0 to 1.</summary>
    public float Progress => _levelMinValueToCross <= 0 ? 1f : Math.Clamp(_tempScore / (float)_levelMinValueToCross, 0f, 1f);

    protected override void Start()
    {
        _cover = Panels?.optionsTint;
        _notice = Ui?.GetComponent<SaveNotice>();
        LoadStoredProgress();
        FirstLevelAtLeastOne();
        _levelBase = ReadLevelBase();
        BeginLevel();
        ruby = Store.GetInt("ruby");
        diamond = Store.GetInt("diamond");
    }

    protected override void Update()
    {
        ShowHexDisplays();

        // Space or Enter starts play from the start messages (a tap on the tube does too, in the arena).
        if (ShowingStartMessages && Clock.TimeScale > 0f && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)))
        {
            SkipStartMessages();
        }

        base.Update();
    }

    protected override void WinOrLossStep()
    {
        // Every level, the first included, counts only the points made in it.
        if (_tempScore <= _levelMinValueToCross)
        {
            _tempScore = HolderScore - _levelBase;
        }

        if (_tempScore >= _levelMinValueToCross)
        {
            DecidedTarget = _levelMinValueToCross;
            WonPoints = _tempScore;
            HandleWin();
            _levelBase = ReadLevelBase();
        }
        else if (countdown <= 0)
        {
            HandleLoss();
        }
    }

    protected override void OnRebuildAfterWin()
    {
        if (_grid is not null)
        {
            _grid = Engine.CurrentScene.Find("Grid");
        }

        if (_grid is null)
        {
            return;
        }

        IReadOnlyList<Transform> children = _grid.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.Destroy();
        }

        _tempScore = 0;
        _grid.GetComponent<Grid>()?.InitArena();
    }

    /// <summary>The next level, or the same one again after a loss, once its notifications have run.</summary>
    public override void restartNotifications()
    {
        _levelBase = ReadLevelBase();
        base.restartNotifications();
    }

    protected override void OnWon() => LevelWon?.Invoke();

    /// <summary>The level points of the last lost level, before the loss put the stored progress back.</summary>
    public int LostPoints { get; private set; }

    /// <summary>The level points of the last won level.</summary>
    public int WonPoints { get; private set; }

    /// <summary>The number of the last won level, its stars, and the best points made on it (this win's included).</summary>
    public int WonLevel { get; private set; }

    public int WonStars { get; private set; }

    public int BestPoints { get; private set; }

    /// <summary>The last win beat the level's best (or was its first).</summary>
    public bool NewLevelBest { get; private set; }

    // Inside the win's own commit, before the level number and the target move on.
    protected override void OnWinAnnounced() => RecordWin(_levelNumber, _tempScore, _levelMinValueToCross);

    private void RecordWin(int level, int points, int target)
    {
        WonLevel = level;
        WonStars = HexLevelRecord.Stars(points, target);
        int best = Math.Max(0, Store.GetInt(HexLevelRecord.BestKey(level)));
        NewLevelBest = points > best;
        BestPoints = Math.Max(best, points);
        if (NewLevelBest)
        {
            Store.SetInt(HexLevelRecord.BestKey(level), points);
        }

        if (WonStars > Store.GetInt(HexLevelRecord.StarsKey(level)))
        {
            Store.SetInt(HexLevelRecord.StarsKey(level), WonStars);
        }
    }

    protected override void HandleLoss()
    {
        LostPoints = _tempScore;
        DecidedTarget = _levelMinValueToCross;
        base.HandleLoss();
        FirstLevelAtLeastOne();
        LevelLost?.Invoke();
    }

    // "level" reads 0 on a first run (the pipe list's first-run value): here levels count from 1.
    private void FirstLevelAtLeastOne() => _levelNumber = Math.Max(1, _levelNumber);

    private int ReadLevelBase() => Store.ReadDecimal("lastscoreregistered", 0, Engine.Log);

    private void ShowHexDisplays()
    {
        if (_UpdatedScoreText is not null && _shownTarget != _levelMinValueToCross)
        {
            _shownTarget = _levelMinValueToCross;
            _UpdatedScoreText.Text = TextCache.Number(_levelMinValueToCross);
        }

        if (_ScoreLefttext is not null && _shownPoints != _tempScore)
        {
            _shownPoints = _tempScore;
            _ScoreLefttext.Text = TextCache.Number(_tempScore);
        }

        int levelTime = _levelTimeToCross <= 0 ? 0 : (int)_levelTimeToCross;
        if (_UpdatedTimeText is not null && _shownLevelTime != levelTime)
        {
            _shownLevelTime = levelTime;
            _UpdatedTimeText.Text = TextCache.Time(_levelTimeToCross);
        }
    }
}
