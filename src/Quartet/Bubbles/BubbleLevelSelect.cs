using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Scenes;
using Quartet.Services;
using Quartet.Shell;

namespace Quartet.Bubbles;

/// <summary>
/// The bubble levels on the shell's level grid: every level up to the furthest reached is open,
/// with its stars and best points, the rest locked. Picking one plays it without touching the
/// stored progress; the back key or "Back" returns to where it was opened from.
/// </summary>
public sealed class BubbleLevelSelect : Component
{
    public BubbleManager? manager;
    public BubbleLevelPanels? ends;
    public Pause? pause;
    public SceneObject? panel;

    private LevelGrid? _grid;
    private SceneObject? _cameFrom;

    public LevelGrid? Grid => _grid;

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>Opens the list over <paramref name="from"/> (the pause panel, an end panel), which comes back on "Back".</summary>
    public void Open(SceneObject? from)
    {
        if (manager is null || panel is null)
        {
            return;
        }

        Levels? levels = Levels.In(Engine);
        levels?.Load();

        // Level 0 of the text is never reached: the stored level counts from 1.
        int count = Math.Max(0, (levels?.Count ?? 0) - 1);
        if (_grid is null)
        {
            _grid = panel.AddComponent<LevelGrid>();
            _grid.Area = new RectF(0, 128, UiKit.Width, UiKit.Height - 128 - 120);
            _grid.Count = count;
            _grid.Stars = n => Engine.Store.GetInt(BubbleManager.StarsKey(n));
            _grid.Caption = Caption;
            _grid.Picked += Pick;
            _grid.Build();
        }

        _grid.Unlocked = Math.Min(count, manager.ReachedLevel);
        _grid.Refresh();
        _grid.Reveal(manager._levelNumber);
        _cameFrom = from is { ActiveSelf: true } ? from : null;
        _cameFrom?.SetActive(false);
        panel.SetActive(true);
        Engine.Services.Get<Overlays>()?.Push(panel, Back);
    }

    /// <summary>Closes the list and shows again what it was opened from.</summary>
    public void Back()
    {
        panel?.SetActive(false);
        _cameFrom?.SetActive(true);
        _cameFrom = null;
    }

    private string Caption(int n)
    {
        int best = Engine.Store.GetInt(BubbleManager.BestKey(n));
        // One line: a second one would run onto the tile's lower edge.
        return best > 0 ? "Best " + TextCache.Number(best) : "";
    }

    private void Pick(int n)
    {
        panel?.SetActive(false);
        _cameFrom = null;
        if (pause is { isPaused: true })
        {
            pause.UnPause();
        }

        ends?.PlayLevel(n);
    }
}
