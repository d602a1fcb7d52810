using System.Collections;
using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;
using Quartet.Platform.Timing;

namespace Quartet.Hex;

/// <summary>
/// One hexagonal tile: its kind shown as the body colour and the top picture, its line and slot,
/// its neighbours, and the two moves of a clear (the jump out with its effects, the slide in).
/// </summary>
public sealed class Tile : Component
{
    /// <summary>The kind colours when a template brings none of its own.</summary>
    public static readonly Rgba[] DefaultColors =
    [
        new(255, 0, 0),
        new(0, 255, 0),
        new(0, 0, 255),
        new(255, 255, 255),
        new(255, 235, 4),
        new(0, 255, 255),
        new(255, 0, 255),
        new(128, 128, 128),
        new(0, 0, 0),
    ];

    public Grid? gridManager;
    public ObjectTemplate? effectPrefab;
    public ObjectTemplate? effectPrefabText1;
    public ObjectTemplate? effectPrefabText2;
    public ObjectTemplate? effectPrefabText3;
    public ObjectTemplate? effectPrefabText4;
    public int idx;
    public float height = 1f;
    private int _type;
    private Transform? tf;
    public string[] sprites = [];
    private DecalRenderer? shapeRenderer;
    private PrismRenderer? tileRenderer;
    private DecalRenderer? choiceRenderer;
    public List<Tile> nearTiles = new(HexNeighbours.Max);
    private readonly Rgba color = Rgba.White;
    public Line? lineScript;
    public bool isMove;
    public Rgba[] colors = (Rgba[])DefaultColors.Clone();

    private Rgba _bodyColor = Rgba.White;
    private bool _highlighted;
    private FetchAllFishesConversion? _boosters;
    private PrismCollider3D? _collider;

    public int KindCount => sprites.Length;

    /// <summary>The body's colour as the kind gave it (before any hover highlight).</summary>
    public Rgba BodyColor => _bodyColor;

    public bool IsChosen => choiceRenderer is { Color.A: > 0 };

    public bool IsBodyShown => tileRenderer?.Enabled ?? false;

    public string? ShownPicture => shapeRenderer?.Picture;

    /// <summary>The tile's own shape for taps (its top face is the one a tap means).</summary>
    public PrismCollider3D? Collider => _collider;

    protected override void Awake()
    {
        tf = Transform;
        choiceRenderer = Transform.Find("Choice")?.SceneObject.GetComponent<DecalRenderer>();
        shapeRenderer = Transform.Find("Shape")?.SceneObject.GetComponent<DecalRenderer>();
        tileRenderer = Transform.Find("Hexa")?.SceneObject.GetComponent<PrismRenderer>();
        _collider = GetComponent<PrismCollider3D>();
        UnSetChoice();
    }

    protected override void Start()
    {
        _boosters = Engine.CurrentScene.Find("FetchAllFishesConversion")?.GetComponent<FetchAllFishesConversion>();
        _boosters?._Tiles.Add(this);
    }

    protected override void OnDestroy()
    {
        // A destroyed arena's tiles must not stay drawable for the boosters.
        _boosters?._Tiles.Remove(this);
        _boosters = null;
    }

    public void SetTileType(int type)
    {
        if (type < 0 || type >= sprites.Length || type >= colors.Length)
        {
            Engine.Log.Warn($"tile kind {type} has no picture or colour");
            return;
        }

        _type = type;
        if (shapeRenderer is not null)
        {
            shapeRenderer.Picture = sprites[type];
        }

        SetColor(colors[type]);
    }

    public int GetTileType() => _type;

    public void SetColor(Rgba c)
    {
        _bodyColor = c;
        ShowBody();
    }

    public void ResetColor() => SetColor(color);

    public void SetChoice() => ShowMarker(true);

    public void UnSetChoice() => ShowMarker(false);

    /// <summary>Lights the body up while the pointer rests over this tile's group.</summary>
    public void SetHighlight(bool on)
    {
        if (_highlighted != on)
        {
            _highlighted = on;
            ShowBody();
            if (!isMove)
            {
                ShowMarker(on);
            }
        }
    }

    public void OnClickDown()
    {
        if (gridManager is not null && lineScript is not null)
        {
            gridManager.ChoiceCell(this, lineScript.idx, idx, _type, isMove);
        }
    }

    /// <summary>The leave: the effect and score flash where the tile stood, then a jump to position <paramref name="seq"/>.</summary>
    public void MoveTo(int seq)
    {
        Transform t = tf ?? Transform;
        if (!IsBodyShown)
        {
            // Already leaving and hidden beyond the line's end (a booster's quick clears): no effects in mid-air.
            t.LocalPosition = HexLayout.SlotPosition(seq, height);
            return;
        }

        Scene scene = Engine.CurrentScene;
        if (effectPrefab is not null)
        {
            Place(scene, effectPrefab, t);
        }

        Grid? grid = scene.Find("Grid")?.GetComponent<Grid>();
        int value = grid?.tilesCountToGetScoreFlash ?? 0;
        ObjectTemplate? flash = value switch
        {
            10 => effectPrefabText1,
            20 => effectPrefabText2,
            50 => effectPrefabText3,
            100 => effectPrefabText4,
            _ => null,
        };
        if (flash is not null)
        {
            Place(scene, flash, t);
        }

        t.LocalPosition = HexLayout.SlotPosition(seq, height);
    }

    public void TweenMoveTo(int seq)
    {
        Transform t = tf ?? Transform;
        TweenMove(t, t.LocalPosition, HexLayout.SlotPosition(seq, height));
    }

    public void TweenMove(Transform tr, Vector3 pos1, Vector3 pos2)
    {
        ArgumentNullException.ThrowIfNull(tr);
        tr.LocalPosition = pos1;
        UnSetChoice();
        if (isMove)
        {
            SetShown(tileRenderer, false);
            SetShown(shapeRenderer, false);
        }

        StartRoutine(DelayAction(0.5f, () =>
        {
            if (isMove)
            {
                SetShown(tileRenderer, true);
                SetShown(shapeRenderer, true);
                isMove = false;
            }

            Engine.Tweens.MoveLocalBounce(tr, pos2, 0.4f);
        }));
    }

    public IEnumerator DelayAction(float dTime, Action callback)
    {
        yield return new WaitForSeconds(dTime);
        callback?.Invoke();
    }

    // Effects sit on the tile's face and turn with it, so the far side's are hidden by the tube.
    private static void Place(Scene scene, ObjectTemplate template, Transform at)
    {
        SceneObject o = scene.Instantiate(template, at.Position);
        o.Transform.Rotation = at.Rotation;
    }

    private void ShowBody()
    {
        if (tileRenderer is null)
        {
            return;
        }

        Rgba c = _bodyColor;
        tileRenderer.Color = _highlighted ? HexKinds.Lit(c) : c;
    }

    // The marker comes and goes often (the hover), so it fades instead of leaving the scene's lists.
    private void ShowMarker(bool shown)
    {
        if (choiceRenderer is not null)
        {
            choiceRenderer.Color = choiceRenderer.Color.WithAlpha(shown ? (byte)255 : (byte)0);
        }
    }

    private static void SetShown(Renderer? renderer, bool shown)
    {
        if (renderer is not null && renderer.Enabled != shown)
        {
            renderer.Enabled = shown;
        }
    }
}
