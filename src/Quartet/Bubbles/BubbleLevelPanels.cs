using System.Collections;
using Quartet.Platform.Scenes;
using Quartet.Platform.Storage;
using Quartet.Platform.Timing;
using Quartet.Platform.UI;
using Quartet.Shell;

namespace Quartet.Bubbles;

/// <summary>
/// The end of a bubble level: the win panel with "Next level", the lose panel with "Retry", the
/// panel for the end of the level list and the one for a level text that cannot be read.
/// </summary>
public sealed class BubbleLevelPanels : Component
{
    public const float WinPanelDelay = 1.2f;
    public const float LosePanelDelay = 0.8f;

    public BubbleManager? manager;
    public ShowPanels? panels;
    public SceneObject? tint;
    public SceneObject? winPanel;
    public SceneObject? losePanel;
    public SceneObject? donePanel;
    public SceneObject? failedPanel;
    public UiLabel? winScore;
    public UiLabel? winPoints;
    public UiLabel? winBubbles;
    public UiLabel? winTime;
    public UiLabel? winShots;
    public UiLabel? winBest;
    public UiImage[] winStars = [];
    public BubbleWinTally? tally;
    public UiButton? winNext;
    public UiButton? loseRetry;
    public UiLabel? loseScore;
    public UiLabel? failedText;

    protected override void Start()
    {
        if (manager is null)
        {
            return;
        }

        manager.Won += () => StartRoutine(nameof(ShowWin));
        manager.Lost += () => StartRoutine(nameof(ShowLose));
        manager.LevelLaidOut += (_, _) => ShowUnplayable();

        // The level was laid out before this started: catch up with what it found.
        ShowUnplayable();
    }

    /// <summary>A level that cannot be played gets its panel: the reason it could not be read, or the end of the list.</summary>
    private void ShowUnplayable()
    {
        if (manager!.LevelError is { } error)
        {
            failedText?.Text = error;
            Open(failedPanel);
        }
        else if (manager.PastLastLevel)
        {
            Open(donePanel);
        }
    }

    public IEnumerator ShowWin()
    {
        yield return new WaitForSeconds(WinPanelDelay);
        BubbleManager m = manager!;
        panels?.PlayWin();
        for (int i = 0; i < winStars.Length; i++)
        {
            winStars[i].Picture = i < m.LevelStarsWon ? "starGold" : "starGrey";
        }

        string shots = m.LevelShots == 1 ? "1 shot" : TextCache.Number(m.LevelShots) + " shots";
        winShots?.Text = m.BotShots > 0 ? shots + " · three stars in " + TextCache.Number(m.BotShots) : shots;
        winBubbles?.Text = TextCache.Number(m.LevelPoints);
        winScore?.Text = TextCache.Number(m._highScore?.Score ?? 0);

        // The win has already moved the level number on.
        int best = Engine.Store.GetInt(BubbleManager.BestKey(m._levelNumber - 1));
        winBest?.Text = "+" + TextCache.Number(BubbleManager.TimeBonusPerSecond) + " a second left · "
            + (m.LevelTotal >= best ? "New best!" : "Best " + TextCache.Number(best));
        Open(winPanel);
        Engine.Ui.Focus(winNext);
        tally?.Begin(m.LevelPoints, m.WinSeconds);
    }

    public IEnumerator ShowLose()
    {
        yield return new WaitForSeconds(LosePanelDelay);
        panels?.PlayLose();
        loseScore?.Text = "Score " + TextCache.Number(manager!._highScore?.Score ?? 0);
        Open(losePanel);

        // Enter or Space goes on from the end panels, as a click on their first button does.
        Engine.Ui.Focus(loseRetry);
    }

    /// <summary>"Next level" after a win: the next board, then the start notifications.</summary>
    public void NextLevel() => Play(winPanel);

    /// <summary>"Retry" after a loss: the loss put the level number back, so the same level comes again.</summary>
    public void Retry() => Play(losePanel);

    /// <summary>After the last level: play the last level of the list again.</summary>
    public void PlayLastLevel()
    {
        if (manager is null)
        {
            return;
        }

        Levels? levels = Levels.In(Engine);
        int last = Math.Max(0, (levels?.Count ?? 1) - 1);
        manager._levelNumber = last;
        Engine.Store.WriteDecimal("level", last);
        Play(donePanel);
    }

    /// <summary>Lays out the level again and starts it (the pause panel's restart).</summary>
    public void RestartLevel() => Play(null);

    /// <summary>Plays level <paramref name="n"/> from the level list; the stored progress stays as it is.</summary>
    public void PlayLevel(int n)
    {
        if (manager is null)
        {
            return;
        }

        manager._levelNumber = Math.Max(1, n);
        Play(null);
    }

    public void ToMenu() => panels?.MoveToMainMenu();

    private void Play(SceneObject? closing)
    {
        if (manager is null)
        {
            return;
        }

        panels?.PlayWhipSound();
        StopAllRoutines();
        tally?.Finish();
        CloseAll();
        manager.LoadNextLevel();

        // With no board to play (past the last level, a broken text) its panel stays and play stays held.
        if (manager.LevelError is null && !manager.PastLastLevel)
        {
            manager.restartNotifications();
        }
    }

    private void CloseAll()
    {
        winPanel?.SetActive(false);
        losePanel?.SetActive(false);
        donePanel?.SetActive(false);
        failedPanel?.SetActive(false);
        tint?.SetActive(false);
    }

    private void Open(SceneObject? panel)
    {
        if (panel is null)
        {
            return;
        }

        CloseAll();
        panel.SetActive(true);
        tint?.SetActive(true);
    }

    public bool AnyOpen =>
        winPanel is { ActiveSelf: true } || losePanel is { ActiveSelf: true } || donePanel is { ActiveSelf: true } || failedPanel is { ActiveSelf: true };
}
