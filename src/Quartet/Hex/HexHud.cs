using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Shell;

namespace Quartet.Hex;

/// <summary>
/// The hex scene's own controls: booster buttons with their counts, the held turn buttons, the
/// target bar, the first-level hint and the panels that follow a won or lost level.
/// </summary>
public sealed class HexHud : Component
{
    public LevelManager? manager;
    public Grid? grid;
    public FetchAllFishesConversion? boosters;
    public UiButton? rubyButton;
    public UiButton? diamondButton;
    public UiButton? turnLeftButton;
    public UiButton? turnRightButton;
    public UiSlider? progress;
    public SceneObject? hint;
    public SceneObject? winPanel;
    public SceneObject? losePanel;
    public SceneObject? tint;
    public UiLabel? winScore;
    public UiLabel? loseScore;

    /// <summary>Seconds between the end of a level and its panel, so the last clear can be seen.</summary>
    public float panelDelay = 1.2f;

    private Rgba _rubyColor;
    private Rgba _diamondColor;
    private int _shownRuby = int.MinValue;
    private int _shownDiamond = int.MinValue;

    protected override void Start()
    {
        _rubyColor = rubyButton?.Color ?? Rgba.White;
        _diamondColor = diamondButton?.Color ?? Rgba.White;
        if (manager is not null)
        {
            manager.LevelWon += () => Invoke(nameof(ShowWin), panelDelay);
            manager.LevelLost += () => Invoke(nameof(ShowLose), panelDelay);
        }

        hint?.SetActive(manager is not null && manager._levelNumber <= 1);
    }

    protected override void Update()
    {
        if (grid is not null)
        {
            grid.isLeftMove = turnLeftButton?.IsPressed ?? false;
            grid.isRightMove = turnRightButton?.IsPressed ?? false;
            if (hint is not null && hint.ActiveSelf && grid.ClearCount > 0)
            {
                hint.SetActive(false);
            }
        }

        if (boosters is not null)
        {
            Count(rubyButton, boosters.RubyCount, ref _shownRuby, _rubyColor);
            Count(diamondButton, boosters.DiamondCount, ref _shownDiamond, _diamondColor);
        }

        if (progress is not null && manager is not null)
        {
            progress.Value = manager.Progress;
        }
    }

    /// <summary>The ruby control: a run while uses are left, the buy panel when none are.</summary>
    public void PressRuby()
    {
        if (boosters is null)
        {
            return;
        }

        if (boosters.RubyCount < 1)
        {
            OfferMore();
            return;
        }

        boosters.Ruby();
    }

    public void PressDiamond()
    {
        if (boosters is null)
        {
            return;
        }

        if (boosters.DiamondCount < 1)
        {
            OfferMore();
            return;
        }

        boosters.Diamond();
    }

    /// <summary>The gem shop button of the HUD.</summary>
    public void OpenShop() => OfferMore();

    // The buy panel resumes play when it closes, so it opens only from play, never over a decided level.
    private void OfferMore()
    {
        if (manager is { InPlay: true })
        {
            manager.ShowBuyPanel();
        }
    }

    /// <summary>"Next level" after a win: the new arena stands already; play starts after the notifications.</summary>
    public void NextLevel()
    {
        Close(winPanel);
        manager?.restartNotifications();
    }

    /// <summary>"Retry" after a loss: the same level again on the arena as the loss left it.</summary>
    public void Retry()
    {
        Close(losePanel);
        manager?.restartNotifications();
    }

    private void ShowWin() => Open(winPanel, winScore, manager?._highScore?.Score ?? 0);

    // The points of the lost level: the score itself is back at its stored value by now.
    private void ShowLose() => Open(losePanel, loseScore, manager?.LostPoints ?? 0);

    private void Open(SceneObject? panel, UiLabel? score, int value)
    {
        if (score is not null)
        {
            score.Text = TextCache.Number(value);
        }

        Panels?.PlayWhipSound();
        panel?.SetActive(true);
        tint?.SetActive(true);
    }

    private void Close(SceneObject? panel)
    {
        Panels?.PlayClick();
        panel?.SetActive(false);
        tint?.SetActive(false);
    }

    private ShowPanels? Panels => Engine.CurrentScene.Find("UI")?.GetComponent<ShowPanels>();

    private static void Count(UiButton? button, int count, ref int shown, Rgba color)
    {
        if (button is null || count == shown)
        {
            return;
        }

        shown = count;
        button.Text = TextCache.Number(Math.Max(0, count));
        button.Color = count > 0 ? color : new Rgba(120, 116, 140);
    }
}
