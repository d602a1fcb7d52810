using System.Collections;
using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Input;
using Quartet.Platform.Scenes;
using Quartet.Platform.Timing;
using Quartet.Shell;

namespace Quartet.Hex;

/// <summary>
/// The hex arena: builds the lines and tiles, turns with the arrows, the on-screen controls and a
/// drag, and clears the group of one kind under a tap (or the tiles chosen by dragging).
/// </summary>
public sealed class Grid : Component
{
    /// <summary>How far the tap ray reaches.</summary>
    public const float RayLength = 1000f;

    public ObjectTemplate? cellItemPrefab;
    private Transform[] lines = [];
    public Tile[] items = [];
    public bool isTube = true;
    public bool isAuto;
    private readonly float angle = 10f;
    public Vector3 cellSize = new(1f, 0.96f, 1f);
    public Vector3 cellScale = Vector3.One;
    private List<Tile> choiceList = new();
    public int tilesCountToGetScoreFlash;
    private Line[] lineList = [];
    private int total = 15;
    private Transform? cam;
    public HighScore? highScore;
    public bool isFromResource;
    public LevelManager? _levelManagerActivate;
    public ObjectTemplate? _AwesomePrefab;
    private bool isDrag;
    private bool isInput;
    private int oldX = -1;
    private int oldY = -1;
    private int oldType = -1;
    public bool isLeftMove;
    public bool isRightMove;

    /// <summary>Desktop: a drag turns the arena (tap mode), and the group under the pointer lights up.</summary>
    public bool dragToTurn = true;
    public bool highlightGroup = true;

    private readonly HexGroupSearch _search = new();
    private readonly List<HexCell> _group = new(64);
    private readonly List<Tile> _lit = new(64);
    private readonly DragTurn _drag = new();
    private readonly TubeSight _sight;
    private int[] _kinds = [];
    private Vector2 _pressAt;
    private Vector2 _hoverAt = new(float.NaN);
    private Quaternion _hoverTurn;
    private int _hoverClears = -1;
    private bool _keptTap;
    private Vector2 _keptAt;

    public Grid() => _sight = new TubeSight(this);

    public Line[] Lines => lineList;

    public int LineCount => lineList.Length;

    public bool InputOpen => isInput;

    public int Total => total;

    /// <summary>Clears done since the scene started (taps, drags and boosters).</summary>
    public int ClearCount { get; private set; }

    public IReadOnlyList<Tile> Highlighted => _lit;

    public DragTurn Drag => _drag;

    public Tile? TileAt(int line, int slot) =>
        line >= 0 && line < lineList.Length && slot >= 0 && slot < HexLayout.Slots ? lineList[line].items[slot] : null;

    protected override void Start()
    {
        cam = Engine.CurrentScene.MainCamera?.Transform;
        if (!isTube && cam is not null)
        {
            Vector3 p = cam.Position;
            cam.Position = new Vector3(p.X, 8f, p.Z);
        }

        choiceList = new List<Tile>();
        if (!Build())
        {
            return;
        }

        isInput = true;
        _levelManagerActivate = Engine.CurrentScene.Find("LevelManager")?.GetComponent<LevelManager>();
    }

    public void InitArena() => Build();

    /// <summary>
    /// The tile under a screen point: the one whose top face the ray meets first, or, where the ray
    /// meets a tile's side wall or the core between tiles, the tile whose top face lies nearest to it
    /// within half a tile.
    /// </summary>
    public Tile? PickTile(Vector2 screen) => _sight.Pick(screen);

    /// <summary>
    /// The canvas point over the middle of the top of the tile in <paramref name="slot"/> that faces
    /// the camera most squarely, with its line: { x, y, line } (automation and tests).
    /// </summary>
    public float[] FrontTileCanvasPoint(int slot) => _sight.FrontTileCanvasPoint(slot);

    /// <summary>
    /// The canvas point on the border between the front tile of <paramref name="slot"/> and its
    /// neighbour in the next line, and whether a plain ray there meets a top face (1) or not (0):
    /// { x, y, onFace } (automation and tests).
    /// </summary>
    public float[] BorderCanvasPoint(int slot) => _sight.BorderCanvasPoint(slot);

    /// <summary>
    /// The tile itself when its face is turned towards the camera, else the tile opposite it across
    /// the tube: a booster's random clears then always happen where the player can see them.
    /// </summary>
    public Tile InView(Tile tile) => _sight.InView(tile);

    /// <summary>The tube's turn about its axis in degrees, −180 to 180 (automation and tests).</summary>
    public float TurnDegrees
    {
        get
        {
            Quaternion q = Transform.LocalRotation;
            float degrees = 2f * MathF.Atan2(q.Z, q.W) * Angles.Rad2Deg;
            return degrees > 180f ? degrees - 360f : degrees <= -180f ? degrees + 360f : degrees;
        }
    }

    /// <summary>Taps act only while the level is in play.</summary>
    private bool InPlay => _levelManagerActivate is null || _levelManagerActivate.InPlay;

    /// <summary>The tube turns whenever no panel covers it, the start messages included.</summary>
    private bool CanTurn => _levelManagerActivate is null || !_levelManagerActivate.TubeCovered;

    /// <summary>A tap made while input was locked waits here to be acted on once the lock ends.</summary>
    public bool TapKept => _keptTap;

    protected override void Update()
    {
        bool inPlay = InPlay;
        bool canTurn = CanTurn;
        if (canTurn)
        {
            if (isLeftMove)
            {
                RotateLeft();
            }

            if (isRightMove)
            {
                RotateRight();
            }

            if (Input.GetKey(Key.Left))
            {
                RotateLeft();
            }

            if (Input.GetKey(Key.Right))
            {
                RotateRight();
            }
        }

        if (SceneKeys())
        {
            return;
        }

        if (isAuto)
        {
            TapMode(inPlay, canTurn);
        }
        else if (!inPlay)
        {
            DropChoice();
        }
        else if (isInput)
        {
            DragMode();
        }
    }

    private bool SceneKeys()
    {
        string? scene = Input.GetKey(Key.Q) ? "Game1"
            : Input.GetKey(Key.W) ? "Game2"
            : Input.GetKey(Key.E) ? "Game3"
            : Input.GetKey(Key.R) ? "Game4"
            : null;
        return scene is not null && Engine.LoadScene(scene);
    }

    private void TapMode(bool inPlay, bool canTurn)
    {
        float dt = Clock.DeltaTime;
        bool paused = _levelManagerActivate?._paused ?? false;
        bool taps = inPlay && !paused;
        if (!taps)
        {
            _keptTap = false;
        }

        if (!canTurn)
        {
            _drag.Stop();
            Highlight(null);
            return;
        }

        if (_keptTap && isInput)
        {
            _keptTap = false;
            Tap(_keptAt);
        }

        if (Input.PointerPressed && !Input.PointerOverUi)
        {
            _pressAt = Input.PointerPosition;
            if (dragToTurn)
            {
                _drag.Press(_pressAt.X);
            }
            else if (taps)
            {
                TapOrKeep(_pressAt);
            }
        }

        if (dragToTurn)
        {
            if (_drag.Pressed && Input.PointerHeld)
            {
                Turn(_drag.Move(Input.PointerPosition.X, dt));

                // Turning the tube away from a kept tap takes it back.
                _keptTap &= !_drag.Dragging;
            }
            else if (_drag.Pressed)
            {
                // A press that never became a drag is a tap where it went down; during the start
                // messages it starts play and then acts as a tap in play, as in the other games.
                if (_drag.Release())
                {
                    if (!taps && _levelManagerActivate is { ShowingStartMessages: true } && _levelManagerActivate.SkipStartMessages())
                    {
                        taps = InPlay;
                    }

                    if (taps)
                    {
                        TapOrKeep(_pressAt);
                    }
                }
            }
            else
            {
                Turn(_drag.Coast(dt));
            }
        }

        if (highlightGroup)
        {
            Hover(taps && isInput && !_drag.Dragging && !Input.PointerOverUi);
        }
    }

    // A tap while the last clear settles is not lost: it is acted on once input opens again.
    private void TapOrKeep(Vector2 screen)
    {
        if (isInput)
        {
            Tap(screen);
            return;
        }

        _keptTap = true;
        _keptAt = screen;
    }

    private void Tap(Vector2 screen)
    {
        Tile? tile = PickTile(screen);
        if (tile is not null)
        {
            DoAutoClear(tile);
        }
    }

    private void DragMode()
    {
        if (Input.PointerPressed)
        {
            isDrag = true;
        }

        if (Input.PointerReleased)
        {
            DoneDrag();
        }

        if (isDrag)
        {
            PickTile(Input.PointerPosition)?.OnClickDown();
        }
    }

    public void RotateLeft() => RotateBy(angle);

    public void RotateRight() => RotateBy(-angle);

    private void RotateBy(float degrees)
    {
        Quaternion r = Transform.LocalRotation;
        Quaternion target = r * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Angles.Deg2Rad);
        Transform.LocalRotation = Quaternion.Slerp(r, target, Math.Clamp(Clock.DeltaTime * 4f, 0f, 1f));
    }

    /// <summary>Turns the arena about its axis at once (a drag and its coasting).</summary>
    private void Turn(float degrees)
    {
        if (degrees != 0)
        {
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Angles.Deg2Rad);
        }
    }

    public void ChoiceCell(Tile cell, int x, int y, int type, bool isMove)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (x == oldX && y == oldY)
        {
            return;
        }

        if ((oldType != -1 && type != oldType) || choiceList.Contains(cell))
        {
            DoneDrag();
            cell.UnSetChoice();
            return;
        }

        if (isMove)
        {
            return;
        }

        choiceList.Add(cell);
        cell.isMove = true;
        cell.SetChoice();
        oldX = x;
        oldY = y;
        oldType = type;
    }

    // A level that ends during a drag keeps no half-made choice.
    private void DropChoice()
    {
        if (!isDrag && choiceList.Count == 0)
        {
            return;
        }

        for (int i = 0; i < choiceList.Count; i++)
        {
            choiceList[i].isMove = false;
            choiceList[i].UnSetChoice();
        }

        choiceList.Clear();
        oldX = -1;
        oldY = -1;
        oldType = -1;
        isDrag = false;
    }

    public void DoneDrag()
    {
        choiceList.Clear();
        oldX = -1;
        oldY = -1;
        oldType = -1;
        isDrag = false;
        SortAll();
        LockInput();
    }

    /// <summary>Clears the touched tile's group, scores it and refills the lines.</summary>
    public void DoAutoClear(Tile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        Line? line = tile.lineScript;
        if (line is null || line.idx < 0 || line.idx >= lineList.Length || lineList[line.idx] != line || tile.IsDestroyed)
        {
            // Not a tile of this arena (one of a destroyed arena, say): nothing to clear.
            return;
        }

        LastTouched = tile;
        InitNears();
        FindGroup(new HexCell(line.idx, tile.idx));
        for (int i = 0; i < _group.Count; i++)
        {
            choiceList.Add(lineList[_group[i].Line].items[_group[i].Slot]);
        }

        HighScoreCheck();
        for (int i = 0; i < choiceList.Count; i++)
        {
            choiceList[i].isMove = true;
        }

        SortAll();
        choiceList.Clear();
        Highlight(null);
        ClearCount++;
        LockInput();
    }

    public void HighScoreCheck()
    {
        int c = choiceList.Count;
        if (highScore is not null)
        {
            highScore.Score += HexScoring.Points(c);
        }

        tilesCountToGetScoreFlash = HexScoring.PerTile(c);
        ShowPanels? panels = Engine.CurrentScene.Find("UI")?.GetComponent<ShowPanels>();
        switch (HexScoring.Cue(c))
        {
            case HexClearCue.Single:
                panels?.PlaySingleClickFishSound();
                break;
            case HexClearCue.Multiple:
                panels?.PlayMultipleSound();
                break;
            default:
                panels?.PlayNiceWorkSound();
                if (_AwesomePrefab is not null)
                {
                    Engine.CurrentScene.Instantiate(_AwesomePrefab, BadgePlace());
                }

                break;
        }
    }

    // The badge stands out from the touched tile, where the player is looking, not at a fixed spot.
    private Vector3 BadgePlace()
    {
        if (choiceList.Count == 0)
        {
            return new Vector3(2.46f, 2f, 4.5f);
        }

        Transform t = choiceList[0].Transform;
        return KeptOnScreen(t.TransformPoint(new Vector3(0, HexTemplates.Height, 0)) + (TubeSight.TileUp(t) * 1.2f));
    }

    // A group at the tube's edge would put half the badge past the window's side: slide it in along the screen.
    private Vector3 KeptOnScreen(Vector3 place)
    {
        Camera? camera = Engine.CurrentScene.MainCamera;
        if (camera is null)
        {
            return place;
        }

        Vector3 at = camera.WorldToScreen(place);
        Vector3 right = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, camera.Transform.WorldMatrix));
        float half = MathF.Abs(camera.WorldToScreen(place + (right * HexTemplates.AwesomeHalfWidth)).X - at.X);
        float width = camera.ScreenSize.X;
        float x = half * 2f >= width ? width / 2f : Math.Clamp(at.X, half, width - half);
        return x == at.X ? place : camera.ScreenToWorld(new Vector3(x, at.Y, at.Z));
    }

    /// <summary>The tile the last clear began from.</summary>
    public Tile? LastTouched { get; private set; }

    public IEnumerator DelayAction(float dTime, Action callback)
    {
        yield return new WaitForSeconds(dTime);
        callback?.Invoke();
    }

    private void LockInput()
    {
        isInput = false;
        StartRoutine(DelayAction(1f, () => isInput = true));
    }

    private void SortAll()
    {
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i].SceneObject.SendMessage("SortCells");
        }
    }

    private void InitNears()
    {
        int n = lineList.Length;
        Span<HexCell> near = stackalloc HexCell[HexNeighbours.Max];
        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < HexLayout.Slots; k++)
            {
                Tile tile = lineList[i].items[k];
                tile.nearTiles.Clear();
                int count = HexNeighbours.Fill(i, k, n, isTube, near);
                for (int j = 0; j < count; j++)
                {
                    tile.nearTiles.Add(lineList[near[j].Line].items[near[j].Slot]);
                }
            }
        }
    }

    private void FindGroup(HexCell touched)
    {
        int n = lineList.Length;
        if (_kinds.Length != n * HexLayout.Slots)
        {
            _kinds = new int[n * HexLayout.Slots];
        }

        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < HexLayout.Slots; k++)
            {
                _kinds[HexLayout.Index(i, k)] = lineList[i].items[k].GetTileType();
            }
        }

        _search.Find(_kinds, n, isTube, touched, _group);
    }

    private void Hover(bool allowed)
    {
        Vector2 at = Input.PointerPosition;
        Quaternion turn = Transform.LocalRotation;
        if (!allowed)
        {
            Highlight(null);
            _hoverAt = new Vector2(float.NaN);
            return;
        }

        if (at == _hoverAt && turn == _hoverTurn && ClearCount == _hoverClears)
        {
            return;
        }

        _hoverAt = at;
        _hoverTurn = turn;
        _hoverClears = ClearCount;
        Highlight(PickTile(at));
    }

    private void Highlight(Tile? tile)
    {
        for (int i = 0; i < _lit.Count; i++)
        {
            _lit[i].SetHighlight(false);
        }

        _lit.Clear();
        if (tile?.lineScript is not { } line || line.idx >= lineList.Length || lineList[line.idx] != line)
        {
            return;
        }

        FindGroup(new HexCell(line.idx, tile.idx));
        for (int i = 0; i < _group.Count; i++)
        {
            Tile t = lineList[_group[i].Line].items[_group[i].Slot];
            t.SetHighlight(true);
            _lit.Add(t);
        }
    }

    private bool Build()
    {
        Highlight(null);
        if (isFromResource)
        {
            int n = Engine.Random.Range(1, 9);
            string name = HexLayout.TemplateName(n);
            cellItemPrefab = Engine.Services.Get<TemplateBook>()?.Load(name);
            Engine.Log.Info(name);
            if (cellItemPrefab is null)
            {
                Engine.Log.Warn($"there is no tile template named \"{name}\"; the arena is not built");
                return false;
            }
        }

        if (cellItemPrefab is null)
        {
            Engine.Log.Warn("the arena has no tile template");
            return false;
        }

        total = HexLayout.LineCount(isTube, total);
        lines = new Transform[total];
        lineList = new Line[total];
        Scene scene = Engine.CurrentScene;
        var built = new List<Tile>(total * HexLayout.Slots);
        for (int i = 0; i < total; i++)
        {
            SceneObject baseObject = scene.Create(HexLayout.Name("Base", i), SceneObject);
            SceneObject lineObject = scene.Create("Line", baseObject);
            if (isTube)
            {
                baseObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, HexLayout.BaseTurn(i, isTube, angle) * Angles.Deg2Rad);
            }

            Line line = lineObject.AddComponent<Line>();
            line.idx = i;
            lines[i] = lineObject.Transform;
            lineObject.Transform.LocalPosition = HexLayout.LineOffset(i, isTube, cellSize);
            lineObject.Transform.LocalScale = Vector3.One;
            lineObject.Name = HexLayout.Name("Line", i);
            line.items = new Tile[HexLayout.Slots];
            for (int s = 0; s < HexLayout.Slots; s++)
            {
                SceneObject copy = scene.Instantiate(cellItemPrefab, Vector3.Zero, lineObject);
                copy.Name = HexLayout.Name("Tile", s);
                Tile? tile = copy.GetComponent<Tile>();
                if (tile is null)
                {
                    Engine.Log.Warn($"tile template \"{cellItemPrefab.Name}\" has no tile on it");
                    copy.Destroy();
                    return false;
                }

                tile.height = cellSize.Y;
                tile.gridManager = this;
                tile.SetTileType(Engine.Random.Range(0, tile.KindCount));
                tile.lineScript = line;
                tile.idx = s;
                line.items[s] = tile;
                copy.Transform.LocalPosition = HexLayout.SlotPosition(s, cellSize.Y);
                copy.Transform.LocalScale = cellScale;
                copy.Transform.LocalRotation = Quaternion.Identity;
                built.Add(tile);
            }

            lineList[i] = line;
        }

        // Only this build's tiles: the old arena's may still stand until the end of the frame.
        items = built.ToArray();
        return true;
    }
}
