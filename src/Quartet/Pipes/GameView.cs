using System.Collections;
using System.Numerics;
using Quartet.Platform;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;
using Quartet.Platform.Timing;
using Quartet.Shell;

namespace Quartet.Pipes;

/// <summary>
/// The pipe board and the pipe game's level controller: lays a map out as tiles centred on the
/// origin with start and end pieces, lets the player slide tiles into empty cells, and runs the
/// path walk after every drop.
/// </summary>
public sealed class GameView : LevelController
{
    public const string StartMessage = "Connect the pipes to get Zumble";

    private static readonly LevelFlowRules PipeRules = new()
    {
        StartMessage = StartMessage,
        DefaultLevel = 0,
        CountdownFromStore = true,
        CountdownFloor = true,
        WhilePaused = PausedStep.Runs,
        HasTimeBar = true,
        WinScore = WinScoreRule.TimeBonus,
        AnnounceScore = true,
        MoveToNextLevelOnWin = false,
        PlaysMusic = true,
        CountdownOnlyInPlay = true,
        TimeOutLoses = true,
    };

    public MenuView? menu;
    public string? backBtnTexture;
    public ObjectTemplate? tile;
    public string? spriteMaterial;
    public string startTexture = "pipeStart";
    public string endTexture = "pipeEnd";
    public List<string> tileTextures = new();
    public List<Vector2> tileBehaviours = new();
    public int rows;
    public int columns;
    public float xMove;
    public float yMove;
    public float scale;
    public float spacer;
    public float gap;
    public float tileSize;
    public Vector2[,] gridPositions = new Vector2[0, 0];
    public Vector2 min;
    public Vector2 max;
    public List<SceneObject> tiles = new();
    public TileProperties? selected;
    public MapDecoder? mapDecoder;

    public List<Sprite> _sprites = new();
    public string? baseendTexture;
    public AnimatingSprites? _animatePlayer;
    public Component? _animation;
    public static bool isRestart;
    public GameState _gameState;
    public Vector2 startMousePos;
    public Vector2 newMousePos;
    public bool moveHorizontal;
    public bool moveVertical;
    public int left;
    public int right;
    public int up;
    public int down;

    private bool _levelLive;

    public static GameStatePipewise _gameStatePipewise;

    /// <summary>Raised with (new state, old state) when the board's game state changes.</summary>
    public static event Action<GameState, GameState> GameStateChanged = static (_, _) => { };

    /// <summary>Raised after a level is laid out, with its map number.</summary>
    public event Action<int>? LevelBuilt;

    /// <summary>Raised when a map cannot be loaded, with the map number and the reason.</summary>
    public event Action<int, string>? LevelFailed;

    /// <summary>Raised after a drop moved a tile: (from column, from row, to column, to row).</summary>
    public event Action<int, int, int, int>? TileMoved;

    /// <summary>Raised when the path completes a level in play.</summary>
    public event Action? Won;

    /// <summary>Raised when the tiles are cleared and the level list comes back.</summary>
    public event Action? ReturnedToMenu;

    public static GameView? Instance { get; private set; }

    public override LevelFlowRules Rules => PipeRules;

    public override LevelFlowState FlowState
    {
        get => (LevelFlowState)_gameStatePipewise;
        set => _gameStatePipewise = (GameStatePipewise)value;
    }

    public GameState GameState
    {
        get => _gameState;
        set
        {
            if (value == _gameState)
            {
                return;
            }

            GameState old = _gameState;
            _gameState = value;
            GameStateChanged(value, old);
        }
    }

    /// <summary>A level stands on the board (false while the list shows, after a win, or when a map failed).</summary>
    public bool HasLevel => _levelLive;

    /// <summary>Tiles may be moved: the level is in play and not held.</summary>
    public bool IsPlaying => _levelLive && _gameStatePipewise == GameStatePipewise.INGAME && !_paused;

    /// <summary>The map number being played, from 1.</summary>
    public int CurrentMap { get; private set; }

    protected override bool IsLevelLive => _levelLive;

    /// <summary>The pointer taken at depth 10 in front of the main camera, as a world point.</summary>
    public static Vector2 PointerWorld(Engine engine)
    {
        Camera? camera = engine.CurrentScene.MainCamera;
        if (camera is null)
        {
            return Vector2.Zero;
        }

        Vector3 w = camera.ScreenToWorld(new Vector3(engine.Input.PointerPosition, 10f));
        return new Vector2(w.X, w.Y);
    }

    public Vector2 GetMousePos() => PointerWorld(Engine);

    protected override void Start()
    {
        _animation?.Enabled = false;
        if (_animatePlayer is not null)
        {
            _animatePlayer.Enabled = false;
        }

        tileSize = Engine.Pictures.TryGet(tileTextures.Count > 0 ? tileTextures[0] : "", out PictureInfo first) ? first.Width : 256;
        tileBehaviours.Insert(0, Vector2.Zero);
        mapDecoder = new MapDecoder(tileBehaviours, Engine.Resources);
        mapDecoder.LevelComplete += HandleLevelComplete;

        // Steps 1–4 of the start from stored progress; the rest runs at every level build.
        LoadStoredProgress();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void Clicked() => _enabled = true;

    public void CreateLevel(int mapNum) => BuildLevel(mapNum, afterWinLose: false);

    private void BuildLevel(int mapNum, bool afterWinLose)
    {
        if (menu is not null)
        {
            menu.currentLevel = mapNum - 1;
        }

        _animation?.Enabled = false;
        if (_animatePlayer is not null)
        {
            _animatePlayer.Enabled = false;
            _animatePlayer.Stopping();
        }

        CurrentMap = mapNum;
        GameState = GameState.Playing;
        countdown = Store.GetFloat("levelTimeToCross");
        _levelNumber = mapNum;
        selected = null;
        BeginLevel(afterWinLose);

        MapLoadResult loaded = mapDecoder!.ChangeMap("map" + mapNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!loaded.Loaded)
        {
            _levelLive = false;
            _paused = true;
            StopStartRoutines();
            StopNotifications();
            Engine.Log.Warn($"map {mapNum} could not be loaded: {loaded.Reason}");
            LevelFailed?.Invoke(mapNum, loaded.Reason);
            return;
        }

        rows = mapDecoder.rows;
        columns = mapDecoder.columns;
        float t = tileSize / 100f;
        scale = columns > 4 ? 4f / columns : 1f;
        gap = scale * (t * 0.025f);
        spacer = scale * (t + gap);
        gridPositions = new Vector2[columns, rows];
        tiles = new List<SceneObject>();
        for (int y = rows - 1; y >= 0; y--)
        {
            for (int x = columns - 1; x >= 0; x--)
            {
                Vector2 cell = new(CellX(x), CellY(y));
                gridPositions[x, y] = cell;
                int c = mapDecoder.GetTile(x, y);
                if (c == 0)
                {
                    continue;
                }

                SceneObject made = CreateTile(cell, tileTextures[c - 1], true);
                TileProperties props = made.GetComponent<TileProperties>()!;
                props.xGrid = x;
                props.yGrid = y;
                props.value = c;
                props.TouchDelegate = OnTouchTile;
                props.DragDelegate = OnDragTile;
                props.ReleaseDelegate = OnReleaseTile;
                tiles.Add(made);
            }
        }

        tiles.Add(CreateTile(new Vector2(CellX(0), CellY(0) - spacer), startTexture, false));
        tiles.Add(CreateTile(new Vector2(CellX(columns - 1), CellY(rows - 1) + spacer), endTexture, false));
        _levelLive = true;
        FitCamera();
        LevelBuilt?.Invoke(mapNum);
    }

    /// <summary>Builds the current map again from its file (restart, and a fresh try after a loss).</summary>
    public void RestartLevel() => Rebuild(afterWinLose: false);

    private void Rebuild(bool afterWinLose)
    {
        if (CurrentMap <= 0)
        {
            return;
        }

        Queue?.ClearQueue();
        ClearTiles();
        BuildLevel(CurrentMap, afterWinLose);
    }

    public override void restartNotifications()
    {
        // After a loss the player gets the map as it was, with the full time again.
        Rebuild(afterWinLose: true);
    }

    private float CellX(int x) => (gap / 2f) + (spacer * (x - (columns / 2f)));

    private float CellY(int y) => (gap / 2f) + (spacer * (y - (rows / 2f)));

    public SceneObject CreateTile(Vector2 pos, string tex, bool collider)
    {
        ObjectTemplate template = tile ?? DefaultTile;
        SceneObject copy = Engine.CurrentScene.Instantiate(template, new Vector3(pos.X, pos.Y, 0f), SceneObject);
        copy.Transform.LocalScale = new Vector3(scale, scale, scale);
        SpriteRenderer? sprite = copy.GetComponent<SpriteRenderer>();
        if (sprite is not null)
        {
            sprite.Sprite = new Sprite(tex, new RectF(0, 0, tileSize, tileSize), Vector2.Zero, 100f);
        }

        BoxCollider2D? box = copy.GetComponent<BoxCollider2D>();
        if (box is not null)
        {
            float t = tileSize / 100f;
            box.Size = new Vector2(t, t);
            box.Offset = new Vector2(t / 2f, t / 2f);
            box.Enabled = collider;
        }

        return copy;
    }

    private static readonly ObjectTemplate DefaultTile = new("tile", o =>
    {
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<BoxCollider2D>();
        o.AddComponent<TileProperties>();
    });

    public void OnTouchTile(SceneObject touched)
    {
        // Tiles move only in play: not during the notifications, a panel, the pause or the win.
        if (selected is not null || !IsPlaying)
        {
            return;
        }

        selected = touched.GetComponent<TileProperties>();
        startMousePos = GetMousePos();
        moveHorizontal = false;
        moveVertical = false;
        Vector3 p = touched.Transform.Position;
        xMove = p.X;
        yMove = p.Y;
    }

    public void OnDragTile(Vector2 touch)
    {
        if (selected is null || mapDecoder is null)
        {
            return;
        }

        int xg = selected.xGrid;
        int yg = selected.yGrid;
        Vector3 at = selected.Transform.Position;
        if (Vector2.DistanceSquared(new Vector2(at.X, at.Y), gridPositions[xg, yg]) < 1e-10f)
        {
            newMousePos = GetMousePos();
            if (Vector2.DistanceSquared(newMousePos, startMousePos) >= 1e-10f)
            {
                Vector2 d = newMousePos - startMousePos;
                moveHorizontal = MathF.Abs(d.X) > MathF.Abs(d.Y);
                moveVertical = !moveHorizontal;
            }
        }

        var cell = new Vector2(xg, yg);
        if (moveHorizontal)
        {
            xMove = touch.X - selected.touchOffset.X;
            left = xg - mapDecoder.GetMoveLimit(cell, 3);
            right = xg + mapDecoder.GetMoveLimit(cell, 1);
            min = gridPositions[left, yg];
            max = gridPositions[right, yg];
            xMove = ClampToRange(xMove, min.X, max.X);
            selected.Transform.Position = new Vector3(xMove, yMove, 0f);
        }
        else if (moveVertical)
        {
            yMove = touch.Y - selected.touchOffset.Y;
            up = yg + mapDecoder.GetMoveLimit(cell, 0);
            down = yg - mapDecoder.GetMoveLimit(cell, 2);
            min = gridPositions[xg, down];
            max = gridPositions[xg, up];
            yMove = ClampToRange(yMove, min.Y, max.Y);
            selected.Transform.Position = new Vector3(xMove, yMove, 0f);
        }
    }

    // The upper end first, then the lower, so a range that collapses onto one cell wins over the other.
    private static float ClampToRange(float value, float low, float high) => MathF.Max(MathF.Min(value, high), low);

    public void OnReleaseTile(SceneObject released)
    {
        if (mapDecoder is null)
        {
            return;
        }

        if (selected is not null && released == selected.SceneObject)
        {
            int xg = selected.xGrid;
            int yg = selected.yGrid;
            int nx = xg;
            int ny = yg;
            Vector3 p = released.Transform.Position;
            float bound = tileSize / 200f;
            if (moveHorizontal)
            {
                for (int i = left; i <= right; i++)
                {
                    if (MathF.Abs(p.X - gridPositions[i, yg].X) < bound)
                    {
                        nx = i;
                        break;
                    }
                }
            }

            if (moveVertical)
            {
                for (int j = down; j <= up; j++)
                {
                    if (MathF.Abs(p.Y - gridPositions[xg, j].Y) < bound)
                    {
                        ny = j;
                        break;
                    }
                }
            }

            xMove = gridPositions[nx, yg].X;
            yMove = gridPositions[xg, ny].Y;
            released.Transform.Position = new Vector3(xMove, yMove, 0f);
            TileProperties moved = selected;
            selected = null;
            if (nx != xg || ny != yg)
            {
                PlaceTile(moved, xg, yg, nx, ny);
            }
        }
        else if (selected is not null)
        {
            return;
        }

        if (_gameStatePipewise != GameStatePipewise.WIN)
        {
            mapDecoder.CheckLevel();
        }
    }

    /// <summary>Moves a tile's code in the decoder and its object to the new cell (drops, undo).</summary>
    public void PlaceTile(TileProperties moved, int fromX, int fromY, int toX, int toY)
    {
        mapDecoder!.SetTile(toX, toY, moved.value);
        mapDecoder.SetTile(fromX, fromY, 0);
        moved.xGrid = toX;
        moved.yGrid = toY;
        Vector2 cell = gridPositions[toX, toY];
        moved.Transform.Position = new Vector3(cell.X, cell.Y, 0f);
        TileMoved?.Invoke(fromX, fromY, toX, toY);
    }

    /// <summary>Where the middle of a cell is on the canvas (pixels, y down): for automation and tests.</summary>
    public float[] CellCanvasPoint(int x, int y)
    {
        Camera? camera = Engine.CurrentScene.MainCamera;
        if (camera is null || x < 0 || y < 0 || x >= columns || y >= rows)
        {
            return [];
        }

        float half = scale * tileSize / 200f;
        Vector2 cell = gridPositions[x, y];
        Vector3 s = camera.WorldToScreen(new Vector3(cell.X + half, cell.Y + half, 0f));
        return [s.X, s.Y];
    }

    /// <summary>The tile object standing on a cell, if any.</summary>
    public TileProperties? TileAt(int x, int y)
    {
        foreach (SceneObject o in tiles)
        {
            TileProperties? p = o.GetComponent<TileProperties>();
            if (p is not null && !o.IsDestroyed && p.xGrid == x && p.yGrid == y && p.value != 0 && o.GetComponent<BoxCollider2D>()?.Enabled == true)
            {
                return p;
            }
        }

        return null;
    }

    private void HandleLevelComplete()
    {
        if (_gameStatePipewise != GameStatePipewise.INGAME || !_levelLive)
        {
            return;
        }

        HandleWin();
    }

    protected override void OnWinAnnounced()
    {
        GameState = GameState.Prepare;
        GameState = GameState.GameOver;
    }

    protected override void OnWon()
    {
        _levelLive = false;
        if (_animatePlayer is not null)
        {
            _animatePlayer.Enabled = true;
            _animatePlayer.Starting();
        }

        menu?.NextLevel();
        Won?.Invoke();
    }

    protected override void HandleLoss()
    {
        int map = _levelNumber;
        base.HandleLoss();

        // "level" is the pipe list's unlock index, not a map number.
        _levelNumber = map;
        selected = null;
    }

    /// <summary>Back key: the shared answers first, then the win panel continues, a lost or failed level leaves to the list.</summary>
    public override bool OnBackKey()
    {
        if (base.OnBackKey())
        {
            return true;
        }

        ShowPanels? panels = Panels;
        if (panels?.winPanel is { ActiveSelf: true })
        {
            panels.HideWinPanel();
            return true;
        }

        SceneObject? open = panels?.losePanel is { ActiveSelf: true } lost ? lost : Engine.CurrentScene.Find("LoadFailedPanel");
        if (open is not null)
        {
            open.SetActive(false);
            panels?.optionsTint?.SetActive(false);
            LeaveToList();
            return true;
        }

        // A level between its win and its panel keeps the key; the list itself leads to the menu.
        return menu is { SceneObject.ActiveSelf: false };
    }

    public IEnumerator ReturnToMenu(float delay)
    {
        yield return new WaitForSeconds(delay);
        menu?.SceneObject.SetActive(true);
        ClearTiles();
        _levelLive = false;
        ReturnedToMenu?.Invoke();
    }

    /// <summary>Leaves a level for the list at once (the list button of the pause panel).</summary>
    public void LeaveToList()
    {
        StopStartRoutines();
        Queue?.ClearQueue();
        _paused = true;
        _gameStatePipewise = GameStatePipewise.DEFAULT;
        _levelLive = false;
        menu?.SceneObject.SetActive(true);
        ClearTiles();
        ReturnedToMenu?.Invoke();
    }

    private void ClearTiles()
    {
        foreach (SceneObject o in tiles)
        {
            o.Destroy();
        }

        tiles = new List<SceneObject>();
        selected = null;
    }

    /// <summary>Frames the board (with its start and end pieces) in the space between the top and bottom bars.</summary>
    private void FitCamera()
    {
        Camera? camera = Engine.CurrentScene.MainCamera;
        if (camera is null || !camera.Orthographic)
        {
            return;
        }

        float side = scale * tileSize / 100f;
        float left0 = CellX(0);
        float right0 = CellX(columns - 1) + side;
        float bottom0 = CellY(0) - spacer;
        float top0 = CellY(rows - 1) + spacer + side;
        Vector2 canvas = Engine.ScreenSize;
        const float areaTop = 200f;
        const float areaBottom = 130f;
        float areaHeight = canvas.Y - areaTop - areaBottom;
        float areaWidth = canvas.X - 40f;
        float unitsPerPixel = MathF.Max((right0 - left0) / areaWidth, (top0 - bottom0) / areaHeight);
        camera.OrthographicSize = canvas.Y / 2f * unitsPerPixel;
        float areaCentre = areaTop + (areaHeight / 2f);
        float shift = (areaCentre - (canvas.Y / 2f)) * unitsPerPixel;
        camera.Transform.Position = new Vector3((left0 + right0) / 2f, ((bottom0 + top0) / 2f) + shift, -10f);
    }
}
