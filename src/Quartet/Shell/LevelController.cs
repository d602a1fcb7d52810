using System.Collections;
using System.Globalization;
using Quartet.Platform.Audio;
using Quartet.Platform.Input;
using Quartet.Platform.Scenes;
using Quartet.Platform.Storage;
using Quartet.Platform.Timing;
using Quartet.Platform.UI;
using Quartet.Services;

namespace Quartet.Shell;

/// <summary>
/// The timed level flow shared by the level-based games: start from stored progress, start-of-level
/// notifications, countdown with a last-seconds tick, win and loss handling, the "gameOver" event.
/// Each game states its differences in <see cref="Rules"/> and keeps its own state enumeration.
/// </summary>
public abstract class LevelController : Component
{
    public bool _enabled;
    public bool _paused;
    public float _timer;
    public float _elaspedTimer;
    public int _levelMinValueToCross;
    public float _levelTimeToCross;
    public int _levelNumber;
    public HighScore? _highScore;
    public float countdown = 3f;
    public int _tempScore;
    public UiLabel? _ScoreText;
    public UiLabel? _leveltext;
    public UiLabel? _TimeText;
    public UiLabel? _UpdatedScoreText;
    public UiLabel? _ScoreLefttext;
    public UiLabel? _UpdatedTimeText;
    public int _TotalValueCrossed;
    public int _lastTimeRegistered;
    public int _lastScoreRegistered;
    public UiSlider? _slider;
    private int timerEnding;
    public int ruby;
    public int diamond;
    public SoundClip? _inGameSound;

    private Routine? _display;
    private bool _skipArmed;
    private int _shownScore = int.MinValue;
    private int _shownLevel = int.MinValue;
    private int _shownTime = int.MinValue;

    /// <summary>Where this game differs from the shared flow.</summary>
    public abstract LevelFlowRules Rules { get; }

    /// <summary>The controller's own static level-flow state, seen through the shared values.</summary>
    public abstract LevelFlowState FlowState { get; set; }

    protected ISettingsStore Store => Engine.Store;

    protected SceneObject? Ui => Engine.CurrentScene.Find("UI");

    protected ShowPanels? Panels => Ui?.GetComponent<ShowPanels>();

    protected NotificationController? Queue => Ui?.GetComponent<NotificationController>();

    protected int HolderScore
    {
        get => _highScore?.Score ?? 0;
        set
        {
            if (_highScore is not null)
            {
                _highScore.Score = value;
            }
        }
    }

    /// <summary>Steps 1–4 of the start: displays, music, and the stored score, level, time and target.</summary>
    protected void LoadStoredProgress()
    {
        if (Rules.PlaysMusic)
        {
            _ScoreText?.Text = Store.GetString("score");
            _leveltext?.Text = Store.GetString("level");
            SoundSource? music = Ui?.GetComponent<SoundSource>();
            if (music is not null && _inGameSound is not null)
            {
                music.Clip = _inGameSound;
                music.Loop = true;
                music.Play();
            }
        }

        HolderScore = Store.ReadDecimal("score", 0, Engine.Log);
        _levelNumber = ReadStoredLevel();
        Store.SetString("lastscoreregistered", Store.GetString("score"));

        if (Store.GetFloat("levelTimeToCross") == 0f)
        {
            // Reading 0 is missing; a present value that is no number at all is replaced too, but said so.
            if (Store.HasKey("levelTimeToCross") && Store.GetString("levelTimeToCross") is not ("" or "0"))
            {
                Engine.Log.Warn($"stored value under \"levelTimeToCross\" is not a time; it is set to {StoredRanges.DefaultLevelTime}");
            }

            Store.SetFloat("levelTimeToCross", StoredRanges.DefaultLevelTime);
        }
        else
        {
            _levelTimeToCross = ReadStoredLevelTime();
        }

        countdown = Rules.CountdownFromStore ? Store.GetFloat("levelTimeToCross") : _levelTimeToCross;
        _levelMinValueToCross = ReadStoredTarget();
        _TotalValueCrossed = _levelMinValueToCross;
    }

    /// <summary>
    /// The stored "level", kept from 0 up: a negative one would lock every level. (0 stays 0: it is the
    /// shared first-run value, and the pipe list reads the same key as its unlock index.)
    /// </summary>
    protected int ReadStoredLevel() =>
        Store.ReadDecimal("level", Rules.DefaultLevel, 0, StoredRanges.MaxLevel, Engine.Log);

    /// <summary>The stored level time, finite and positive (a negative one would end every level at once).</summary>
    protected float ReadStoredLevelTime() =>
        Store.ReadSeconds("levelTimeToCross", StoredRanges.DefaultLevelTime, StoredRanges.MaxLevelTime, Engine.Log);

    protected int ReadStoredTarget() =>
        Store.ReadDecimal("levelMinValueToCross", StoredRanges.DefaultTarget, 0, StoredRanges.MaxTarget, Engine.Log);

    /// <summary>
    /// What the back key does in this game's scene; the pause controller asks the scene's level
    /// controller before it leads back to the list or the main menu. Here: an open buy panel closes
    /// and the level resumes, play pauses, and the start messages run out undisturbed. A game adds
    /// its own panels by overriding (calling this first). True when the key was used.
    /// </summary>
    public virtual bool OnBackKey()
    {
        if (FlowState == LevelFlowState.BUY)
        {
            HideBuyPanel();
            return true;
        }

        if (!IsLevelLive)
        {
            return false;
        }

        if (FlowState == LevelFlowState.INGAME && !_paused)
        {
            DoPause();
            return true;
        }

        // Once the messages have gone the wait before play looks like play, so Escape starts it paused.
        if (FlowState == LevelFlowState.NOTIFICATION && Queue?._notificationPanel is { ActiveSelf: false } && SkipStartMessages())
        {
            DoPause();
            return true;
        }

        return FlowState == LevelFlowState.NOTIFICATION;
    }

    /// <summary>Steps 5–8 of the start: hold play, start the start routine and the notifications.</summary>
    protected void BeginLevel(bool afterWinLose = false)
    {
        if (Rules.DefaultBeforeNotification)
        {
            FlowState = LevelFlowState.DEFAULT;
        }

        FlowState = LevelFlowState.NOTIFICATION;
        TextCache.WarmTimes(MathF.Max(countdown, _levelTimeToCross));
        timerEnding = 0;
        _paused = true;
        StopRoutine(nameof(EndTimer));

        // A level begun again must not be started early by the previous start's routine.
        StopStartRoutines();
        if (Ui is not null)
        {
            // Queue first, so the start routine waits for the messages actually queued.
            LoadNotifications();
            StartRoutine(afterWinLose ? nameof(TimeDelayedGameAfterWinLose) : nameof(TimeDelayedGame));
        }
    }

    /// <summary>Cancels the routines that would start play after the notifications.</summary>
    protected void StopStartRoutines()
    {
        StopRoutine(nameof(TimeDelayedGame));
        StopRoutine(nameof(TimeDelayedGameAfterWinLose));
    }

    /// <summary>Takes the start messages off the screen and out of the queue (a level that cannot start).</summary>
    protected void StopNotifications()
    {
        StopRoutine(_display);
        _display = null;
        NotificationController? queue = Queue;
        queue?.ClearQueue();
        queue?._notificationPanel?.SetActive(false);
    }

    public void LoadNotifications()
    {
        NotificationController? queue = Queue;
        if (queue is null)
        {
            return;
        }

        queue.ShowNotification(Rules.StartMessage, 2f);
        queue.ShowNotification("Level " + _levelNumber.ToString(CultureInfo.InvariantCulture), 3f);
        StopRoutine(_display);
        _display = StartRoutine(queue.DelayedNotification());
    }

    public IEnumerator TimeDelayedGame()
    {
        yield return new WaitForSeconds((Queue?.GetFinalDelayedTime() ?? 0f) + 5f);
        _paused = false;
        FlowState = LevelFlowState.INGAME;
        OnPlayStarted();
    }

    public IEnumerator TimeDelayedGameAfterWinLose()
    {
        yield return new WaitForSeconds((Queue?.GetFinalDelayedTime() ?? 0f) + 2f);
        _paused = false;
        FlowState = LevelFlowState.INGAME;
        OnPlayStarted();
    }

    /// <summary>
    /// Starts play at once from the start messages (a player who has read them clicks on); false
    /// when the level is not showing them.
    /// </summary>
    public bool SkipStartMessages()
    {
        if (FlowState != LevelFlowState.NOTIFICATION || !IsLevelLive)
        {
            return false;
        }

        StopStartRoutines();
        StopRoutine(_display);
        _display = null;
        NotificationController? queue = Queue;
        queue?.ClearQueue();
        queue?._notificationPanel?.SetActive(false);
        _paused = false;
        FlowState = LevelFlowState.INGAME;
        OnPlayStarted();
        return true;
    }

    /// <summary>
    /// The skip step of a game whose start messages a press skips, run every frame: a click beside
    /// the buttons, Space or Enter starts play at once. True when this frame's press did; the game
    /// then takes that press as one made in play, so the press that skips acts too. Only a press that
    /// begins while the messages show counts, so the press that opened the level does not skip them.
    /// </summary>
    protected bool SkipStartMessagesOnPress()
    {
        if (FlowState != LevelFlowState.NOTIFICATION || !IsLevelLive || Clock.TimeScale <= 0f)
        {
            _skipArmed = false;
            return false;
        }

        bool pressed = (Input.PointerPressed && !Input.PointerOverUi) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter);
        if (_skipArmed && pressed)
        {
            _skipArmed = false;
            return SkipStartMessages();
        }

        if (!Input.PointerHeld && !Input.GetKey(Key.Space) && !Input.GetKey(Key.Enter))
        {
            _skipArmed = true;
        }

        return false;
    }

    /// <summary>A press beginning now would skip the start messages (see <see cref="SkipStartMessagesOnPress"/>).</summary>
    protected bool StartSkipArmed => _skipArmed;

    public virtual void restartNotifications()
    {
        _paused = true;
        FlowState = LevelFlowState.NOTIFICATION;
        if (Ui is not null)
        {
            LoadNotifications();
            StartRoutine(nameof(TimeDelayedGameAfterWinLose));
        }
    }

    protected override void Update()
    {
        LevelFlowRules rules = Rules;
        if (_paused && rules.WhilePaused == PausedStep.Nothing)
        {
            return;
        }

        ShowDisplays();
        if (_paused && rules.WhilePaused == PausedStep.DisplaysOnly)
        {
            return;
        }

        bool inPlay = FlowState == LevelFlowState.INGAME && IsLevelLive;
        // No level on the board (the pipe list between levels), no clock.
        bool counting = IsLevelLive && (!rules.CountdownOnlyInPlay || (inPlay && !_paused));
        if (counting)
        {
            if (!rules.CountdownFloor)
            {
                countdown -= Clock.DeltaTime;
            }
            else if (countdown > 0.1f)
            {
                countdown -= Clock.DeltaTime;
            }
        }

        if (rules.HasTimeBar && _slider is not null)
        {
            _slider.MaxValue = Store.GetFloat("levelTimeToCross");
            _slider.Value = countdown;
        }

        if (counting && countdown > 0.1f && countdown < 6f && timerEnding == 0)
        {
            timerEnding = 1;
            StartRoutine(nameof(EndTimer));
        }

        if (counting)
        {
            WinOrLossStep();
        }

        if (rules.TimeOutLoses && inPlay && !_paused && countdown <= 0.1f)
        {
            HandleLoss();
        }
    }

    /// <summary>Whether a level stands on the board (the pipe list shows between levels).</summary>
    protected virtual bool IsLevelLive => true;

    /// <summary>The game's own test run every frame step of play (the hex points test).</summary>
    protected virtual void WinOrLossStep()
    {
    }

    /// <summary>Called when play begins after the notifications.</summary>
    protected virtual void OnPlayStarted()
    {
    }

    private void ShowDisplays()
    {
        int score = HolderScore;
        if (score != _shownScore && _ScoreText is not null)
        {
            _shownScore = score;
            _ScoreText.Text = TextCache.Number(score);
        }

        if (_levelNumber != _shownLevel && _leveltext is not null)
        {
            _shownLevel = _levelNumber;
            _leveltext.Text = TextCache.Number(_levelNumber);
        }

        int wholeTime = countdown <= 0 ? 0 : (int)countdown;
        if (wholeTime != _shownTime && _TimeText is not null)
        {
            _shownTime = wholeTime;
            _TimeText.Text = TextCache.Time(countdown);
        }
    }

    public IEnumerator EndTimer()
    {
        // Its own voice, so the last seconds never sound like a button.
        Panels?.PlaytimerSound();
        yield return new WaitForSeconds(1f);
        timerEnding = 0;
    }

    public void MoveToNextLevel()
    {
        _levelNumber++;
        Store.WriteDecimal("level", _levelNumber);
    }

    /// <summary>Raises the target after a win and restarts the countdown.</summary>
    public virtual void Reset()
    {
        _levelMinValueToCross += 200;
        Store.WriteDecimal("levelMinValueToCross", _levelMinValueToCross);
        _TotalValueCrossed += _levelMinValueToCross;
        _tempScore = 0;
        if (Rules.LevelTimeGrowth != 0f)
        {
            _levelTimeToCross += Rules.LevelTimeGrowth;
            Store.SetFloat("levelTimeToCross", _levelTimeToCross);
            OnRebuildAfterWin();
            countdown = _levelTimeToCross;
        }
        else
        {
            countdown = Store.GetFloat("levelTimeToCross");
        }
    }

    /// <summary>The arena rebuild of a game that rebuilds its board after a win.</summary>
    protected virtual void OnRebuildAfterWin()
    {
    }

    /// <summary>
    /// The win handling, in order; acts only while the level is in play. Everything the win stores
    /// (score, level, target, the game's bests and stars) is saved in one commit, so a kill at any
    /// moment keeps all of it or none.
    /// </summary>
    protected void HandleWin()
    {
        using IDisposable together = Store.WriteTogether();
        _lastTimeRegistered = (int)MathF.Floor(countdown);
        _lastScoreRegistered = HolderScore;
        Store.WriteDecimal("lastscoreregistered", _lastScoreRegistered);

        FlowState = LevelFlowState.WIN;
        AnalyticsWin();

        int stored = Store.ReadDecimal("score", 0, Engine.Log);
        HolderScore = Rules.WinScore switch
        {
            WinScoreRule.TimeBonus => Saturated(stored + (50L * _lastTimeRegistered) + 500),
            WinScoreRule.FlatBonus => Saturated(stored + 500L),
            _ => HolderScore,
        };
        Store.WriteDecimal("score", HolderScore);
        NewBest = Engine.Services.Get<LocalBests>()?.Note("score") ?? false;

        if (Rules.AnnounceScore)
        {
            ScoreManager? scores = Engine.Services.Get<ScoreManager>();
            scores?.AddScore(0, "score");
            scores?.AddScore(0, "level");
        }

        OnWinAnnounced();
        if (Rules.MoveToNextLevelOnWin)
        {
            MoveToNextLevel();
        }

        Reset();
        _paused = true;
        Queue?.ClearQueue();
        OnWon();
    }

    /// <summary>Whether the last win raised this game's best on this computer.</summary>
    public bool NewBest { get; private set; }

    // A score at the top of the range stays there instead of turning negative.
    private static int Saturated(long score) => (int)Math.Clamp(score, int.MinValue, int.MaxValue);

    /// <summary>After the score announcement (the pipe board's game state moves on here).</summary>
    protected virtual void OnWinAnnounced()
    {
    }

    /// <summary>The last step of the win handling (the pipe win animation and level unlock).</summary>
    protected virtual void OnWon()
    {
    }

    /// <summary>The loss handling: report it, put the stored progress back, hold play.</summary>
    protected virtual void HandleLoss()
    {
        countdown = _levelTimeToCross;
        FlowState = LevelFlowState.LOSE;
        _paused = true;
        _lastTimeRegistered = 0;
        AnalyticsLoss();

        _levelTimeToCross = ReadStoredLevelTime();
        countdown = _levelTimeToCross;
        _levelMinValueToCross = ReadStoredTarget();
        _TotalValueCrossed = _levelMinValueToCross;
        _tempScore = 0;
        HolderScore = Store.ReadDecimal("score", 0, Engine.Log);
        _levelNumber = ReadStoredLevel();
        Queue?.ClearQueue();
    }

    public void AnalyticsWin() => Report("win", "WIN");

    public void AnalyticsLoss() => Report("Loss", "LOSE");

    private void Report(string outcomeName, string outcome) =>
        Engine.Analytics.CustomEvent("gameOver",
        [
            new("Levels", _levelNumber),
            new("Scores", HolderScore),
            new(outcomeName, outcome),
        ]);

    public void AchievementProcess()
    {
    }

    public void ShowBuyPanel()
    {
        if (FlowState == LevelFlowState.NOTIFICATION)
        {
            return;
        }

        _paused = true;
        FlowState = LevelFlowState.BUY;
        Panels?.ShowBuyPanel();
    }

    public void HideBuyPanel()
    {
        Panels?.HideBuyPanel();
        _paused = false;
        FlowState = LevelFlowState.INGAME;
    }

    public void DoPause() => Ui?.GetComponent<Pause>()?.DoPause();
}
