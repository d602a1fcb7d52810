using Quartet.Platform.Audio;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;

namespace Quartet.Golf;

/// <summary>
/// The ball's sounds from its physics contacts: a landing or bounce as loud as the impact was hard, a
/// rustle repeated while it rolls, louder the faster, and the drop into the cup once per hole.
/// </summary>
public sealed class BallSounds : Component
{
    public SoundClip land = new("golfLand");
    public SoundClip roll = new("golfRoll");
    public SoundClip cup = new("golfCup");

    /// <summary>Impacts softer than this, in units/s into the ground, make no sound.</summary>
    public float quietestImpact = 0.6f;

    /// <summary>An impact this hard plays at full volume.</summary>
    public float loudestImpact = 7f;

    /// <summary>Rolling slower than this is silent.</summary>
    public float quietestRoll = 0.4f;

    public float rollGap = 0.27f;

    private PlayerController? _ball;
    private Rigidbody2D? _body;
    private GroundManager? _grounds;
    private double _nextRoll;
    private bool _inCup;

    /// <summary>Cues played, by kind (for tests).</summary>
    public int Lands { get; private set; }

    public int Rolls { get; private set; }

    public int CupDrops { get; private set; }

    protected override void Start()
    {
        _ball = GetComponent<PlayerController>();
        _body = GetComponent<Rigidbody2D>();
    }

    protected override void Update()
    {
        if (_ball is null || _body is null)
        {
            return;
        }

        float impact = _ball.TakeImpact();
        if (impact >= quietestImpact)
        {
            Play(land, Math.Clamp(impact / loudestImpact, 0.15f, 1f));
            Lands++;
        }

        float speed = _body.Velocity.Length();
        if (_body.Touching && speed >= quietestRoll && Clock.Time >= _nextRoll)
        {
            _nextRoll = Clock.Time + rollGap;
            Play(roll, Math.Clamp(speed / 6f, 0.1f, 0.8f));
            Rolls++;
        }

        _grounds ??= Engine.CurrentScene.FindWithTag("GroundGenerator")?.GetComponent<GroundManager>();
        CupLip lip = _grounds?.CurrentLip() ?? CupLip.None;
        var p = Transform.Position;
        bool inCup = lip.Exists && p.X > lip.LeftX && p.X < lip.RightX && p.Y < lip.RimY;
        if (inCup && !_inCup)
        {
            Play(cup, 1f);
            CupDrops++;
        }

        _inCup = inCup;
    }

    private void Play(SoundClip clip, float volume)
    {
        SoundManager? sound = GameManager.For(SceneObject.Scene)?.soundManager;
        sound?.PlaySound(clip, isSpecial: false, autoScaleVolume: true, maxVolumeScale: volume);
    }
}
