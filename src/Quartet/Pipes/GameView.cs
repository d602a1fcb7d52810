using System.Collections;
using System.Numerics;
using Quartet.Platform;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Input;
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
public sealed partial class GameView : LevelController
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
    private SceneObject? _touchAfterSkip;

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

    protected override void Update()
    {
        base.Update();
        SkipStepOfStartMessages();
    }

    /// <summary>
    /// A click, Space or Enter during the start messages starts play, and a press on a tile goes on
    /// as that tile's drag. Only a press that begins after the level was built counts, so the press
    /// that chose the level does not skip its messages.
    /// </summary>
    private void SkipStepOfStartMessages()
    {
        SceneObject? touched = _touchAfterSkip;
        _touchAfterSkip = null;

        // The press that skipped acts too: the tile it went down on is taken for a drag.
        if (SkipStartMessagesOnPress() && touched is not null && !touched.IsDestroyed && Input.PointerHeld)
        {
            OnTouchTile(touched);
        }
    }

    /// <summary>
    /// The win panel's "Next level": the next map straight away when it is open, otherwise the list.
    /// </summary>
    public void PlayNextLevel()
    {
        int next = CurrentMap + 1;
        bool open = menu is not null && next <= menu.maps.Length && menu.topLevel >= next - 1;
        if (!open)
        {
            StartRoutine(nameof(ReturnToMenu), 0f);
            return;
        }

        Queue?.ClearQueue();
        ClearTiles();
        menu!.currentLevel = next - 1;
        CreateLevel(next);
    }

    public void CreateLevel(int mapNum) => BuildLevel(mapNum);

    private void BuildLevel(int mapNum)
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
        BeginLevel();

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

    /// <summary>Builds the current map again from its file, with the full time again.</summary>
    public void RestartLevel()
    {
        if (CurrentMap <= 0)
        {
            return;
        }

        Queue?.ClearQueue();
        ClearTiles();
        BuildLevel(CurrentMap);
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
}
