using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;

namespace Quartet.Golf;

/// <summary>
/// Colours the backdrop, ground, sky, falling particles, ball and trail with one theme: a random one
/// at scene start, then the next one after every completed hole, so each hole looks new.
/// </summary>
public sealed class BackgroundGenerator : Component
{
    public SpriteRenderer?[] emptyBackground = new SpriteRenderer?[3];
    public SpriteRenderer?[] bottomBackGround = new SpriteRenderer?[3];
    public List<MeshRenderer> ground = new();
    /// <summary>The sky: the camera clears to the theme's two sky colours mixed.</summary>
    public Quartet.Platform.Cameras.Camera? skybox;
    public SpriteRenderer? player;
    public TrailRenderer? trailRender;
    public ParticleEffect? fallingEffect;
    /// <summary>The wind arrow's body and head, tinted to read against the sky.</summary>
    public List<SpriteRenderer> windArrow = new();
    /// <summary>The shot preview: its dots take the wind arrow's ink, which reads against the sky.</summary>
    public ShotPreview? preview;
    public List<BackgroundType> backgr = new();
    public int rand;

    private Action _next = null!;

    protected override void Awake() => _next = Next;

    protected override void OnEnable() => GroundPiece.HoleCompleted += _next;

    protected override void OnDisable() => GroundPiece.HoleCompleted -= _next;

    protected override void Start()
    {
        if (backgr.Count == 0)
        {
            return;
        }

        rand = Engine.Random.Range(0, backgr.Count);
        Apply(backgr[rand]);
    }

    public void Next()
    {
        if (backgr.Count == 0)
        {
            return;
        }

        rand = (rand + 1) % backgr.Count;
        Apply(backgr[rand]);
    }

    /// <summary>The flat sky the camera clears to: the theme's two sky colours mixed.</summary>
    public static Rgba Sky(BackgroundType theme) => Rgba.Lerp(theme.skyColor, theme.skyColor2, 0.55f);

    public void Apply(BackgroundType theme)
    {
        foreach (SpriteRenderer? r in emptyBackground)
        {
            if (r?.Sprite is { } sprite && sprite.Picture != theme.backgroundImage)
            {
                r.Sprite = sprite with { Picture = theme.backgroundImage };
            }
        }

        foreach (SpriteRenderer? r in bottomBackGround)
        {
            if (r is not null)
            {
                r.Color = theme.backgroundColor;
            }
        }

        foreach (MeshRenderer m in ground)
        {
            m.Color = theme.groundColor;
        }

        GameManager? s = GameManager.For(SceneObject.Scene);
        if (s is not null)
        {
            s.spriteMaterial = theme.groundColor;
        }

        if (skybox is not null)
        {
            skybox.Background = Sky(theme);
        }

        foreach (SpriteRenderer r in windArrow)
        {
            r.Color = theme.windColor;
        }

        if (preview is not null)
        {
            preview.ink = theme.windColor;
        }

        if (fallingEffect is not null)
        {
            fallingEffect.StartColor = theme.effectFallingColor;
        }

        if (player is not null)
        {
            player.Color = theme.ballColor;
        }

        if (trailRender is not null)
        {
            trailRender.StartColor = theme.trailColor;
            trailRender.EndColor = theme.trailColor.WithAlpha(0);
        }
    }
}
