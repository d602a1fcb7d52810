using System.Collections;
using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.Timing;

namespace Quartet.Pipes;

/// <summary>
/// How the board shows progress: recessed slots under every cell, the tiles the water reaches lit
/// as the path is built, and at a win the water running from the tap through each tile to the
/// drain, then the drain flashing and a burst of sparks rising from it.
/// </summary>
public sealed class PipeBoardLook : Component
{
    public GameView? board;
    public SparkBurst? sparks;

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private bool[,] _reached = new bool[0, 0];
    private SceneObject? _slots;
    private Sprite? _slotSprite;
    private readonly List<SpriteRenderer> _joints = new();
    private int _jointsShown;
    private readonly Sprite _jointV = new(PipeArt.JointVertical, new RectF(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 100f);
    private readonly Sprite _jointH = new(PipeArt.JointHorizontal, new RectF(0, 0, 32, 64), new Vector2(0.5f, 0.5f), 100f);
    private readonly List<(int X, int Y)> _path = new();
    private Routine? _run;

    /// <summary>How long the water takes from the tap to the drain at a win (the panel opens at 1.5 s).</summary>
    public const float RunSeconds = 1.1f;

    /// <summary>The water of a win is still on its way to the drain.</summary>
    public bool WaterRunning { get; private set; }

    /// <summary>The water runs from the tap out through the drain.</summary>
    public bool PathComplete { get; private set; }

    protected override void Awake() => board ??= SceneObject.GetComponent<GameView>();

    protected override void Start()
    {
        if (board is null)
        {
            return;
        }

        board.LevelBuilt += OnLevelBuilt;
        board.TileMoved += (_, _, _, _) => Relight();
        board.ReturnedToMenu += () =>
        {
            StopRun();
            ClearSlots();
        };
        board.Won += OnWon;
    }

    private void OnLevelBuilt(int map)
    {
        if (board is null)
        {
            return;
        }

        StopRun();
        _reached = new bool[board.columns, board.rows];
        LaySlots();
        Relight();
        ArmWinAnimation();
    }

    /// <summary>Lays a recessed slot under every cell, so the empty cells read as places to slide into.</summary>
    private void LaySlots()
    {
        ClearSlots();
        if (board is null)
        {
            return;
        }

        _slots = Engine.CurrentScene.Create("CellSlots");
        float size = board.tileSize;
        _slotSprite ??= new Sprite("cellEmpty", new RectF(0, 0, size, size), Vector2.Zero, 100f);
        for (int x = 0; x < board.columns; x++)
        {
            for (int y = 0; y < board.rows; y++)
            {
                SceneObject slot = Engine.CurrentScene.Create("Slot", _slots);
                Vector2 cell = board.gridPositions[x, y];
                slot.Transform.Position = new Vector3(cell.X, cell.Y, 0.5f);
                slot.Transform.LocalScale = new Vector3(board.scale, board.scale, 1f);
                SpriteRenderer sprite = slot.AddComponent<SpriteRenderer>();
                sprite.Sprite = _slotSprite;
                sprite.SortingOrder = -1;
            }
        }
    }

    private void ClearSlots()
    {
        _slots?.Destroy();
        _slots = null;
        _joints.Clear();
        _jointsShown = 0;
    }

    /// <summary>Lights the tiles the flow reaches from the start piece.</summary>
    private void Relight()
    {
        if (board?.mapDecoder is null || _reached.Length == 0)
        {
            return;
        }

        MapDecoder d = board.mapDecoder;
        PathComplete = d.Walk(_reached, _path);
        foreach (SceneObject o in board.tiles)
        {
            SpriteRenderer? sprite = o.GetComponent<SpriteRenderer>();
            TileProperties? props = o.GetComponent<TileProperties>();
            if (sprite?.Sprite is null || props is null)
            {
                continue;
            }

            string basePicture = BasePicture(sprite.Sprite.Picture);
            bool lit;
            if (basePicture == board.startTexture)
            {
                lit = true;
            }
            else if (basePicture == board.endTexture)
            {
                lit = PathComplete;
            }
            else
            {
                lit = props.value > 0 && props.xGrid < d.columns && props.yGrid < d.rows && _reached[props.xGrid, props.yGrid];
            }

            sprite.Sprite = SpriteFor(lit ? basePicture + "Lit" : basePicture, sprite.Sprite);
        }

        ShowJoints(_path.Count + (PathComplete ? 1 : 0));
    }

    protected override void Update()
    {
        // A lit tile lifted off its cell takes its water with it: the joints wait for the drop.
        if (board?.selected is not null && _jointsShown > 0)
        {
            ShowJoints(0);
        }
    }

    /// <summary>
    /// Lays water over the gaps between the first <paramref name="count"/> joined pairs of the path
    /// (the tap, the path's tiles, the drain), so lit water never shows a dark seam at a joint.
    /// </summary>
    private void ShowJoints(int count)
    {
        if (board is null || _slots is null)
        {
            return;
        }

        float side = board.scale * board.tileSize / 100f;
        for (int i = 0; i < count; i++)
        {
            (int ax, int ay) = i == 0 ? (0, -1) : _path[i - 1];
            (int bx, int by) = i < _path.Count ? _path[i] : (board.columns - 1, board.rows);
            SpriteRenderer joint = JointAt(i);
            bool vertical = ax == bx;
            Vector2 low = CellPosition(Math.Min(ax, bx), Math.Min(ay, by));
            Vector2 centre = vertical
                ? new Vector2(low.X + (side / 2f), low.Y + ((side + board.spacer) / 2f))
                : new Vector2(low.X + ((side + board.spacer) / 2f), low.Y + (side / 2f));
            joint.Sprite = vertical ? _jointV : _jointH;
            joint.Transform.Position = new Vector3(centre.X, centre.Y, -0.05f);
            joint.Transform.LocalScale = new Vector3(board.scale, board.scale, 1f);
            joint.SceneObject.SetActive(true);
        }

        for (int i = count; i < _joints.Count; i++)
        {
            _joints[i].SceneObject.SetActive(false);
        }

        _jointsShown = count;
    }

    /// <summary>A cell's corner, also for the tap's place below the grid and the drain's above it.</summary>
    private Vector2 CellPosition(int x, int y) => board!.gridPositions[0, 0] + new Vector2(board.spacer * x, board.spacer * y);

    private SpriteRenderer JointAt(int i)
    {
        while (_joints.Count <= i)
        {
            SceneObject o = Engine.CurrentScene.Create("WaterJoint", _slots);
            SpriteRenderer sprite = o.AddComponent<SpriteRenderer>();
            sprite.SortingOrder = 1;
            _joints.Add(sprite);
        }

        return _joints[i];
    }

    /// <summary>The win animation flashes the drain between its dry and flowing pictures.</summary>
    private void ArmWinAnimation()
    {
        AnimatingSprites? flash = board?._animatePlayer;
        if (board is null || flash is null || board.tiles.Count == 0)
        {
            return;
        }

        SpriteRenderer? end = board.tiles[^1].GetComponent<SpriteRenderer>();
        if (end?.Sprite is not Sprite endSprite)
        {
            return;
        }

        flash._spriteShowingAnimation = end;
        flash._spritesToAnimate.Clear();
        Sprite lit = SpriteFor(board.endTexture + "Lit", endSprite);
        Sprite dry = SpriteFor(board.endTexture, endSprite);
        flash._spritesToAnimate.AddRange([lit, dry, lit, dry, lit, lit]);
        flash._index = 0;
    }

    private void OnWon()
    {
        if (board is null || board.tiles.Count < 2)
        {
            return;
        }

        // The path was lit as it was built; at the win it drains dry and the water runs through it.
        // The drain's flash waits for the water (held off, so its first start cannot begin it early).
        if (board._animatePlayer is AnimatingSprites flash)
        {
            flash.Stopping();
            flash.Enabled = false;
        }

        foreach (SceneObject o in board.tiles)
        {
            SetLit(o, lit: o == board.tiles[^2]);
        }

        ShowJoints(0);

        StopRun();
        _run = StartRoutine(RunWater());
    }

    private IEnumerator RunWater()
    {
        WaterRunning = true;
        float step = RunSeconds / (_path.Count + 1);
        for (int i = 0; i < _path.Count; i++)
        {
            yield return new WaitForSeconds(step);
            (int x, int y) = _path[i];
            if (board?.TileAt(x, y) is TileProperties tile)
            {
                SetLit(tile.SceneObject, lit: true);
                ShowJoints(i + 1);
            }
        }

        yield return new WaitForSeconds(step);
        WaterRunning = false;
        _run = null;
        if (board is null || board.tiles.Count == 0)
        {
            yield break;
        }

        SetLit(board.tiles[^1], lit: true);
        ShowJoints(_path.Count + 1);
        if (board._animatePlayer is AnimatingSprites flash)
        {
            flash.Enabled = true;
            flash.Starting();
        }

        // The burst rises from the drain, where the water comes out.
        float side = board.scale * board.tileSize / 100f;
        Vector3 end = board.tiles[^1].Transform.Position;
        sparks?.Play(new Vector3(end.X + (side / 2f), end.Y + (side * 0.6f), -1f), board.scale);
    }

    private void StopRun()
    {
        StopRoutine(_run);
        _run = null;
        WaterRunning = false;
    }

    private void SetLit(SceneObject o, bool lit)
    {
        SpriteRenderer? sprite = o.GetComponent<SpriteRenderer>();
        if (sprite?.Sprite is Sprite current)
        {
            string basePicture = BasePicture(current.Picture);
            sprite.Sprite = SpriteFor(lit ? basePicture + "Lit" : basePicture, current);
        }
    }

    private static string BasePicture(string picture) =>
        picture.EndsWith("Lit", StringComparison.Ordinal) ? picture[..^3] : picture;

    /// <summary>One sprite per picture, so relighting after a move allocates nothing new.</summary>
    private Sprite SpriteFor(string picture, Sprite like)
    {
        if (!Engine.Pictures.TryGet(picture, out _) && Engine.Pictures.Count > 0)
        {
            picture = BasePicture(picture);
        }

        if (!_sprites.TryGetValue(picture, out Sprite? sprite) || sprite.Source != like.Source)
        {
            sprite = like with { Picture = picture };
            _sprites[picture] = sprite;
        }

        return sprite;
    }
}
