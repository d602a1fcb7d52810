/*
 * Switches a scene's panels on and off, plays cues through the main camera's sound source, and
 * turns the pipe game's static state into win and lose screens. Each frame Update reads that
 * state: a win starts a routine that waits before opening its panel, a loss opens its panel at
 * once, and both set the state back to DEFAULT so the result is handled once. Closing a panel
 * afterwards hands play back by clearing the board's pause flag or setting INGAME. The board is
 * looked up by name on each use, so the same component also serves scenes that have none. Pause
 * calls in here for the pause panel and the back key.
 */
using System.Collections;
using Quartet.Pipes;
using Quartet.Platform.Audio;
using Quartet.Platform.Scenes;
using Quartet.Platform.Timing;
using Quartet.Platform.UI;

namespace Quartet.Shell;

/// <summary>Opens and closes the app's panels, plays the short sound cues, and runs the pipe win and lose sequences.</summary>
public sealed class ShowPanels : Component
{
    public SceneObject? optionsPanel;
    /// <summary>
    /// One tint shared by the panels, so whoever closes a panel must also decide whether the tint
    /// goes.
    /// </summary>
    public SceneObject? optionsTint;
    public SceneObject? menuPanel;
    public SceneObject? pausePanel;
    public SceneObject? winPanel;
    public SceneObject? losePanel;
    public SceneObject? creditsPanel;
    public SceneObject? howToPlayPanel;
    public SceneObject? buyPanel;
    /// <summary>
    /// Overwritten by each FindBoard call; the methods here use that call's result, not a value set
    /// beforehand.
    /// </summary>
    public GameView? _levelManagerActivate;
    public UiLabel? _finalScoreWinPanel;
    public UiLabel? _TimeLeftWinPanel;
    public UiLabel? _levelUnlockWinPanel;
    public UiLabel? _finalScoreLosePanel;
    public UiLabel? _TimeLeftLosePanel;
    public SceneObject? _GridToActivate;
    public SoundClip? clickSound;
    public SoundClip? bgSound;
    public SoundClip? winSound;
    public SoundClip? loseSound;
    public SoundClip? timerSound;
    public SoundClip? whipSound;
    public SoundClip? SingleClickFishSound;
    public SoundClip? MultipleFishSound;
    public SoundClip? NiceWorkFishSound;
    public SoundClip? unlockSound;

    /// <summary>
    /// Handlers add up and run at the end of every ShowWinPanel call, so one added twice runs twice
    /// per win.
    /// </summary>
    private Action? _winPanelShown;

    /// <summary>Called when the win panel has filled in its texts (the pipe extras add stars and moves).</summary>
    public void AddWinPanelHandler(Action handler) => _winPanelShown += handler;

    public void PlayClick() => Cue(clickSound);

    public void PlayWhipSound() => Cue(whipSound);

    public void PlayWin() => Cue(winSound);

    public void PlayLose() => Cue(loseSound);

    public void PlaytimerSound() => Cue(timerSound);

    public void PlaySingleClickFishSound() => Cue(SingleClickFishSound);

    public void PlayMultipleSound() => Cue(MultipleFishSound);

    public void PlayNiceWorkSound() => Cue(NiceWorkFishSound);

    public void PlayUnlock() => Cue(unlockSound);

    /// <summary>Any other cue of a game, under the same sound switch.</summary>
    public void PlayCue(SoundClip? clip) => Cue(clip);

    /// <summary>Every cue plays only while the stored sound switch is exactly "on".</summary>
    private void Cue(SoundClip? clip)
    {
        // A missing switch reads as something other than "on", so it silences cues just as "off"
        // does.
        if (clip is null || Engine.Store.GetString("SFXONOFF") != "on")
        {
            return;
        }

        // The camera is looked up for each cue because scenes change; without one, or without a
        // sound source on it, the cue is dropped.
        Engine.CurrentScene.Find("Main Camera")?.GetComponent<SoundSource>()?.PlayOneShot(clip);
    }

    /// <summary>
    /// The state is static and outlives a scene, so a WIN or LOSE left from the last one must be
    /// cleared before Update reads it.
    /// </summary>
    protected override void Start() => GameView._gameStatePipewise = GameStatePipewise.DEFAULT;

    protected override void Update()
    {
        if (GameView._gameStatePipewise == GameStatePipewise.WIN)
        {
            // The routine sets DEFAULT before its first wait; moving that after the wait would let
            // later frames start it again.
            StartRoutine(nameof(WaitForThingsBeforeWinPanel));
        }
        else if (GameView._gameStatePipewise == GameStatePipewise.LOSE)
        {
            ShowLosePanel();
        }
    }

    public void ShowOptionsPanel() => Switch(optionsPanel, true, click: true);

    public void HideOptionsPanel() => Switch(optionsPanel, false, click: true);

    public void ShowCreditsPanel() => Switch(creditsPanel, true, click: true);

    public void HideCreditsPanel() => Switch(creditsPanel, false, click: true);

    public void ShowHowToPlayPanel() => Switch(howToPlayPanel, true, click: true);

    public void HideHowToPlayPanel() => Switch(howToPlayPanel, false, click: true);

    /// <summary>Closes an open information panel (how to play, credits, options); false when none was open.</summary>
    public bool CloseInfoPanel()
    {
        // An alert or advert over the panels goes first; then the shop of a scene without a level,
        // as a level controller closes its own.
        if (Engine.Services.Get<Services.Overlays>()?.CloseTop() == true)
        {
            return true;
        }

        // Where a level controller exists the shop is left open here, and the back key goes on to
        // that controller through Pause.
        if (buyPanel is { ActiveSelf: true } && Engine.CurrentScene.FindComponent<LevelController>() is null)
        {
            HideBuyPanel();
            return true;
        }

        if (howToPlayPanel is { ActiveSelf: true })
        {
            HideHowToPlayPanel();
            return true;
        }

        // Both calls return false when their question is closed, and the || stops at the first
        // true, so one press closes one question. They come before the options panel, so a reset
        // question goes before the settings behind it.
        if (Engine.CurrentScene.FindComponent<QuitApplication>()?.Stay() == true
            || Engine.CurrentScene.FindComponent<SettingsScreen>()?.KeepProgress() == true)
        {
            return true;
        }

        if (creditsPanel is { ActiveSelf: true })
        {
            HideCreditsPanel();
            return true;
        }

        if (optionsPanel is { ActiveSelf: true })
        {
            HideOptionsPanel();
            return true;
        }

        // False lets Pause go on to unpausing, the level controller or the main menu.
        return false;
    }

    public void ShowMenu()
    {
        PlayClick();
        // From another scene the menu needs a load, and this object is destroyed first; within
        // MainMenu only the panels change.
        if (Engine.CurrentScene.Name != "MainMenu")
        {
            SceneObject.Destroy();
            Engine.CurrentScene.Find("_ControllerMainMenu")?.Destroy();
            Engine.LoadScene("MainMenu");
            return;
        }

        menuPanel?.SetActive(true);
        optionsPanel?.SetActive(false);
        optionsTint?.SetActive(false);
    }

    public void HideMenu() => menuPanel?.SetActive(false);

    public void MoveToMainMenu()
    {
        Engine.CurrentScene.Find("_ControllerMainMenu")?.Destroy();
        Engine.CurrentScene.Find("UI")?.Destroy();
        Engine.LoadScene("MainMenu");
    }

    public void ShowLeaderBoard()
    {
    }

    public void ShowAchievement()
    {
    }

    public void ParticleInsta()
    {
    }

    public void ShowBuyPanel()
    {
        PlayWhipSound();
        buyPanel?.SetActive(true);
        optionsTint?.SetActive(true);
    }

    public void HideBuyPanel()
    {
        PlayWhipSound();
        buyPanel?.SetActive(false);
        optionsTint?.SetActive(false);
        GameView? board = FindBoard();
        if (board is not null)
        {
            board._paused = false;
            GameView._gameStatePipewise = GameStatePipewise.INGAME;
        }
    }

    public void ShowPausePanel()
    {
        PlayClick();
        PlayWhipSound();
        pausePanel?.SetActive(true);
        optionsTint?.SetActive(true);
        GameView? board = FindBoard();
        if (board is not null)
        {
            // This holds the board only; the clock is stopped separately by Pause.DoPause.
            board._paused = true;
        }
    }

    public void HidePausePanel()
    {
        PlayClick();
        PlayWhipSound();
        pausePanel?.SetActive(false);
        optionsTint?.SetActive(false);
        GameView? board = FindBoard();
        if (board is not null)
        {
            board._paused = false;
        }
    }

    public IEnumerator WaitForThingsBeforeWinPanel()
    {
        PlayWin();
        InvokeRepeating(nameof(ParticleInsta), 0f, 0.25f);
        GameView._gameStatePipewise = GameStatePipewise.DEFAULT;
        yield return new WaitForSeconds(1.5f);
        CancelInvoke(nameof(ParticleInsta));
        ShowWinPanel();
    }

    public void ShowWinPanel()
    {
        winPanel?.SetActive(true);
        GameView? board = FindBoard();
        if (board is not null)
        {
            _finalScoreWinPanel?.Text = TextCache.Number(board._highScore?.Score ?? 0);
            _TimeLeftWinPanel?.Text = TextCache.Number(board._lastTimeRegistered);
            // Moves the level on with every call, so this method must run once per win.
            board._levelNumber++;
        }

        _levelUnlockWinPanel?.Text = "Level Cleared";
        optionsTint?.SetActive(true);
        // Runs its course 2.5 seconds after the panel opens, about 4 seconds after the win when
        // reached through the 1.5 second wait.
        StartRoutine(nameof(WaitFormE));
        GameView._gameStatePipewise = GameStatePipewise.DEFAULT;
        _winPanelShown?.Invoke();
    }

    public IEnumerator WaitFormE()
    {
        yield return new WaitForSeconds(2.5f);
        GameView? board = FindBoard();
        if (board is null)
        {
            yield break;
        }

        // Read again after the wait, so points added meanwhile are in the total that is shown and
        // stored.
        int score = board._highScore?.Score ?? 0;
        board._lastScoreRegistered = score;
        _finalScoreWinPanel?.Text = TextCache.Number(score);
        _TimeLeftWinPanel?.Text = "0";
        Engine.Store.SetString("score", TextCache.Number(score));
    }

    public void HideWinPanel()
    {
        PlayClick();
        PlayWhipSound();
        winPanel?.SetActive(false);
        GameView? board = FindBoard();
        if (board is not null)
        {
            board._paused = false;
            GameView._gameStatePipewise = GameStatePipewise.INGAME;
        }

        optionsTint?.SetActive(false);
        // The routine runs on the board, not on this component, and is skipped when there is no
        // board.
        board?.StartRoutine(nameof(GameView.ReturnToMenu), 1f);
    }

    public void ShowLosePanel()
    {
        PlayLose();
        losePanel?.SetActive(true);
        GameView? board = FindBoard();
        if (board is not null)
        {
            _finalScoreLosePanel?.Text = TextCache.Number(board._highScore?.Score ?? 0);
            _TimeLeftLosePanel?.Text = TextCache.Number(board._lastTimeRegistered);
        }

        // Without this Update would reopen the panel and replay the lose cue each frame.
        GameView._gameStatePipewise = GameStatePipewise.DEFAULT;
        optionsTint?.SetActive(true);
    }

    public void HideLosePanel()
    {
        PlayClick();
        PlayWhipSound();
        losePanel?.SetActive(false);
        GameView? board = FindBoard();
        if (board is not null)
        {
            board._paused = false;
        }

        optionsTint?.SetActive(false);
        // Set even without a board, and before restartNotifications, so any state that call sets
        // is the one that stands.
        GameView._gameStatePipewise = GameStatePipewise.INGAME;
        board?.restartNotifications();
    }

    /// <summary>
    /// Null when the scene has no "Tiles" object or it carries no GameView; callers must check.
    /// </summary>
    private GameView? FindBoard()
    {
        _levelManagerActivate = Engine.CurrentScene.Find("Tiles")?.GetComponent<GameView>();
        return _levelManagerActivate;
    }

    /// <summary>
    /// A null panel still plays the click and changes the tint. With the pause panel open, closing
    /// options gives on = false but keeps the tint; with it closed, the tint goes too.
    /// </summary>
    private void Switch(SceneObject? panel, bool on, bool click)
    {
        if (click)
        {
            PlayClick();
        }

        panel?.SetActive(on);

        // A panel closed over the pause panel leaves the pause's dimming, and its block on the board, in place.
        optionsTint?.SetActive(on || (panel != pausePanel && pausePanel is { ActiveSelf: true }));
    }
}
