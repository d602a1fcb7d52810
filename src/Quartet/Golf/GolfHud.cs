using System.Globalization;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Services;
using Quartet.Shell;

namespace Quartet.Golf;

/// <summary>
/// The golf screens: strokes left, holes this game and the best game, the wind; the start and
/// game-over panels; the back key (pause in play, else back to the menu).
/// </summary>
public sealed class GolfHud : Component
{
    public const string BestKey = "golfBest";

    /// <summary>The best game of the hard choice, kept apart.</summary>
    public const string HardBestKey = "golfBestHard";

    public UiLabel? strokesText;
    public UiLabel? holesText;
    public UiLabel? bestText;
    public UiLabel? windText;
    public SceneObject? startPanel;
    public UiLabel? startBestText;
    public SceneObject? gameOverPanel;
    public UiLabel? finalHolesText;
    public UiLabel? finalBestText;
    public UiLabel? finalStrokesText;
    public SceneObject? tint;
    public UiButton? pauseButton;
    public Pause? pause;
    public ShowPanels? panels;
    public PlayerController? ball;

    private Action _hole = null!;
    private Action<GameState, GameState> _state = null!;
    private int _shownStrokes = -1;
    private int _shownHoles = -1;
    private int _shownBest = -1;
    private float _shownWind = float.NaN;

    /// <summary>Holes completed in this game.</summary>
    public int Holes { get; private set; }

    public int Best { get; private set; }

    protected override void Awake()
    {
        _hole = OnHole;
        _state = OnState;
    }

    protected override void OnEnable()
    {
        GroundPiece.HoleCompleted += _hole;
        GameManager.GameStateChanged += _state;
    }

    protected override void OnDisable()
    {
        GroundPiece.HoleCompleted -= _hole;
        GameManager.GameStateChanged -= _state;
    }

    protected override void Start()
    {
        Best = ReadBest(GameManager.hardMode ? HardBestKey : BestKey);
        if (startBestText is not null)
        {
            int normal = ReadBest(BestKey), hard = ReadBest(HardBestKey);
            startBestText.Text = normal > 0 || hard > 0
                ? "Best " + TextCache.Number(normal) + (normal == 1 ? " hole" : " holes") + (hard > 0 ? "  ·  hard " + TextCache.Number(hard) : "")
                : "Sink the ball, win strokes";
        }

        bool playing = GameManager.For(SceneObject.Scene)?.GameState == GameState.Playing;
        startPanel?.SetActive(!playing);
        tint?.SetActive(!playing);
        Refresh();
    }

    protected override void Update()
    {
        Refresh();
        // Escape during a drag calls the shot off; the ball handles that.
        if (!Input.BackPressed || ball is { Enabled: true, TakesBackKey: true })
        {
            return;
        }

        // While the last ball still falls (the game-over panel on its way) the key does nothing.
        GameManager? gm = GameManager.For(SceneObject.Scene);
        if (pause is { isPaused: true })
        {
            pause.UnPause();
        }
        else if (gm?.GameState == GameState.Playing)
        {
            pause?.DoPause();
        }
        else if (gm?.GameState != GameState.PreGameOver)
        {
            panels?.MoveToMainMenu();
        }
    }

    /// <summary>The play button of the start panel.</summary>
    public void Play() => Begin(hard: false);

    /// <summary>The hard button of the start panel: fewer strokes at the start and for each hole, a best of its own.</summary>
    public void PlayHard() => Begin(hard: true);

    private void Begin(bool hard)
    {
        GameManager.hardMode = hard;
        Best = ReadBest(hard ? HardBestKey : BestKey);
        startPanel?.SetActive(false);
        tint?.SetActive(false);
        GameManager.For(SceneObject.Scene)?.StartGame();
    }

    /// <summary>"Play again": a new game on fresh ground.</summary>
    public void PlayAgain()
    {
        gameOverPanel?.SetActive(false);
        GameManager.For(SceneObject.Scene)?.RestartGame(0.3f);
    }

    private void OnHole()
    {
        Holes++;
        if (Holes > Best)
        {
            Best = Holes;
            Engine.Store.SetString(GameManager.hardMode ? HardBestKey : BestKey, Best.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void OnState(GameState now, GameState before)
    {
        if (now != GameState.GameOver)
        {
            return;
        }

        if (finalHolesText is not null)
        {
            finalHolesText.Text = TextCache.Number(Holes);
        }

        if (finalBestText is not null)
        {
            finalBestText.Text = TextCache.Number(Best);
        }

        if (finalStrokesText is not null)
        {
            finalStrokesText.Text = TextCache.Number(ball?.StrikeCount ?? 0);
        }

        tint?.SetActive(true);
        gameOverPanel?.SetActive(true);
    }

    private int ReadBest(string key)
    {
        string text = Engine.Store.GetString(key);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int best) && best > 0 ? best : 0;
    }

    private void Refresh()
    {
        // Before play the ball has not taken its strokes yet: show the ones the game will give.
        GameManager? gm = GameManager.For(SceneObject.Scene);
        int strokes = gm is { GameState: GameState.Prepare } ? gm.numberOfStroke : ball?.hitcount ?? 0;
        if (strokes != _shownStrokes && strokesText is not null)
        {
            _shownStrokes = strokes;
            strokesText.Text = TextCache.Number(Math.Max(0, strokes));
        }

        if (Holes != _shownHoles && holesText is not null)
        {
            _shownHoles = Holes;
            holesText.Text = TextCache.Number(Holes);
        }

        if (Best != _shownBest && bestText is not null)
        {
            _shownBest = Best;
            bestText.Text = TextCache.Number(Best);
        }

        float wind = gm?.windForce ?? 0f;
        if (wind != _shownWind && windText is not null)
        {
            _shownWind = wind;
            windText.Text = WindWords(wind);
        }
    }

    /// <summary>The wind as the player reads it: calm, or its strength and the way it blows.</summary>
    public static string WindWords(float wind)
    {
        if (wind == 0f)
        {
            return "calm";
        }

        // A positive wind pushes the ball to the left.
        string strength = MathF.Abs(wind).ToString("0.0", CultureInfo.InvariantCulture);
        return wind > 0f ? "← " + strength : strength + " →";
    }
}
