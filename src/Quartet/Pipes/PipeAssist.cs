using System.Globalization;
using System.Numerics;
using Quartet.Platform.Audio;
using Quartet.Platform.Drawing;
using Quartet.Platform.Input;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Shell;

namespace Quartet.Pipes;

/// <summary>
/// What players of sliding pipe puzzles expect beyond the board itself: a move counter against the
/// map's par, stars and the best result per map, undo of the last slide, restart, a hint with a
/// cool-down. The board's looks (lit path, slots, the win flash) are <see cref="PipeBoardLook"/>'s.
/// </summary>
public sealed class PipeAssist : Component
{
    public const float HintCooldown = 12f;

    private static readonly SoundClip SlideClip = new("slide");
    private static readonly SoundClip UndoClip = new("undo");
    private static readonly SoundClip HintClip = new("hint");
    private static readonly SoundClip[] StarClips = [new("star1"), new("star2"), new("star3")];

    /// <summary>Seconds after the win panel opens that the first star rings, and between the stars.</summary>
    public const float FirstStarAt = 0.35f, StarGap = 0.25f;

    public GameView? board;
    public UiLabel? movesText;
    public UiButton? hintButton;
    public UiButton? undoButton;
    public UiImage[] winStars = [];
    public UiLabel? winMovesText;
    public SceneObject? hintMarker;
    public SceneObject? hintTarget;
    public GuideHand? guide;

    /// <summary>The store key that says the first slide was made, so the guide hand stays away.</summary>
    public const string GuideKey = "guidePipes";

    private PipeMove? _guideMove;
    private bool _guideSought;

    private readonly Stack<PipeMove> _undo = new();
    private readonly Dictionary<int, int> _pars = new();
    private bool _undoing;
    private double _hintReadyAt;
    private int _shownMoves = -1;
    private bool _hintShown;
    private int _wonStars;
    private bool _wonNewBest;
    private const float GlideSeconds = 0.14f;
    private TileProperties? _glide;
    private Vector3 _glideFrom;
    private Vector3 _glideTo;
    private float _glideLeft;

    // The hint's search runs beside the frame loop, on a copy of the board; a board changed meanwhile
    // (a slide, an undo, a new level) makes its answer stale.
    private const int QuickAnswerMs = 4;
    private Task<PipeMove?>? _search;
    private int _boardChanges;
    private int _searchedAt;

    /// <summary>A hint's search not yet taken up by a frame, or null.</summary>
    public Task? PendingHint => _search;

    public int Moves { get; private set; }

    public int Par { get; private set; }

    public int HintsUsed { get; private set; }

    /// <summary>How stars are won, said in the help and on the win panel.</summary>
    public const string StarsRule = "3 stars at par, 2 close to it; a hint caps them at 2";

    public static string BestKey(int map) => "pipeBest_" + map.ToString(CultureInfo.InvariantCulture);

    public static string StarsKey(int map) => "pipeStars_" + map.ToString(CultureInfo.InvariantCulture);

    /// <summary>Three stars at par or better, two within a few moves of it, one otherwise; a hint caps it at two.</summary>
    public static int StarsFor(int moves, int par, int hintsUsed)
    {
        if (par <= 0)
        {
            return hintsUsed > 0 ? 2 : 3;
        }

        int stars = moves <= par ? 3 : moves <= par + Math.Max(2, par / 2) ? 2 : 1;
        return hintsUsed > 0 ? Math.Min(stars, 2) : stars;
    }

    protected override void Awake()
    {
        board ??= SceneObject.GetComponent<GameView>();
        LoadPars();
    }

    protected override void Start()
    {
        if (board is null)
        {
            return;
        }

        board.LevelBuilt += OnLevelBuilt;
        board.TileMoved += OnTileMoved;
        board.ReturnedToMenu += ClearHint;
        board.Won += OnWon;
        Engine.CurrentScene.Find("UI")?.GetComponent<ShowPanels>()?.AddWinPanelHandler(OnWinPanelShown);
    }

    protected override void Update()
    {
        if (board is null)
        {
            return;
        }

        StepGlide();
        StepStarCues();
        if (_search is { IsCompleted: true })
        {
            ShowSearched();
        }

        if (Moves != _shownMoves && movesText is not null)
        {
            _shownMoves = Moves;
            movesText.Text = Par > 0
                ? "Moves " + TextCache.Number(Moves) + "  ·  Par " + TextCache.Number(Par)
                : "Moves " + TextCache.Number(Moves);
        }

        bool playing = board.IsPlaying;
        if (playing)
        {
            // Keyboard shortcuts for the bottom bar.
            if (Input.GetKeyDown(Key.Z) || Input.GetKeyDown(Key.Backspace))
            {
                Undo();
            }
            else if (Input.GetKeyDown(Key.R))
            {
                Restart();
            }
            else if (Input.GetKeyDown(Key.H))
            {
                Hint();
            }
        }

        if (undoButton is not null)
        {
            undoButton.Interactable = playing && _undo.Count > 0;
        }

        if (hintButton is not null)
        {
            hintButton.Interactable = playing && Clock.Time >= _hintReadyAt;

            // While the hint waits, its icon is a ring that fills a step a second.
            double wait = _hintReadyAt - Clock.Time;
            hintButton.Icon = playing && wait > 0
                ? Art.UiArt.HintRingNames[Math.Clamp((int)((HintCooldown - wait) / HintCooldown * Art.UiArt.HintRingSteps), 0, Art.UiArt.HintRingSteps - 1)]
                : "iconHint";
        }
    }

    /// <summary>The list's line for a map: its par, or the best result once it was won.</summary>
    public string ResultLine(int map)
    {
        int best = Engine.Store.GetInt(BestKey(map));
        string par = _pars.TryGetValue(map, out int p) ? "par " + p.ToString(CultureInfo.InvariantCulture) : "";
        return best <= 0 ? par : "best " + best.ToString(CultureInfo.InvariantCulture) + (par.Length > 0 ? " · " + par : "");
    }

    /// <summary>The most stars won on a map (0 when never won).</summary>
    public int StarsWon(int map) => Math.Clamp(Engine.Store.GetInt(StarsKey(map)), 0, 3);

    public void Undo()
    {
        if (board is null || !board.IsPlaying || _undo.Count == 0)
        {
            return;
        }

        PipeMove last = _undo.Pop();
        Cue(UndoClip);
        TileProperties? tile = board.TileAt(last.ToX, last.ToY);
        if (tile is null)
        {
            return;
        }

        _undoing = true;
        FinishGlide();
        Vector3 from = tile.Transform.Position;
        board.PlaceTile(tile, last.ToX, last.ToY, last.FromX, last.FromY);
        _undoing = false;

        // The tile slides back where the eye can follow it; its cell is already the old one.
        _glide = tile;
        _glideFrom = from;
        _glideTo = tile.Transform.Position;
        _glideLeft = GlideSeconds;
        tile.Transform.Position = from;
        Moves = Math.Max(0, Moves - 1);
        board.mapDecoder?.CheckLevel();
    }

    public void Restart()
    {
        if (board is null || !board.HasLevel || GameView._gameStatePipewise == GameStatePipewise.NOTIFICATION)
        {
            return;
        }

        board.RestartLevel();
    }

    /// <summary>A shortest solution from the board as it stands, as (from x, from y, to x, to y) groups: for automation and tests.</summary>
    public int[] SolutionMoves()
    {
        if (board?.mapDecoder is null)
        {
            return [];
        }

        MapDecoder d = board.mapDecoder;
        IReadOnlyList<PipeMove>? moves = PipeSolver.Solve((int[,])d.map.Clone(), d.columns, d.rows, board.tileBehaviours);
        if (moves is null)
        {
            return [];
        }

        var flat = new int[moves.Count * 4];
        for (int i = 0; i < moves.Count; i++)
        {
            flat[i * 4] = moves[i].FromX;
            flat[(i * 4) + 1] = moves[i].FromY;
            flat[(i * 4) + 2] = moves[i].ToX;
            flat[(i * 4) + 3] = moves[i].ToY;
        }

        return flat;
    }

    /// <summary>
    /// Shows the solver's next move: the tile to slide and the cell to slide it to. A quick answer
    /// shows at once; a long search (the hardest maps) shows when it ends, and no frame waits for it.
    /// </summary>
    public void Hint()
    {
        if (board?.mapDecoder is null || !board.IsPlaying || Clock.Time < _hintReadyAt || _search is not null)
        {
            return;
        }

        MapDecoder d = board.mapDecoder;
        var copy = (int[,])d.map.Clone();
        Vector2[] behaviours = [.. board.tileBehaviours];
        int columns = d.columns, rows = d.rows;
        _hintReadyAt = Clock.Time + HintCooldown;
        _searchedAt = _boardChanges;
        _search = Task.Run(() => PipeSolver.NextMove(copy, columns, rows, behaviours));
        if (_search.Wait(QuickAnswerMs))
        {
            ShowSearched();
        }
    }

    private void ShowSearched()
    {
        Task<PipeMove?> search = _search!;
        _search = null;
        if (search.IsFaulted)
        {
            Engine.Log.Warn($"the hint's search failed: {search.Exception?.GetBaseException().Message}");
            return;
        }

        if (search.Result is not PipeMove move || _searchedAt != _boardChanges || board is null || !board.IsPlaying)
        {
            return;
        }

        HintsUsed++;
        Cue(HintClip);
        Place(hintMarker, move.FromX, move.FromY);
        Place(hintTarget, move.ToX, move.ToY);
        _hintShown = true;
    }

    /// <summary>A tile being slid back by an undo is on its way to its cell.</summary>
    public bool Gliding => _glide is not null;

    private void StepGlide()
    {
        if (_glide is null)
        {
            return;
        }

        // A touch on the tile, or the board cleared, ends the slide at its cell at once.
        _glideLeft -= Clock.DeltaTime;
        if (_glideLeft <= 0 || board?.selected is not null || _glide.SceneObject.IsDestroyed)
        {
            FinishGlide();
            return;
        }

        float t = 1f - (_glideLeft / GlideSeconds);
        float eased = 1f - ((1f - t) * (1f - t));
        _glide.Transform.Position = Vector3.Lerp(_glideFrom, _glideTo, eased);
    }

    private void FinishGlide()
    {
        if (_glide is not null && !_glide.SceneObject.IsDestroyed)
        {
            _glide.Transform.Position = _glideTo;
        }

        _glide = null;
    }

    private void Place(SceneObject? marker, int x, int y)
    {
        if (marker is null || board is null)
        {
            return;
        }

        Vector2 cell = board.gridPositions[x, y];
        marker.Transform.Position = new Vector3(cell.X, cell.Y, -0.1f);
        marker.Transform.LocalScale = new Vector3(board.scale, board.scale, 1f);
        marker.SetActive(true);
    }

    private void ClearHint()
    {
        hintMarker?.SetActive(false);
        hintTarget?.SetActive(false);
        _hintShown = false;
    }

    private void OnLevelBuilt(int map)
    {
        _boardChanges++;
        _glide = null;
        Moves = 0;
        _shownMoves = -1;
        HintsUsed = 0;
        _undo.Clear();
        _hintReadyAt = 0;
        Par = _pars.TryGetValue(map, out int par) ? par : 0;
        _guideSought = false;
        ClearHint();
    }

    private int _starsToRing;
    private int _starsRung;
    private float _starClock;

    /// <summary>Each star won rings in turn, a step higher, as the win panel opens.</summary>
    private void StepStarCues()
    {
        if (_starsRung >= _starsToRing)
        {
            _starsRung = _starsToRing = 0;
            return;
        }

        _starClock += Clock.UnscaledDeltaTime;
        if (_starClock >= FirstStarAt + (_starsRung * StarGap))
        {
            Cue(StarClips[Math.Min(_starsRung, StarClips.Length - 1)]);
            _starsRung++;
        }
    }

    private void Cue(SoundClip clip) => Engine.CurrentScene.Find("UI")?.GetComponent<ShowPanels>()?.PlayCue(clip);

    /// <summary>Where the guide hand shows a slide now: the first move of a solution, while the level is in play.</summary>
    public GuidePath? GuideNow()
    {
        // The first maps only: their search is quick enough for the game's thread.
        if (board?.mapDecoder is null || !board.IsPlaying || board.selected is not null || _glide is not null || board.CurrentMap > 3)
        {
            return null;
        }

        // Worked out once per board as it stands (the solver allocates): not in every frame.
        if (!_guideSought)
        {
            _guideSought = true;
            MapDecoder d = board.mapDecoder;
            _guideMove = PipeSolver.NextMove((int[,])d.map.Clone(), d.columns, d.rows, board.tileBehaviours);
        }

        if (_guideMove is not PipeMove m)
        {
            return null;
        }

        return board.CellOnCanvas(m.FromX, m.FromY) is { } from && board.CellOnCanvas(m.ToX, m.ToY) is { } to ? new GuidePath(from, to) : null;
    }

    private void OnTileMoved(int fromX, int fromY, int toX, int toY)
    {
        _guideSought = false;
        _boardChanges++;
        if (!_undoing)
        {
            guide?.Done();
            _undo.Push(new PipeMove(fromX, fromY, toX, toY));
            Moves++;
            Cue(SlideClip);
        }

        if (_hintShown)
        {
            ClearHint();
        }
    }

    /// <summary>
    /// Stars and best moves are stored with the win itself (its one commit), not when the panel
    /// opens after the win animation: a kill during the animation keeps what the player earned.
    /// </summary>
    private void OnWon()
    {
        if (board is null)
        {
            return;
        }

        int map = board.CurrentMap;
        _wonStars = StarsFor(Moves, Par, HintsUsed);
        int best = Engine.Store.GetInt(BestKey(map));
        _wonNewBest = best > 0 && Moves < best;
        if (best <= 0 || Moves < best)
        {
            Engine.Store.SetInt(BestKey(map), Moves);
        }

        if (_wonStars > Engine.Store.GetInt(StarsKey(map)))
        {
            Engine.Store.SetInt(StarsKey(map), _wonStars);
        }
    }

    private void OnWinPanelShown()
    {
        if (board is null)
        {
            return;
        }

        for (int i = 0; i < winStars.Length; i++)
        {
            winStars[i].Picture = i < _wonStars ? "starGold" : "starGrey";
        }

        _starsToRing = _wonStars;
        _starsRung = 0;
        _starClock = 0f;

        if (winMovesText is not null)
        {
            string line = "Moves " + TextCache.Number(Moves) + (Par > 0 ? "  ·  Par " + TextCache.Number(Par) : "");
            winMovesText.Text = _wonNewBest ? line + "  ·  New best!" : line;
        }
    }

    private void LoadPars()
    {
        string? text = Engine.Resources.LoadText("PipeLevels/levels");
        if (text is null)
        {
            return;
        }

        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            string[] parts = line.Split([',', ' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 3
                && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int map)
                && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int par))
            {
                _pars[map] = par;
            }
        }
    }
}
