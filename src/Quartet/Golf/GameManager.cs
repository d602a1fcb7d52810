using System.Collections;
using Quartet.Platform.Audio;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.Timing;
using Quartet.Shell;

namespace Quartet.Golf;

/// <summary>
/// The golf scene's manager: carries the golf settings that the ground, the ball and the camera read,
/// and runs the game's states — prepare, play, game over, restart by reloading the scene.
/// </summary>
public sealed class GameManager : Component
{
    // Ground.
    public int len = 10000;
    public float width = 100f;
    public int levelComplicated = 10;
    public float minSlope = -5f;
    public float maxSlope = 5f;
    public float holeWidth = 2f;
    public float holeHeight = 3f;
    public int complicatedOfHole = 5;
    public float startPointSize = 5f;
    public Rgba? spriteMaterial;
    public SceneObject? holeCheckPoint;
    public float checkPointBelow;
    public float minWindForce;
    public float maxWindForce;
    public float windForce;
    public int strokeAdd = 3;
    public float smoothTime = 2f;

    // Ball.
    public int numberOfStroke = 5;
    public float force = 200f;
    public float checkRate = 0.2f;
    public Rgba isMoving = Rgba.White;
    public Rgba isNotMoving = Rgba.Grey;
    public SceneObject? dragArrow;
    public SceneObject? inviArrow;
    public SceneObject? targetArrow;
    public SceneObject? targetInArrow;
    public SceneObject? checkGround;
    public float checkGroundRadius = 0.1f;
    public int groundLayer;
    public float friction = 0.03f;
    public float bounciness = 0.2f;

    // View.
    public float distanceBottoCam = 15f;
    public float bodyXscale = 0.2f;

    // The manager's own.
    public int targetFrameRate = 30;
    public float ratioWithWindForce = 1f;
    public float minFallingSpeed = -20f;
    public float maxFallingSpeed = 5f;
    public PlayerController? playerController;
    public ParticleEffect? fallingEffect;
    public float curWindForce;

    /// <summary>Strokes at the start and for each hole in the hard game.</summary>
    public int hardNumberOfStroke = 3;

    public int hardStrokeAdd = 2;

    /// <summary>Music and the game-over cue; none plays nothing.</summary>
    public SoundManager? soundManager;

    private GameState _gameState = GameState.Prepare;
    private TerrainShape? _spec;

    public static GameManager? Instance { get; private set; }

    /// <summary>The manager of a scene: the live instance when it belongs there, else the scene's own (another scene may hold the instance for a moment).</summary>
    public static GameManager? For(Scene scene) =>
        Instance is { IsDestroyed: false } live && live.SceneObject.Scene == scene ? live : scene.FindComponent<GameManager>();

    /// <summary>(new state, old state) on every change of <see cref="GameState"/>.</summary>
    public static event Action<GameState, GameState> GameStateChanged = delegate { };

    /// <summary>Set by a restart: the next scene start begins play at once.</summary>
    public static bool isRestart;

    /// <summary>The hard game was chosen: fewer strokes at the start and for each hole. Kept across a restart.</summary>
    public static bool hardMode;

    public static int GameCount { get; private set; }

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

    /// <summary>The ground numbers as one record, made again only when a setting changed.</summary>
    public TerrainShape Shape
    {
        get
        {
            var now = new TerrainShape(levelComplicated, complicatedOfHole, width, len, holeWidth, holeHeight, minSlope, maxSlope, minWindForce, maxWindForce);
            if (_spec is null || _spec != now)
            {
                _spec = now;
            }

            return _spec;
        }
    }

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } older && older != this)
        {
            older.SceneObject.Destroy();
        }

        Instance = this;
    }

    protected override void OnEnable() => PlayerController.PlayerDied += PlayerController_PlayerDied;

    protected override void OnDisable() => PlayerController.PlayerDied -= PlayerController_PlayerDied;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        Clock.FixedStep = 1f / Math.Max(1, targetFrameRate);
        PrepareGame();
        if (fallingEffect is not null)
        {
            fallingEffect.VelocityYMin = minFallingSpeed;
            fallingEffect.VelocityYMax = maxFallingSpeed;
        }
    }

    protected override void Update() => UpdateEffect();

    public void PrepareGame()
    {
        GameState = GameState.Prepare;
        SetBall(false);
        if (isRestart)
        {
            isRestart = false;
            StartGame();
        }
    }

    public void StartGame()
    {
        if (hardMode)
        {
            numberOfStroke = hardNumberOfStroke;
            strokeAdd = hardStrokeAdd;
        }

        GameState = GameState.Playing;
        soundManager?.PlayMusic();
        SetBall(true);
    }

    public void GameOver()
    {
        soundManager?.StopMusic();
        soundManager?.PlaySound(soundManager.GameOverSound, isSpecial: true, autoScaleVolume: true, maxVolumeScale: 1f);
        GameState = GameState.GameOver;
        GameCount++;
        SetBall(false);
    }

    public void RestartGame(float delay)
    {
        isRestart = true;
        GameCount++;
        StartRoutine(Reload(delay));
    }

    /// <summary>The falling particles drift the way the wind pushes the ball.</summary>
    public void UpdateEffect()
    {
        if (windForce == curWindForce)
        {
            return;
        }

        float x = -(windForce * ratioWithWindForce);
        if (fallingEffect is not null)
        {
            if (windForce * ratioWithWindForce == 0f)
            {
                fallingEffect.VelocityYMin = minFallingSpeed;
                fallingEffect.VelocityYMax = minFallingSpeed * 0.5f;
            }
            else
            {
                fallingEffect.VelocityYMin = minFallingSpeed;
                fallingEffect.VelocityYMax = maxFallingSpeed;
            }

            fallingEffect.VelocityX = x;
        }

        curWindForce = windForce;
    }

    private void PlayerController_PlayerDied() => GameOver();

    private void SetBall(bool on)
    {
        PlayerController? ball = Engine.CurrentScene.FindWithTag("Player")?.GetComponent<PlayerController>();
        if (ball is not null)
        {
            ball.Enabled = on;
        }

        dragArrow?.SetActive(false);
    }

    private IEnumerator Reload(float delay)
    {
        yield return new WaitForSeconds(delay);
        Engine.LoadScene(SceneObject.Scene.Name);
    }
}
