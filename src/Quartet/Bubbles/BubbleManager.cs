using System.Numerics;
using Quartet.Platform.Audio;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Input;
using Quartet.Platform.Scenes;
using Quartet.Platform.Storage;
using Quartet.Platform.Tweens;
using Quartet.Shell;

namespace Quartet.Bubbles;

/// <summary>
/// The bubble game's controller: lays out a level from the level text, runs the shooter, bursts
/// groups, drops what hangs free, lowers the ceiling every few shots, and decides win and loss
/// from the board, all on the shared level flow.
/// </summary>
public sealed partial class BubbleManager : LevelController, IBubbleContacts
{
    public const string StartMessage = "Tap, Shoot & Break the Bubbles";

    private static readonly LevelFlowRules BubbleRules = new()
    {
        StartMessage = StartMessage,
        DefaultLevel = 1,
        CountdownFromStore = true,
        CountdownFloor = true,
        // Held play shows the values the level starts with; nothing else of the frame runs.
        WhilePaused = PausedStep.DisplaysOnly,
        HasTimeBar = true,
        WinScore = WinScoreRule.FlatBonus,
        MoveToNextLevelOnWin = true,
        PlaysMusic = true,
    };

    private static readonly int[] FirstThreeColours = [1, 2, 3];

    public ObjectTemplate? ball;
    public SceneObject? cannon;
    public SceneObject? compressor;
    public int _compressorLevel;
    public int timeBeforeNewRoot = 3;
    public int _newRoot;
    public float collisionEpsilon = 0.82f;
    public BubbleGrid? _grid;
    public Bubble? _shooter;
    public float _shootingAngle = 90f;
    public Bubble? _next;
    public bool _fired;
    public BoardRect _boundRect = BoardRect.ForLevel();
    public SoundClip? destroyGroupClip;
    public SoundClip? hurryClip;
    public SoundClip? launchClip;
    public SoundClip? loseClip;
    public SoundClip? newRootSoloClip;
    public SoundClip? nohClip;
    public SoundClip? reboundClip;
    public SoundClip? stickClip;
    public float _dx;
    public float _dy;
    public bool[,] _visited = new bool[0, 0];

    public static GameState _gameState;

    private readonly CompressorCount _count = new();
    private readonly List<Index> _found = new(G.rows * G.cols);
    private readonly List<int> _levelColours = new(8);
    private readonly BoardTouch _touch = new();
    private readonly Func<int, int> _range;
    private Tween? _shake;
    private float _compressorRestY;
    private bool _decided;
    private bool _pressSwaps;

    public BubbleManager() => _range = n => Engine.Random.Range(0, n);

    /// <summary>The level-flow state of the bubble game.</summary>
    public enum GameState
    {
        WIN = 0,
        LOSE = 1,
        NOTIFICATION = 2,
        INGAME = 3,
        BUY = 4,
        DEFAULT = 5,
    }

    public enum RemoveType
    {
        ChainRemoval = 0,
        UnlinkRemoval = 1,
    }

    /// <summary>Raised when a level was laid out: (level number, whether there was such a level).</summary>
    public event Action<int, bool>? LevelLaidOut;

    /// <summary>Raised when a group bursts: (bubbles, where the shot parked).</summary>
    public event Action<int, Vector3>? Burst;

    /// <summary>Raised when bubbles drop because nothing holds them: (bubbles, where the lowest was).</summary>
    public event Action<int, Vector3>? Dropped;

    /// <summary>Raised for every bubble of a burst group as it leaves: (where it stood, its colour).</summary>
    public event Action<Vector3, int>? Popped;

    public event Action? Won;

    public event Action? Lost;

    /// <summary>Raised after every park and every layout, so views that depend on the board refresh.</summary>
    public event Action? BoardChanged;

    public override LevelFlowRules Rules => BubbleRules;

    public override LevelFlowState FlowState
    {
        get => (LevelFlowState)_gameState;
        set => _gameState = (GameState)value;
    }

    /// <summary>The level asked for is past the end of the level list.</summary>
    public bool PastLastLevel { get; private set; }

    /// <summary>Why the level cannot be played (the text or this level could not be read), or null.</summary>
    public string? LevelError { get; private set; }

    /// <summary>No level to play here (a broken level, no level text, past the end): play stays held behind its panel.</summary>
    public bool Unplayable => LevelError is not null || PastLastLevel;

    /// <summary>A shot stands ready: the level is in play, nothing flies and the shooter holds a bubble.</summary>
    public bool CanShoot => ShotLoaded && !_enabled;

    // A frozen board still takes the release (the shot then hangs where it is).
    private bool ShotLoaded => IsLive && !_fired && _shooter is { IsDestroyed: false };

    /// <summary>Play runs: not held by the flow, not paused, in play.</summary>
    public bool IsLive => !_paused && Clock.TimeScale > 0f && _gameState == GameState.INGAME;

    public int ShotsUntilDrop => _count.ParksUntilDrop;

    /// <summary>The level on the board was won or lost.</summary>
    public bool Decided => _decided;

    /// <summary>The danger line lights when the lowest bubble is this many rows or fewer from the lose row.</summary>
    public const int DangerRows = 2;

    /// <summary>The lowest bubble is within <see cref="DangerRows"/> rows of losing, on a level still in play.</summary>
    public bool InDanger => !_decided && !Unplayable && _grid is { Count: > 0 } && _grid.MaxRow + _compressorLevel >= G.rows - DangerRows;

    public int LevelShots { get; private set; }

    public int LevelPoints { get; private set; }

    /// <summary>Each whole second left on a win adds this to the level's points; time running out costs nothing.</summary>
    public const int TimeBonusPerSecond = 10;

    /// <summary>The whole seconds left when the level was won (0 before a win).</summary>
    public int WinSeconds { get; private set; }

    public int TimeBonus => WinSeconds * TimeBonusPerSecond;

    /// <summary>The level's points with the time bonus: what its best is kept as.</summary>
    public int LevelTotal => LevelPoints + TimeBonus;

    /// <summary>The shots the bot needed on this level (0 unknown), and the stars of the last win.</summary>
    public int BotShots { get; private set; }

    public int LevelStarsWon { get; private set; }

    public CompressorCount Count => _count;

    protected override void Start()
    {
        // Step 1 of the start (texts and music) runs inside the stored-progress read below.
        _grid = SceneObject.GetComponent<BubbleGrid>() ?? SceneObject.AddComponent<BubbleGrid>();
        _visited = new bool[G.rows, G.cols];
        cannon?.Transform.Position = GetShooterPosition();
        _count.timeBeforeNewRoot = timeBeforeNewRoot;
        LoadStoredProgress();
        _levelNumber = PlayableNumber(_levelNumber);
        BeginLevel();
        LoadNextLevel();
    }

    // The shared "level" reads 0 on a first run; here it is the level number from 1, so 0 means level 1.
    private static int PlayableNumber(int stored) => Math.Max(1, stored);

    // A loss repeats the level played, also one picked again from the level list below the furthest reached.
    protected override void HandleLoss()
    {
        int playing = _levelNumber;
        base.HandleLoss();
        _levelNumber = PlayableNumber(playing);
    }

    /// <summary>The furthest level reached, from 1: the stored level, which only a win raises.</summary>
    public int ReachedLevel => PlayableNumber(ReadStoredLevel());

    // A level laid out empty has no shot to fire: it is won as play begins, never a frozen board.
    protected override void OnPlayStarted()
    {
        if (_grid is { Count: 0 } && LevelError is null && !PastLastLevel && !_decided)
        {
            WinOrLose();
        }
    }

    public override void restartNotifications()
    {
        StopStartRoutines();
        base.restartNotifications();
    }

    protected override void Update()
    {
        // A click that skips the start messages goes on to the shooter as a click in play: it aims
        // and shoots on its release. Space or Enter only skips; it fires nothing before an aim.
        bool skipped = SkipStartMessagesOnPress();
        if ((skipped && !Input.PointerPressed) || _paused)
        {
            _touch.Cancel();
            if (!skipped)
            {
                base.Update();
                ShowHeldTimeBar();
            }

            return;
        }

        ShooterStep();
        base.Update();
    }

    private void ShowHeldTimeBar()
    {
        if (_slider is not null)
        {
            _slider.MaxValue = Store.GetFloat("levelTimeToCross");
            _slider.Value = countdown;
        }
    }

    /// <summary>Lays out the board for <c>_levelNumber</c>.</summary>
    public void LoadNextLevel()
    {
        Levels? store = Levels.In(Engine);
        store?.Load();
        LevelData? level = store?.LoadError is null ? store?.GetLevel(_levelNumber) : null;
        LevelError = store?.LoadError is { } error ? "The bubble levels could not be read: " + error + "."
            : level?.error is { } broken ? "Level " + _levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + " could not be read: " + broken + "."
            : null;
        DestroyLoose();

        // Every board laid out starts on the whole level time, also one begun again from the pause panel.
        countdown = Store.GetFloat("levelTimeToCross");
        _newRoot = 0;
        _count._newRoot = 0;
        _count.timeBeforeNewRoot = timeBeforeNewRoot;
        _boundRect = BoardRect.ForLevel();
        StopShake();
        _compressorRestY = _boundRect.top;
        compressor?.Transform.Position = new Vector3(0, _compressorRestY, -1);
        _compressorLevel = 0;
        _fired = false;
        _decided = false;
        LevelShots = 0;
        LevelPoints = 0;
        WinSeconds = 0;
        LevelStarsWon = 0;
        BotShots = store?.BotShots(_levelNumber) ?? 0;

        _grid!.Reset();
        PastLastLevel = level is null && store is not null && _levelNumber >= store.Count && store.Count > 0;
        if (level is not null && LevelError is null)
        {
            CollectLevelColours(level);
            for (int row = 0; row < G.rows; row++)
            {
                for (int col = 0; col < G.cols; col++)
                {
                    int colour = LevelData.ColourOf(level.data[row, col]);
                    if (colour < 0)
                    {
                        continue;
                    }

                    // A random cell draws from the level's own colours, so every bubble shows and can burst.
                    if (colour == 0)
                    {
                        colour = ColourPick.Shared.Pick(_levelColours, _range);
                    }

                    var idx = new Index(row, col);
                    Bubble? bubble = GetOneBubbleAtPosition(Misc.IndexToPosition(_boundRect, idx, -1), colour);
                    if (bubble is not null)
                    {
                        _grid.Set(idx, bubble);
                    }
                }
            }
        }

        if (Unplayable)
        {
            HoldUnplayable();
        }
        else
        {
            LoadShooterBubble();
        }

        LevelLaidOut?.Invoke(_levelNumber, level is not null && LevelError is null);
        BoardChanged?.Invoke();
    }

    // Nothing to play: no start messages, no countdown, no pause; the panel says why and leads away.
    private void HoldUnplayable()
    {
        StopStartRoutines();
        StopNotifications();
        _paused = true;
        FlowState = LevelFlowState.DEFAULT;
    }

    private void CollectLevelColours(LevelData level)
    {
        _levelColours.Clear();
        for (int row = 0; row < G.rows; row++)
        {
            for (int col = 0; col < G.cols; col++)
            {
                int colour = LevelData.ColourOf(level.data[row, col]);
                if (colour > 0 && !_levelColours.Contains(colour))
                {
                    _levelColours.Add(colour);
                }
            }
        }

        if (_levelColours.Count == 0)
        {
            _levelColours.AddRange(FirstThreeColours);
        }
    }

    private void DestroyLoose()
    {
        if (_next is not null)
        {
            _next.SceneObject.Destroy();
            _next = null;
        }

        if (_shooter is not null)
        {
            // A shot already parked belongs to the grid, which destroys it with the board.
            if (!IsInGrid(_shooter))
            {
                _shooter.SceneObject.Destroy();
            }

            _shooter = null;
        }
    }

    private bool IsInGrid(Bubble bubble)
    {
        for (int r = 0; r <= G.rows; r++)
        {
            for (int c = 0; c < G.cols; c++)
            {
                if (_grid!.Get(r, c) == bubble)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The win and loss test, after every flight step.</summary>
    public void WinOrLose()
    {
        if (_grid!.Count == 0)
        {
            winCallback();
        }
        else if (_grid.MaxRow + _compressorLevel >= G.rows)
        {
            loseCallback();
        }
    }

    public void Clicked() => _enabled = true;

    // A level is decided once: the same loss seen from the flight, the park and the test reports once.
    private void winCallback()
    {
        if (_decided)
        {
            return;
        }

        _decided = true;
        WinSeconds = Math.Max(0, (int)MathF.Floor(countdown));
        LevelStarsWon = LevelStars.For(LevelShots, BotShots);
        using IDisposable together = Store.WriteTogether();
        int reached = ReadStoredLevel();
        SaveBest();
        HandleWin();

        // A level played again from the list never takes the stored progress back.
        if (reached > _levelNumber)
        {
            Store.WriteDecimal("level", reached);
        }

        // Nothing is left to shoot: the waiting bubble drops away with the last of the board.
        DropAway(_next);
        _next = null;
        Won?.Invoke();
    }

    private void loseCallback()
    {
        if (_decided)
        {
            return;
        }

        _decided = true;
        HandleLoss();

        // The shot that lost (or the one loaded as the ceiling came down) does not hang over the cannon.
        if (_shooter is { IsDestroyed: false } shot && !IsInGrid(shot))
        {
            DropAway(shot);
            _shooter = null;
        }

        Lost?.Invoke();
    }

    /// <summary>Lowest point of the canvas in world units, with a bubble to spare: where a dropped shot is gone.</summary>
    public const float BelowCanvas = -560f;

    private void DropAway(Bubble? bubble)
    {
        if (bubble is null || bubble.IsDestroyed || bubble.GetComponent<FallEffect>() is not null)
        {
            return;
        }

        FallEffect fall = bubble.SceneObject.AddComponent<FallEffect>();
        fall.gravity = 1500f;
        fall.initialVelocity = 0f;
        fall.lowerLimit = BelowCanvas;
    }

    /// <summary>The best level points (time bonus included) for this level number, kept under "bubbleBest" and the number.</summary>
    public static string BestKey(int level) => "bubbleBest" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The most stars won on a level, kept under "bubbleStars" and the number.</summary>
    public static string StarsKey(int level) => "bubbleStars" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void SaveBest()
    {
        KeepHigher(BestKey(_levelNumber), LevelTotal);
        KeepHigher(StarsKey(_levelNumber), LevelStarsWon);
    }

    private void KeepHigher(string key, int value)
    {
        if (value > Store.GetInt(key))
        {
            Store.SetInt(key, value);
        }
    }

    /// <summary>The shooter: fixed below the field, not following the ceiling.</summary>
    public static Vector3 GetShooterPosition()
    {
        float r = G.radius;
        return new Vector3(0, (-((2 * r) + (r * 1.7320508f * (G.rows - 1))) / 2) - r + 25, -1);
    }

    public static Vector3 GetNextPosition() => GetShooterPosition() + new Vector3(-2 * G.radius * 2.6f, -G.radius / 2, 0);

    internal void Cue(SoundClip? clip)
    {
        if (clip is not null && Store.GetString("SFXONOFF") == "on")
        {
            BubbleSoundPlayer.In(Engine)?.PlayClip(clip);
        }
    }

    public Camera? MainCamera => Engine.CurrentScene.MainCamera;
}
