using System.Globalization;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Shell;

/// <summary>
/// A scrolling grid of level tiles: the number, up to three stars and a short caption on an open
/// level, a lock on a closed one. A press on an open tile picks it; a closed tile shakes its head.
/// Set <see cref="Count"/>, <see cref="Unlocked"/> and the callbacks, then <see cref="Build"/>.
/// </summary>
public sealed class LevelGrid : Component
{
    public const float TileHeight = 132f;
    public const float CaptionSize = 16f;
    private const float Gap = 12f;
    private const float Side = 18f;
    private const float ShakeSeconds = 0.4f;
    private const float PulseSeconds = 1.2f;

    private readonly List<UiButton> _tiles = new();
    private readonly List<UiLabel> _captions = new();
    private readonly List<UiPanel> _badges = new();
    private readonly List<UiImage[]> _stars = new();
    private UiButton? _shaking;
    private RectF _shakeRest;
    private float _shakeLeft;
    private UiButton? _pulsing;
    private RectF _pulseRest;
    private float _pulseLeft;

    /// <summary>How many levels there are, numbered from 1.</summary>
    public int Count { get; set; }

    /// <summary>Levels 1 to this are open; the rest are locked.</summary>
    public int Unlocked { get; set; } = 1;

    /// <summary>Stars won on a level (0 to 3); none are drawn on a level never won.</summary>
    public Func<int, int>? Stars { get; set; }

    /// <summary>A short line under an open level's number; a line break gives it two lines.</summary>
    public Func<int, string>? Caption { get; set; }

    /// <summary>Where the grid sits on the canvas; it scrolls inside this rectangle.</summary>
    public RectF Area { get; set; } = new(0, 150, 540, 690);

    /// <summary>Raised with the level number when an open tile is clicked.</summary>
    public event Action<int>? Picked;

    /// <summary>Raised with the level number when a locked tile is clicked (after it starts shaking).</summary>
    public event Action<int>? Refused;

    public IReadOnlyList<UiButton> Tiles => _tiles;

    public UiScrollView? Scroll { get; private set; }

    /// <summary>The bottom of the last row in the scroll view's content, for anything placed below the tiles.</summary>
    public float ContentBottom { get; private set; }

    /// <summary>Four tiles a row on a phone-wide screen, five once there is room for them.</summary>
    public static int ColumnsFor(float width) => width >= 640f ? 5 : 4;

    public bool IsOpen(int n) => n >= 1 && n <= Unlocked;

    public void Build()
    {
        if (Scroll is not null)
        {
            return;
        }

        Scene scene = SceneObject.Scene;
        Scroll = scene.Create("LevelScroll", SceneObject).AddComponent<UiScrollView>();
        Scroll.Rect = Area;
        Scroll.Color = Rgba.Transparent;
        int columns = ColumnsFor(Area.Width);
        float width = (Area.Width - (2 * Side) - ((columns - 1) * Gap)) / columns;
        for (int i = 0; i < Count; i++)
        {
            int n = i + 1;
            float x = Side + ((i % columns) * (width + Gap));
            float y = Gap + ((i / columns) * (TileHeight + Gap));
            string name = "Level" + n.ToString(CultureInfo.InvariantCulture);
            SceneObject o = scene.Create(name, Scroll.SceneObject);
            UiButton tile = o.AddComponent<UiButton>();
            tile.Id = name;
            tile.Rect = new RectF(x, y, width, TileHeight);
            tile.Text = n.ToString(CultureInfo.InvariantCulture);
            tile.FontSize = 40;
            tile.Picture = "button";
            tile.SliceBorder = 32;
            tile.Clicked += () => Press(n);
            o.AddComponent<ButtonAnimationContoller>();

            var stars = new UiImage[3];
            float starSize = 26f;
            float starsLeft = (width - (3 * starSize) - 4) / 2f;
            for (int s = 0; s < stars.Length; s++)
            {
                UiImage star = scene.Create("Star", o).AddComponent<UiImage>();
                star.Rect = new RectF(starsLeft + (s * (starSize + 2)), 8, starSize, starSize);
                stars[s] = star;
            }

            // The small lines sit on a dark badge of their own: on the light face they would not read.
            UiPanel badge = scene.Create("ResultBadge", o).AddComponent<UiPanel>();
            badge.Rect = new RectF(6, TileHeight - 47, width - 12, 41);
            badge.Picture = "roundRect";
            badge.SliceBorder = 20;
            badge.Color = new Rgba(30, 22, 72, 235);
            UiLabel caption = scene.Create("Result", o).AddComponent<UiLabel>();
            caption.Rect = new RectF(6, TileHeight - 46, width - 12, 40);
            caption.FontSize = CaptionSize;
            caption.Color = new Rgba(255, 236, 170);
            caption.Bold = true;
            _tiles.Add(tile);
            _captions.Add(caption);
            _badges.Add(badge);
            _stars.Add(stars);
        }

        int rows = (Count + columns - 1) / columns;
        ContentBottom = Gap + (rows * (TileHeight + Gap));
        Scroll.ContentHeight = ContentBottom;
        Refresh();
    }

    /// <summary>Brings locks, stars and captions up to date with <see cref="Unlocked"/> and the callbacks.</summary>
    public void Refresh()
    {
        for (int i = 0; i < _tiles.Count; i++)
        {
            int n = i + 1;
            bool open = IsOpen(n);
            UiButton tile = _tiles[i];
            tile.Color = open ? Rgba.White : Rgba.Grey;
            tile.Icon = open ? null : "iconLock";
            tile.Text = open ? n.ToString(CultureInfo.InvariantCulture) : "";
            tile.TextColor = open ? new Rgba(40, 30, 90) : Rgba.White;
            tile.LightsOnHover = open;
            _captions[i].Text = open ? Caption?.Invoke(n) ?? "" : "";
            _badges[i].SceneObject.SetActive(_captions[i].Text.Length > 0);
            int won = open ? Math.Clamp(Stars?.Invoke(n) ?? 0, 0, 3) : 0;
            UiImage[] stars = _stars[i];
            for (int s = 0; s < stars.Length; s++)
            {
                stars[s].Picture = won == 0 ? null : s < won ? "starGold" : "starGrey";
                stars[s].SceneObject.SetActive(won > 0);
            }
        }
    }

    /// <summary>Scrolls just enough to show level n's tile.</summary>
    public void Reveal(int n)
    {
        if (Scroll is null || _tiles.Count == 0)
        {
            return;
        }

        RectF r = _tiles[Math.Clamp(n, 1, _tiles.Count) - 1].Rect;
        Scroll.Reveal(r.Y - Gap, r.Height + (2 * Gap));
    }

    /// <summary>The "new level" moment: the tile comes into view and swells twice.</summary>
    public void Celebrate(int n)
    {
        if (n < 1 || n > _tiles.Count)
        {
            return;
        }

        Reveal(n);
        StopPulse();
        _pulsing = _tiles[n - 1];
        _pulseRest = _pulsing.Rect;
        _pulseLeft = PulseSeconds;
    }

    public bool IsCelebrating => _pulsing is not null;

    public void Press(int n)
    {
        if (n < 1 || n > _tiles.Count)
        {
            return;
        }

        if (!IsOpen(n))
        {
            StopShake();
            _shaking = _tiles[n - 1];
            _shakeRest = _shaking.Rect;
            _shakeLeft = ShakeSeconds;
            Refused?.Invoke(n);
            return;
        }

        Picked?.Invoke(n);
    }

    protected override void OnDisable()
    {
        StopShake();
        StopPulse();
    }

    protected override void Update()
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

        if (_pulsing is not null)
        {
            _pulseLeft -= dt;
            if (_pulseLeft <= 0)
            {
                StopPulse();
            }
            else
            {
                float t = PulseSeconds - _pulseLeft;
                float grow = MathF.Abs(MathF.Sin(t * MathF.PI * 2f / PulseSeconds)) * 8f;
                _pulsing.Rect = new RectF(_pulseRest.X - grow, _pulseRest.Y - grow, _pulseRest.Width + (2 * grow), _pulseRest.Height + (2 * grow));
            }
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

    private void StopPulse()
    {
        if (_pulsing is not null)
        {
            _pulsing.Rect = _pulseRest;
            _pulsing = null;
        }
    }
}
