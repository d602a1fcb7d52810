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
    private const float RowGap = 14f;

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

    private readonly List<UiButton> _buttons = new();
    private readonly List<UiLabel> _results = new();
    private readonly List<SceneObject> _badges = new();
    private readonly List<UiImage[]> _stars = new();
    private UiScrollView? _scroll;
    private const float ShakeSeconds = 0.4f;
    private const float NoteSeconds = 2.5f;
    private UiButton? _shaking;
    private RectF _shakeRest;
    private float _shakeLeft;
    private SceneObject? _note;
    private UiLabel? _noteText;
    private float _noteLeft;

    /// <summary>The text of a map's entry in the list, e.g. "| LEVEL 3 |".</summary>
    public static string LevelButtonText(int n) => "| LEVEL " + n.ToString(CultureInfo.InvariantCulture) + " |";

    /// <summary>Fills in the per-map result line on a level button (best moves, par); set by the scene.</summary>
    public Func<int, string>? ResultText { get; set; }

    /// <summary>The stars won on a map (0 to 3) shown on its button; set by the scene.</summary>
    public Func<int, int>? ResultStars { get; set; }

    public IReadOnlyList<UiButton> LevelButtons => _buttons;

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
        if (_scroll is not null)
        {
            Refresh();
            RevealTopLevel();
        }
    }

    /// <summary>Scrolls so the highest open level is in view, where the player will want to carry on.</summary>
    private void RevealTopLevel()
    {
        int index = Math.Clamp(topLevel, 0, _buttons.Count - 1);
        if (_scroll is null || _buttons.Count == 0)
        {
            return;
        }

        RectF row = _buttons[index].Rect;
        _scroll.Reveal(row.Y, row.Height + RowGap);
    }

    protected override void Update()
    {
        StepShakeAndNote();
        if (_scroll is not null)
        {
            scrollPosition = new Vector2(0, _scroll.ScrollY);
        }
    }

    public void NextLevel()
    {
        if (topLevel == currentLevel && currentLevel < maps.Length)
        {
            topLevel++;
            Engine.Store.WriteDecimal("level", topLevel);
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
        if (topLevel < n - 1)
        {
            RefuseLocked(n);
            return;
        }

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

    /// <summary>A locked level shakes its head and says which level opens it.</summary>
    private void RefuseLocked(int n)
    {
        if (n < 1 || n > _buttons.Count)
        {
            return;
        }

        StopShake();
        _shaking = _buttons[n - 1];
        _shakeRest = _shaking.Rect;
        _shakeLeft = ShakeSeconds;
        if (_note is not null && _noteText is not null)
        {
            _noteText.Text = LockedText(n);
            _note.SetActive(true);
            _noteLeft = NoteSeconds;
        }
    }

    private void StopShake()
    {
        if (_shaking is not null)
        {
            _shaking.Rect = _shakeRest;
            _shaking = null;
        }
    }

    private void StepShakeAndNote()
    {
        float dt = Clock.UnscaledDeltaTime;
        if (_shaking is not null)
        {
            _shakeLeft -= dt;
            if (_shakeLeft <= 0)
            {
                StopShake();
            }
            else
            {
                float t = ShakeSeconds - _shakeLeft;
                float dx = MathF.Sin(t * 48f) * 10f * (_shakeLeft / ShakeSeconds);
                _shaking.Rect = _shakeRest.Offset(dx, 0);
            }
        }

        if (_noteLeft > 0)
        {
            _noteLeft -= dt;
            if (_noteLeft <= 0)
            {
                _note?.SetActive(false);
            }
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
        SceneObject scrollObject = scene.Create("LevelScroll", SceneObject);
        _scroll = scrollObject.AddComponent<UiScrollView>();
        _scroll.Rect = new RectF(0, top, width, Engine.ScreenSize.Y - top - 120f);
        _scroll.Color = Rgba.Transparent;

        float y = 10f;
        for (int n = 1; n <= maps.Length; n++)
        {
            int map = n;
            SceneObject row = scene.Create("Level" + n.ToString(CultureInfo.InvariantCulture), scrollObject);
            UiButton button = row.AddComponent<UiButton>();
            button.Id = "Level" + n.ToString(CultureInfo.InvariantCulture);
            button.Rect = new RectF(60, y, width - 120, RowHeight);
            button.Text = LevelButtonText(n);
            button.FontSize = 32;
            button.Picture = "button";
            button.SliceBorder = 32;
            button.Clicked += () => PressLevel(map);
            row.AddComponent<Shell.ButtonAnimationContoller>();

            // The small line sits on a dark badge of its own: on the light face of an open level's
            // button it would not read.
            SceneObject badge = scene.Create("ResultBadge", row);
            UiPanel back = badge.AddComponent<UiPanel>();
            back.Rect = new RectF(width - 262, RowHeight - 37, 122, 26);
            back.Picture = "roundRect";
            back.SliceBorder = 22;
            back.Color = new Rgba(30, 22, 72, 235);
            SceneObject result = scene.Create("Result", row);
            UiLabel label = result.AddComponent<UiLabel>();
            label.Rect = new RectF(width - 258, RowHeight - 35, 110, 22);
            label.FontSize = 16;
            label.Align = TextAlign.Right;
            label.Color = new Rgba(255, 236, 170);
            var stars = new UiImage[3];
            for (int s = 0; s < stars.Length; s++)
            {
                UiImage star = scene.Create("Star", row).AddComponent<UiImage>();
                star.Rect = new RectF(18 + (s * 26), RowHeight - 36, 24, 24);
                stars[s] = star;
            }

            _buttons.Add(button);
            _results.Add(label);
            _badges.Add(badge);
            _stars.Add(stars);
            y += RowHeight + RowGap;
        }

        SceneObject more = scene.Create("MoreLevels", scrollObject);
        UiButton moreButton = more.AddComponent<UiButton>();
        moreButton.Rect = new RectF(60, y + 10, width - 120, RowHeight);
        moreButton.Text = "| More Levels |";
        moreButton.FontSize = 30;
        moreButton.Picture = "button";
        moreButton.SliceBorder = 32;
        moreButton.Color = new Rgba(255, 200, 120);
        moreButton.Clicked += PressMoreLevels;
        _scroll.ContentHeight = y + RowHeight + 40;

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

    /// <summary>Greys the locked levels and brings the result lines up to date.</summary>
    public void Refresh()
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            int n = i + 1;
            UiButton b = _buttons[i];
            bool locked = topLevel < n - 1;
            b.Color = locked ? Rgba.Grey : Rgba.White;
            b.Icon = locked ? "iconLock" : null;
            _results[i].Text = locked ? "" : ResultText?.Invoke(n) ?? "";
            _badges[i].SetActive(_results[i].Text.Length > 0);
            int won = locked ? 0 : ResultStars?.Invoke(n) ?? 0;
            foreach (UiImage star in _stars[i])
            {
                star.Picture = won > 0 ? "starGrey" : null;
                star.SceneObject.SetActive(won > 0);
            }

            for (int s = 0; s < won && s < _stars[i].Length; s++)
            {
                _stars[i][s].Picture = "starGold";
            }
        }
    }
}
