using System.Globalization;
using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.Storage;
using Quartet.Platform.UI;
using Quartet.Services;

namespace Quartet.Pipes;

/// <summary>
/// The pipe game's level list: one button per map, greyed beyond the highest unlocked map, a
/// "| More Levels |" button, drag and wheel scrolling. A press on an open level builds it on the board.
/// </summary>
public sealed class MenuView : Component
{
    public const string MoreLevelsUrlKey = "moreLevelsUrl";
    public const string DefaultMoreLevelsUrl = "https://quartet.invalid/more-levels";

    private const float RowHeight = 96f;

    public string title = "";
    public string? background;
    public string? _bg;
    public string? scrollBar;
    public GameView? game;
    public string? menuFont;
    public string[] maps = [];
    public float titleStyle;
    public float levelStyle;
    public int topLevel;
    public int currentLevel;
    public Vector2 scrollPosition;
    public List<SceneObject> _ObjectsToControl = new();
    public SceneObject? _menuLevelSelection;
    public List<SceneObject> _LevelButtons = new();
    public List<string> _LevelButtonsImages = new();
    public string? _enabledSprite;
    public string? _disabledSprite;

    private Shell.LevelGrid? _grid;
    private int _opened;
    private const float NoteSeconds = 2.5f;
    private SceneObject? _note;
    private UiLabel? _noteText;
    private float _noteLeft;

    /// <summary>The text of a map's entry in the list, e.g. "| LEVEL 3 |".</summary>
    public static string LevelButtonText(int n) => "| LEVEL " + n.ToString(CultureInfo.InvariantCulture) + " |";

    /// <summary>Fills in the per-map result line on a level button (best moves, par); set by the scene.</summary>
    public Func<int, string>? ResultText { get; set; }

    /// <summary>The stars won on a map (0 to 3) shown on its button; set by the scene.</summary>
    public Func<int, int>? ResultStars { get; set; }

    public IReadOnlyList<UiButton> LevelButtons => _grid?.Tiles ?? [];

    /// <summary>The grid of level tiles the list is drawn with.</summary>
    public Shell.LevelGrid? Grid => _grid;

    protected override void Start()
    {
        topLevel = Engine.Store.ReadDecimal("level", 0, 0, Shell.StoredRanges.MaxLevel, Engine.Log);
        IReadOnlyList<string> found = Engine.Resources.ListTexts("Maps");
        maps = new string[found.Count];
        for (int i = 0; i < found.Count; i++)
        {
            maps[i] = found[i];
        }

        titleStyle = (int)Engine.ScreenSize.X / 10;
        levelStyle = titleStyle;
        BuildList();
    }

    protected override void OnEnable()
    {
        if (_grid is not null)
        {
            Refresh();
            RevealTopLevel();
            if (_opened > 0)
            {
                // The list comes back after the win that opened a level: show it off once.
                _grid.Celebrate(_opened);
                Engine.CurrentScene.Find("UI")?.GetComponent<Shell.ShowPanels>()?.PlayUnlock();
                _opened = 0;
            }
        }
    }

    /// <summary>Scrolls so the highest open level is in view, where the player will want to carry on.</summary>
    private void RevealTopLevel() => _grid?.Reveal(topLevel + 1);

    protected override void Update()
    {
        if (_noteLeft > 0)
        {
            _noteLeft -= Clock.UnscaledDeltaTime;
            if (_noteLeft <= 0)
            {
                _note?.SetActive(false);
            }
        }

        if (_grid?.Scroll is { } scroll)
        {
            scrollPosition = new Vector2(0, scroll.ScrollY);
        }
    }

    public void NextLevel()
    {
        if (topLevel == currentLevel && currentLevel < maps.Length)
        {
            topLevel++;
            Engine.Store.WriteDecimal("level", topLevel);
            if (topLevel < maps.Length)
            {
                _opened = topLevel + 1;
            }
        }
    }

    public void EnableObjects()
    {
        SceneObject.SetActive(false);
        _menuLevelSelection?.SetActive(false);
        foreach (SceneObject o in _ObjectsToControl)
        {
            o.SetActive(true);
        }
    }

    public void DisableObjects()
    {
        _menuLevelSelection?.SetActive(true);
        foreach (SceneObject o in _ObjectsToControl)
        {
            o.SetActive(false);
        }
    }

    /// <summary>Plays map n when it is open; a locked level ignores the press.</summary>
    public void PressLevel(int n)
    {
        if (_grid is not null)
        {
            _grid.Press(n);
        }
        else if (topLevel >= n - 1)
        {
            PlayLevel(n);
        }
    }

    private void PlayLevel(int n)
    {
        if (game is null)
        {
            return;
        }

        Engine.CurrentScene.Find("UI")?.GetComponent<Shell.ShowPanels>()?.PlayClick();
        SceneObject.SetActive(false);
        game.CreateLevel(n);
        currentLevel = n - 1;
    }

    /// <summary>The words for a locked level: which win opens it.</summary>
    public static string LockedText(int n) =>
        "Level " + n.ToString(CultureInfo.InvariantCulture) + " opens when you win level " + (n - 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>A locked level shakes its head (the grid does that) and says which level opens it.</summary>
    private void RefuseLocked(int n)
    {
        if (_note is not null && _noteText is not null)
        {
            _noteText.Text = LockedText(n);
            _note.SetActive(true);
            _noteLeft = NoteSeconds;
        }
    }

    public void PressMoreLevels()
    {
        string url = Engine.Store.GetString(MoreLevelsUrlKey);
        Engine.Services.Get<IUrlOpener>()?.Open(url.Length > 0 ? url : DefaultMoreLevelsUrl);
    }

    private void BuildList()
    {
        Scene scene = Engine.CurrentScene;
        float width = Engine.ScreenSize.X;
        float top = 150f;
        _grid = SceneObject.AddComponent<Shell.LevelGrid>();
        _grid.Area = new RectF(0, top, width, Engine.ScreenSize.Y - top - 120f);
        _grid.Count = maps.Length;
        _grid.Unlocked = topLevel + 1;
        _grid.Stars = n => ResultStars?.Invoke(n) ?? 0;

        // "best 12 · par 10" is too wide for a tile at a readable size: best above, par below.
        _grid.Caption = n => (ResultText?.Invoke(n) ?? "").Replace(" · ", "\n", StringComparison.Ordinal);
        _grid.Picked += PlayLevel;
        _grid.Refused += RefuseLocked;
        _grid.Build();
        UiScrollView scroll = _grid.Scroll!;
        SceneObject scrollObject = scroll.SceneObject;
        float y = _grid.ContentBottom;

        SceneObject more = scene.Create("MoreLevels", scrollObject);
        UiButton moreButton = more.AddComponent<UiButton>();
        moreButton.Rect = new RectF(60, y + 10, width - 120, RowHeight);
        moreButton.Text = "| More Levels |";
        moreButton.FontSize = 30;
        moreButton.Picture = "button";
        moreButton.SliceBorder = 32;
        moreButton.Color = new Rgba(255, 200, 120);
        moreButton.Clicked += PressMoreLevels;
        scroll.ContentHeight = y + RowHeight + 40;

        _note = scene.Create("LockedNote", SceneObject);
        UiPanel noteBack = _note.AddComponent<UiPanel>();
        noteBack.Rect = new RectF(40, Engine.ScreenSize.Y - 178, width - 80, 48);
        noteBack.Picture = "roundRect";
        noteBack.SliceBorder = 24;
        noteBack.Color = new Rgba(22, 16, 58, 240);
        noteBack.Layer = 3;
        _noteText = scene.Create("LockedText", _note).AddComponent<UiLabel>();
        _noteText.Rect = new RectF(0, 10, width - 80, 28);
        _noteText.FontSize = 22;
        _noteText.Color = new Rgba(255, 236, 170);
        _noteText.Layer = 3;
        _note.SetActive(false);
        Refresh();
        RevealTopLevel();
    }

    /// <summary>Greys the locked levels and brings the stars and result lines up to date.</summary>
    public void Refresh()
    {
        if (_grid is not null)
        {
            _grid.Unlocked = topLevel + 1;
            _grid.Refresh();
        }
    }
}
