using System.Collections;
using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Input;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;
using Quartet.Platform.Timing;

namespace Quartet.Golf;

/// <summary>
/// The ball: decides when it lies still, aims by dragging anywhere (or with the arrow keys) and
/// strikes on release (or Space), counts the strokes left, lets the wind push it while it flies, and
/// reports when the strokes are used up.
/// </summary>
public sealed class PlayerController : Component
{
    private readonly StrokeCounter _strokes = new(0);
    private readonly StillTest _still = new();
    private readonly WaitForSeconds _half = new(0.5f);
    private Action _disableTrail = null!;
    private Action<float> _onStep = null!;
    private PhysicsWorld2D? _physics;
    private GroundManager? _grounds;
    private bool _subscribed;
    private bool _hitCountRunning;
    private bool _keyboardAim;
    private Vector3 _strokeStart;
    private bool _hasStrokeStart;
    private bool _started;
    private long _cancelFrame = -1;
    private Action<float> _onTouched = null!;
    private Vector3 _lastFramePosition;
    private double _backAt = double.NaN;
    private Vector3 _backTo;
    private Action? _onBack;

    /// <summary>Raised once when the strokes are used up and the ball lies still.</summary>
    public static event Action PlayerDied = delegate { };

    public Vector3 lastPosition;
    public Vector3 newPosition;
    public bool trackMouse;
    public float force;
    public SceneObject? invisibleArrow;
    public SceneObject? arrow;
    public Rigidbody2D? myRB;
    public SceneObject? targetInArrow;
    public SceneObject? targetArrow;
    public bool canDrag = true;
    public Rgba isNotMoving;
    public Rgba isMoving;
    public float checkRate = 0.2f;
    public double startTime;
    public Vector3 currentPlayerPosition;
    public SceneObject? checkGround;
    public float checkGroundRadius;
    public int layer;
    public bool isGrounded;
    public CircleCollider2D? cCollider;
    public bool checkTwo;
    public bool canHit = true;
    public bool isHoldingMouse;
    public TrailRenderer? trailRender;
    public float timeTrail;

    /// <summary>The ball has left the view and is about to be put back: no strike meanwhile.</summary>
    public bool leaving => !double.IsNaN(_backAt);

    /// <summary>Longest drag that still adds strength, in world units.</summary>
    public float maxDrag = 5f;

    /// <summary>Slowing of a rolling ball in units/s² (the grass's rolling resistance): it stops on gentle slopes.</summary>
    public float rollingResistance = 1.2f;

    /// <summary>Share of its speed a rolling ball loses per second on top of that.</summary>
    public float rollingDrag = 0.5f;

    /// <summary>Keyboard aim: the shot's direction in degrees and its drag length.</summary>
    public float aimAngle = 45f;

    public float aimPower = 2.5f;

    public ShotPreview? preview;

    /// <summary>Arrow colour at full power: the drag adds no more strength past it.</summary>
    public Rgba fullPower = new(255, 176, 60);

    /// <summary>A drag let go this close to the ball, in world units, is called off.</summary>
    public float cancelRadius = 0.45f;

    /// <summary>A drag shorter than this, in world units, is called off (a click is not a shot).</summary>
    public float minDrag = 0.15f;

    /// <summary>Strokes left; the terrain adds to it at each hole.</summary>
    public int hitcount
    {
        get => _strokes.Left;
        set => _strokes.Left = value;
    }

    public float BallRadius => (cCollider ?? GetComponent<CircleCollider2D>())?.Radius ?? 0f;

    /// <summary>Seconds a ball may keep moving before it is taken as still.</summary>
    public float MaxRollSeconds
    {
        get => _still.MaxMovingSeconds;
        set => _still.MaxMovingSeconds = value;
    }

    /// <summary>Strikes taken in this scene (for the displays).</summary>
    public int StrikeCount { get; private set; }

    /// <summary>Where the ball is, in world units.</summary>
    public Vector3 BallPosition => Transform.Position;

    /// <summary>Ground contacts begun since the last strike.</summary>
    public int TouchesSinceStrike { get; private set; }

    /// <summary>Game time of the first ground contact after the last strike; NaN before it.</summary>
    public double FirstTouchTime { get; private set; } = double.NaN;

    /// <summary>Game time of the last frame in which the ball moved.</summary>
    public double LastMoveTime { get; private set; }

    /// <summary>How long the ball went on moving after its first ground contact since the last strike.</summary>
    public float RollSecondsAfterTouch => double.IsNaN(FirstTouchTime) ? 0f : (float)Math.Max(0, LastMoveTime - FirstTouchTime);

    /// <summary>Speed into the ground of the contacts begun since the last frame; 0 when none.</summary>
    public float PendingImpact { get; private set; }

    /// <summary>Shots called off (dragged back onto the ball, right button or Escape while dragging).</summary>
    public int CancelCount { get; private set; }

    /// <summary>The back key belongs to the shot this frame: it calls off a drag rather than pausing.</summary>
    public bool TakesBackKey => trackMouse || _cancelFrame == Clock.FrameCount;

    /// <summary>Whether letting go now would call the shot off.</summary>
    public bool WouldCancel
    {
        get
        {
            Vector3 ball = Transform.Position;
            float drag = new Vector2(newPosition.X - lastPosition.X, newPosition.Y - lastPosition.Y).Length();
            float toBall = new Vector2(newPosition.X - ball.X, newPosition.Y - ball.Y).Length();
            return drag < minDrag || toBall <= cancelRadius;
        }
    }

    public static PlayerController? Of(SceneObject? o) => o?.GetComponent<PlayerController>();

    protected override void Awake()
    {
        _disableTrail = DisableTrail;
        _onStep = OnPhysicsStep;
        _onTouched = OnTouched;
    }

    protected override void OnEnable()
    {
        trailRender = GetComponent<TrailRenderer>();
        if (trailRender is not null && timeTrail == 0f)
        {
            timeTrail = trailRender.Time;
        }

        PlaneGen1.Subscribe(_disableTrail);
        PlaneGen2.Subscribe(_disableTrail);
        Subscribe();
    }

    protected override void OnDisable()
    {
        PlaneGen1.Unsubscribe(_disableTrail);
        PlaneGen2.Unsubscribe(_disableTrail);
        if (_subscribed && _physics is not null)
        {
            _physics.BeforeStep -= _onStep;
        }

        _subscribed = false;
        trackMouse = false;
        preview?.Hide();
    }

    protected override void Start()
    {
        GameManager? s = GameManager.For(SceneObject.Scene);
        if (s is not null)
        {
            checkGround = s.checkGround;
            checkGroundRadius = s.checkGroundRadius;
            layer = s.groundLayer;
            invisibleArrow = s.inviArrow;
            arrow = s.dragArrow;
            targetArrow = s.targetArrow;
            targetInArrow = s.targetInArrow;
            hitcount = s.numberOfStroke;
            force = s.force;
            isMoving = s.isMoving;
            isNotMoving = s.isNotMoving;
            checkRate = s.checkRate;
        }

        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, 5f);
        startTime = Clock.Time;
        myRB = GetComponent<Rigidbody2D>();
        if (myRB is not null)
        {
            myRB.Touched += _onTouched;
        }

        arrow?.SetActive(false);
        cCollider = GetComponent<CircleCollider2D>();
        if (cCollider is not null && s is not null)
        {
            cCollider.SharedMaterial ??= new PhysicsMaterial2D();
            cCollider.SharedMaterial.Friction = s.friction;
            cCollider.SharedMaterial.Bounciness = s.bounciness;
        }

        _still.Reset(new Vector2(p.X, p.Y), Clock.Time);
        _started = true;
        Subscribe();
    }

    protected override void Update()
    {
        if (leaving && Clock.Time >= _backAt)
        {
            _backAt = double.NaN;
            _onBack?.Invoke();
            PutBack(_backTo);
        }

        Vector3 at = Transform.Position;
        if (Vector3.DistanceSquared(at, _lastFramePosition) > 1e-8f)
        {
            LastMoveTime = Clock.Time;
            _lastFramePosition = at;
        }

        CheckObjectMoving();
        if (_strokes.IsOut(canDrag) && !_hitCountRunning)
        {
            StartRoutine(CheckHitCount());
        }

        MouseInput();
        KeyboardInput();
        if (isHoldingMouse && Input.PointerReleased)
        {
            isHoldingMouse = false;
        }

        if (ViewMoving)
        {
            arrow?.SetActive(false);
            preview?.Hide();
        }
    }

    public void Die() => PlayerDied();

    public void DisableTrail() => StartRoutine(ClearTrail());

    /// <summary>Where the stroke now being played began; a ball that leaves the world goes back there.</summary>
    public void StrokeBeganAt(Vector3 place)
    {
        _strokeStart = place;
        _hasStrokeStart = true;
    }

    /// <summary>
    /// The ball has left the view: it is put back where its stroke began (else at the fallback) after
    /// the given seconds, with the callback run just before; no strike meanwhile. The ball keeps the
    /// time itself, so it comes back whatever happens to the piece that saw it go.
    /// </summary>
    public void GoneOut(Vector3 fallback, float seconds, Action? beforeBack)
    {
        if (leaving)
        {
            return;
        }

        _backAt = Clock.Time + seconds;
        _backTo = fallback;
        _onBack = beforeBack;
    }

    /// <summary>Drops a put-back still to come (the ball found its way into the hole first).</summary>
    public void StayIn() => _backAt = double.NaN;

    /// <summary>Puts the ball back where its stroke began (else at the fallback) at rest; the stroke stays spent.</summary>
    public void PutBack(Vector3 fallback)
    {
        Vector3 to = _hasStrokeStart ? _strokeStart : fallback;
        Transform.Position = to;
        myRB?.Halt();
        canDrag = false;
        _still.Reset(new Vector2(to.X, to.Y), Clock.Time);
    }

    /// <summary>Strikes with a drag of the given direction (degrees, the way the ball goes) and length, if a strike is allowed.</summary>
    public bool Strike(float angleDegrees, float dragLength)
    {
        float rad = angleDegrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        return StrikeAlong(dir, dragLength);
    }

    /// <summary>The velocity a strike gives the ball, for the preview and the search bot.</summary>
    public Vector2 LaunchVelocity(Vector2 dir, float dragLength)
    {
        float step = _physics?.StepSeconds ?? (1f / 60f);
        float mass = myRB?.Mass ?? 1f;
        return dir * force * MathF.Min(dragLength, maxDrag) * step / mass;
    }

    private bool ViewMoving => Engine.CurrentScene.MainCamera?.GetComponent<CameraFollow>()?.isMoving ?? false;

    private void Subscribe()
    {
        if (_subscribed || !_started)
        {
            return;
        }

        _physics = PhysicsWorld2D.Of(Engine.CurrentScene);
        if (_physics is not null)
        {
            _physics.BeforeStep += _onStep;
            _subscribed = true;
        }
    }

    // Per physics step, so the wind and the rolling resistance act the same at any frame rate.
    private void OnPhysicsStep(float dt)
    {
        if (myRB is null || _physics is null)
        {
            return;
        }

        Vector3 p = Transform.Position;
        var foot = new Vector2(p.X, p.Y - BallRadius);
        checkGround?.Transform.SetPositionXY(foot);
        _grounds ??= Engine.CurrentScene.FindWithTag("GroundGenerator")?.GetComponent<GroundManager>();
        CupLip lip = _grounds?.CurrentLip() ?? CupLip.None;
        isGrounded = BallForces.Apply(_physics, myRB, foot, checkGroundRadius, layer, GameManager.For(SceneObject.Scene)?.windForce ?? 0f, rollingResistance, rollingDrag, dt, lip, BallRadius);
    }

    /// <summary>Takes the impacts gathered since the last frame (for the sounds).</summary>
    public float TakeImpact()
    {
        float speed = PendingImpact;
        PendingImpact = 0f;
        return speed;
    }

    private void OnTouched(float speed)
    {
        TouchesSinceStrike++;
        if (double.IsNaN(FirstTouchTime) && StrikeCount > 0)
        {
            FirstTouchTime = Clock.Time;
        }

        PendingImpact = MathF.Max(PendingImpact, MathF.Max(speed, 1e-3f));
    }

    private void CheckObjectMoving()
    {
        double now = Clock.Time;
        if (now <= startTime)
        {
            return;
        }

        Vector3 p = Transform.Position;
        bool still = _still.Sample(new Vector2(p.X, p.Y), now);
        if (_still.TimedOut)
        {
            myRB?.Halt();
        }

        bool moving = ViewMoving;
        canDrag = still && !moving;
        if (still && moving && Input.PointerHeld)
        {
            isHoldingMouse = true;
        }

        currentPlayerPosition = p;
        startTime = now + checkRate;
    }

    private void MouseInput()
    {
        if (isHoldingMouse)
        {
            return;
        }

        Camera? cam = Engine.CurrentScene.MainCamera;
        if (cam is null)
        {
            return;
        }

        if (Input.PointerPressed && !Input.PointerOverUi)
        {
            trackMouse = true;
            _keyboardAim = false;
            arrow?.SetActive(true);
            lastPosition = ToWorld(cam, Input.PointerPosition);
            invisibleArrow?.Transform.SetPositionXY(Transform.Position);
            arrow?.Transform.SetPositionXY(lastPosition);
        }

        if (trackMouse && (Input.SecondaryPressed || Input.BackPressed))
        {
            Cancel();
        }

        if (Input.PointerReleased && trackMouse)
        {
            trackMouse = false;
            newPosition = ToWorld(cam, Input.PointerPosition);
            if (WouldCancel)
            {
                Cancel();
            }
            else
            {
                Release();
            }
        }

        if (trackMouse)
        {
            newPosition = ToWorld(cam, Input.PointerPosition);
            ShowAim();
        }
    }

    private void KeyboardInput()
    {
        if (trackMouse || isHoldingMouse)
        {
            return;
        }

        float dt = Clock.DeltaTime;
        bool turned = false;
        if (Input.GetKey(Key.Left))
        {
            aimAngle += 60f * dt;
            turned = true;
        }

        if (Input.GetKey(Key.Right))
        {
            aimAngle -= 60f * dt;
            turned = true;
        }

        if (Input.GetKey(Key.Up))
        {
            aimPower += 2f * dt;
            turned = true;
        }

        if (Input.GetKey(Key.Down))
        {
            aimPower -= 2f * dt;
            turned = true;
        }

        aimAngle = Math.Clamp(aimAngle, -10f, 190f);
        aimPower = Math.Clamp(aimPower, 0.2f, maxDrag);
        if (turned)
        {
            _keyboardAim = true;
            arrow?.SetActive(true);
        }

        if (!_keyboardAim)
        {
            return;
        }

        // The keyboard aims as a drag from the ball, backwards from the shot.
        float rad = aimAngle * MathF.PI / 180f;
        lastPosition = Transform.Position;
        newPosition = lastPosition - (new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0) * aimPower);
        ShowAim();
        // Drawn from the ball the arrow would run off a near edge: it is drawn shifted into view.
        arrow?.Transform.SetPositionXY(KeepInView(lastPosition, newPosition - lastPosition));
        if (Input.GetKeyDown(Key.Space))
        {
            _keyboardAim = false;
            Release();
        }
    }

    /// <summary>Where to draw an arrow that starts at a point and runs along a drag so that all of it shows.</summary>
    private Vector3 KeepInView(Vector3 start, Vector3 drag)
    {
        Camera? cam = Engine.CurrentScene.MainCamera;
        float length = MathF.Min(new Vector2(drag.X, drag.Y).Length(), maxDrag);
        if (cam is null || length <= 0f)
        {
            return start;
        }

        const float Margin = 0.3f, Head = 0.45f;
        Vector2 dir = Vector2.Normalize(new Vector2(drag.X, drag.Y));
        Vector2 a = new(start.X, start.Y), b = a + (dir * (length + Head));
        Vector3 c = cam.Transform.Position;
        float halfW = cam.OrthographicSize * cam.Aspect, halfH = cam.OrthographicSize;
        Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
        float dx = Shift(min.X, max.X, c.X - halfW + Margin, c.X + halfW - Margin);
        float dy = Shift(min.Y, max.Y, c.Y - halfH + Margin, c.Y + halfH - Margin);
        return new Vector3(start.X + dx, start.Y + dy, start.Z);
    }

    private static float Shift(float low, float high, float from, float to) =>
        low < from ? from - low : high > to ? to - high : 0f;

    private void ShowAim()
    {
        Vector3 ball = Transform.Position;
        Vector2 drag = new(newPosition.X - lastPosition.X, newPosition.Y - lastPosition.Y);
        float angle = MathF.Atan2(drag.Y, drag.X) * 57.29578f;
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        if (invisibleArrow is not null)
        {
            invisibleArrow.Transform.Rotation = turn;
            invisibleArrow.Transform.SetPositionXY(ball);
        }

        float length = MathF.Min(drag.Length(), maxDrag);
        bool ready = canDrag && hitcount >= 1;
        bool off = trackMouse && WouldCancel;
        Rgba colour = !ready || off ? isNotMoving : drag.Length() >= maxDrag ? fullPower : isMoving;
        if (arrow is not null)
        {
            arrow.Transform.Rotation = turn;
            Transform? body = arrow.Transform.Find("Body");
            Transform? head = arrow.Transform.Find("Head");
            if (body is not null)
            {
                body.LocalScale = new Vector3(length, body.LocalScale.Y, 1f);
                Tint(body, colour);
            }

            if (head is not null)
            {
                if (targetArrow is not null)
                {
                    head.Position = targetArrow.Transform.Position;
                }

                Tint(head, colour);
            }
        }

        if (off)
        {
            preview?.Hide();
        }
        else if (preview is not null && myRB is not null && _physics is not null)
        {
            Vector2 dir = StrikeDirection();
            Vector2 wind = new(-(GameManager.For(SceneObject.Scene)?.windForce ?? 0f) / myRB.Mass, 0f);
            // A hair smaller than the ball, so the ground it lies on does not count as the first touch.
            preview.Show(new Vector2(ball.X, ball.Y), LaunchVelocity(dir, length), _physics.Gravity + wind, ready ? preview.ink : isNotMoving, _physics, layer, BallRadius * 0.95f);
        }
    }

    /// <summary>Calls the drag off: no stroke, the arrow and the preview go.</summary>
    private void Cancel()
    {
        trackMouse = false;
        _cancelFrame = Clock.FrameCount;
        CancelCount++;
        arrow?.SetActive(false);
        preview?.Hide();
    }

    private void Release()
    {
        Vector2 drag = new(newPosition.X - lastPosition.X, newPosition.Y - lastPosition.Y);
        StrikeAlong(StrikeDirection(), drag.Length());
        arrow?.SetActive(false);
        preview?.Hide();
    }

    private bool StrikeAlong(Vector2 dir, float dragLength)
    {
        if (myRB is null || leaving || !_strokes.TryStrike(canDrag, canHit))
        {
            return false;
        }

        Vector3 p = Transform.Position;
        StrokeBeganAt(p);
        myRB.AddForce(dir * force * MathF.Min(dragLength, maxDrag));
        StrikeCount++;
        TouchesSinceStrike = 0;
        FirstTouchTime = double.NaN;
        // The ball is on its way: no second strike before the still test has seen it stop again.
        canDrag = false;
        startTime = Clock.Time + checkRate;
        _still.Reset(new Vector2(p.X, p.Y), Clock.Time);
        GameManager? s = GameManager.For(SceneObject.Scene);
        s?.soundManager?.PlaySound(s.soundManager.HitSound, isSpecial: false, autoScaleVolume: true, maxVolumeScale: 1f);
        return true;
    }

    private Vector2 StrikeDirection()
    {
        Vector3 ball = Transform.Position;
        Vector3 target = targetInArrow?.Transform.Position ?? ball;
        Vector2 d = new(target.X - ball.X, target.Y - ball.Y);
        return d.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(d);
    }

    private static void Tint(Transform t, Rgba colour)
    {
        SpriteRenderer? sprite = t.SceneObject.GetComponent<SpriteRenderer>();
        if (sprite is not null)
        {
            sprite.Color = colour;
        }
    }

    private static Vector3 ToWorld(Camera cam, Vector2 screen)
    {
        Vector3 w = cam.ScreenToWorld(new Vector3(screen, 10f));
        return new Vector3(w.X, w.Y, 5f);
    }

    private IEnumerator CheckHitCount()
    {
        _hitCountRunning = true;
        yield return _half;
        if (!canDrag)
        {
            _hitCountRunning = false;
            yield break;
        }

        yield return _half;
        _hitCountRunning = false;
        if (hitcount == 0 && !checkTwo)
        {
            checkTwo = true;
            Die();
        }
    }

    private IEnumerator ClearTrail()
    {
        if (trailRender is null)
        {
            yield break;
        }

        trailRender.Time = 0f;
        yield return new WaitForSeconds(timeTrail + 0.03f);
        trailRender.Time = timeTrail;
    }
}
