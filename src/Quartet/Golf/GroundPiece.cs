using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;
using Quartet.Services;

namespace Quartet.Golf;

/// <summary>
/// One of the two leapfrogging ground pieces: generates its surface with one hole, puts the ball back
/// when it leaves the view, and runs the hand-over when the ball lies still in its hole.
/// </summary>
public abstract class GroundPiece : Component
{
    /// <summary>Regenerations tried when the collider of a new surface cannot be made.</summary>
    public const int MaxTries = 4;

    public float ratio;
    public Vector3 playerStartPos;
    public bool isCheck;
    public int middlePoint;
    public int startHolePoint;
    public int endHolePoint;
    public int endPoint;
    public Vector3 a;

    public SceneObject? player;
    public SceneObject? otherObject;
    public PlaneGen3? ground3;
    public GroundManager? groundManager;
    public MeshRenderer? mesh;
    public PolygonCollider2D? polygonCollider;

    /// <summary>The lighter strip along the top surface, if the scene gave the piece one.</summary>
    public MeshRenderer? lip;

    /// <summary>The draws of this piece; none uses the engine's.</summary>
    public IGolfRandom? random;

    /// <summary>The messages for a ball gone past the right edge, and gone any other way.</summary>
    public const string LeftRight = "Too long!";

    public const string LeftOther = "Out!";

    /// <summary>Seconds a ball that left the view stays gone before it is put back.</summary>
    public float outSeconds = 0.9f;

    private int _playerMask;
    private Action? _raiseReset;

    /// <summary>The piece's vertex list and hole indices.</summary>
    public TerrainPiece Piece { get; private set; } = new(0);

    public Vector3[] vertices => Piece.Vertices;

    /// <summary>1 for ground 1, 2 for ground 2.</summary>
    public abstract int Number { get; }

    public abstract GroundPiece? Other { get; }

    protected GameManager Settings => GameManager.For(SceneObject.Scene)!;

    protected override void Start()
    {
        GameManager settings = Settings;
        TerrainShape shape = settings.Shape;
        ratio = shape.Ratio;
        Piece = new TerrainPiece(shape.VertexCount);
        player = Engine.CurrentScene.FindWithTag("Player");
        mesh = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        polygonCollider = GetComponent<PolygonCollider2D>() ?? SceneObject.AddComponent<PolygonCollider2D>();
        groundManager = Engine.CurrentScene.FindWithTag("GroundGenerator")?.GetComponent<GroundManager>();
        _playerMask = Layers.Mask("Player");
        _raiseReset = RaiseReset;
        SetUp(settings, shape);
    }

    /// <summary>The first generation at scene start.</summary>
    protected abstract void SetUp(GameManager settings, TerrainShape shape);

    protected abstract void RaiseReset();

    /// <summary>Regenerates the piece with its first two top vertices at the given local points.</summary>
    public void Generate(Vector3 vertices0, Vector3 vertices1)
    {
        GameManager settings = Settings;
        TerrainShape shape = settings.Shape;
        IGolfRandom random = this.random ?? new GameRandomSource(Engine.Random);
        for (int attempt = 1; ; attempt++)
        {
            settings.windForce = TerrainGenerator.DrawWind(shape, random);
            TerrainGenerator.Generate(shape, random, vertices0, vertices1, Other?.Piece, Piece);
            if (Apply(shape) || attempt >= MaxTries)
            {
                break;
            }

            Engine.Log.Warn($"ground {Number}: the collider of a new surface could not be made; generating it again");
        }

        MoveHoleMarker(settings);
        GetPlayerPosition(vertices0, vertices1);
        if (settings.spriteMaterial is { } colour && mesh is not null)
        {
            mesh.Color = colour;
        }
    }

    /// <summary>The first generation: ground 2's draws the wind and marks its hole; ground 1's shape has neither.</summary>
    public void GenerateFirst(Vector3 vertices0, Vector3 vertices1)
    {
        GameManager settings = Settings;
        TerrainShape shape = settings.Shape;
        IGolfRandom random = this.random ?? new GameRandomSource(Engine.Random);
        for (int attempt = 1; ; attempt++)
        {
            if (Number == 2)
            {
                settings.windForce = TerrainGenerator.DrawWind(shape, random);
                TerrainGenerator.Generate(shape, random, vertices0, vertices1, null, Piece);
            }
            else
            {
                TerrainGenerator.GenerateFirst(shape, random, vertices0, vertices1, Piece);
            }

            if (Apply(shape) || attempt >= MaxTries)
            {
                break;
            }

            Engine.Log.Warn($"ground {Number}: the collider of a new surface could not be made; generating it again");
        }

        if (Number == 2)
        {
            MoveHoleMarker(settings);
        }

        if (settings.spriteMaterial is { } colour && mesh is not null)
        {
            mesh.Color = colour;
        }
    }

    /// <summary>Puts the ball between two local points at the first one's height, and remembers the place.</summary>
    public void GetPlayerPosition(Vector3 start, Vector3 end)
    {
        Vector3 ws = Transform.TransformPoint(start), we = Transform.TransformPoint(end);
        float lift = PlayerController.Of(player)?.BallRadius ?? 0f;
        playerStartPos = new Vector3((ws.X + we.X) * 0.5f, ws.Y + lift, 5f);
        if (player is not null)
        {
            player.Transform.Position = playerStartPos;
            player.GetComponent<Rigidbody2D>()?.Halt();
            PlayerController.Of(player)?.StrokeBeganAt(playerStartPos);
        }
    }

    /// <summary>Levels the finished hole in the drawn surface; the collider keeps it.</summary>
    public void ChangeVertex()
    {
        TerrainGenerator.FillHole(Piece);
        if (mesh is not null)
        {
            mesh.Vertices = Piece.Vertices;
            mesh.Version++;
        }

        if (lip is not null)
        {
            GroundColours.BuildLip(lip, Piece.Vertices, Piece.EndPoint);
        }
    }

    public void GenerateG3() => ground3?.Generate();

    /// <summary>The opening of this piece's hole in world units.</summary>
    public CupLip Lip()
    {
        Vector3[] v = Piece.Vertices;
        if (v.Length == 0 || endHolePoint <= startHolePoint || endHolePoint >= v.Length)
        {
            return CupLip.None;
        }

        Vector3 left = Transform.TransformPoint(v[startHolePoint]), right = Transform.TransformPoint(v[endHolePoint]);
        return new CupLip(left.X, right.X, MathF.Max(left.Y, right.Y));
    }

    protected override void Update()
    {
        GroundManager? gm = groundManager;
        if (gm is null || gm.currentGround != Number || player is null)
        {
            return;
        }

        Camera? cam = Engine.CurrentScene.MainCamera;
        PlayerController? ball = PlayerController.Of(player);
        if (cam is not null && ball is not null)
        {
            Vector3 vp = cam.WorldToViewport(player.Transform.Position);
            if ((vp.X >= 1f || vp.X <= 0f || vp.Y < -0.25f) && !ball.leaving)
            {
                // The player sees it go and reads why before it comes back.
                ball.GoneOut(playerStartPos, outSeconds, _raiseReset);
                BallLeft?.Invoke(vp.X >= 1f ? LeftRight : LeftOther);
            }
        }

        PhysicsWorld2D? physics = PhysicsWorld2D.Of(Engine.CurrentScene);
        if (physics is null || ball is null)
        {
            return;
        }

        Vector3 from = Transform.TransformPoint(Piece.Vertices[middlePoint - 2]);
        Vector3 to = Transform.TransformPoint(Piece.Vertices[middlePoint + 2]);
        if (!physics.LineTest(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), _playerMask))
        {
            return;
        }

        ball.canHit = false;
        if (ball.canDrag && !isCheck)
        {
            HandOver(ball);
        }
    }

    private void HandOver(PlayerController ball)
    {
        // The hole's score and the bests it makes are saved in one commit.
        using IDisposable together = Engine.Store.WriteTogether();
        GameManager settings = Settings;
        TerrainShape shape = settings.Shape;
        GroundPiece other = Other!;
        CameraFollow? follow = Engine.CurrentScene.MainCamera?.GetComponent<CameraFollow>();
        if (follow is not null)
        {
            follow.isMoving = true;
        }

        isCheck = true;
        ball.StayIn();
        settings.soundManager?.PlaySound(settings.soundManager.WinSound, isSpecial: false, autoScaleVolume: true, maxVolumeScale: 1f);
        Engine.Services.Get<ScoreManager>()?.AddScore(1);
        other.Transform.Position = TerrainGenerator.NextPiecePosition(shape, Transform.Position, startHolePoint, other.Number == 2);
        Vector3 rim = Piece.Vertices[startHolePoint];
        other.Generate(new Vector3(other.a.X, rim.Y, 0), new Vector3(other.a.X + shape.HoleWidth, rim.Y, 0));
        follow?.Move();
        ChangeVertex();
        other.isCheck = false;
        if (groundManager is not null)
        {
            groundManager.currentGround = other.Number;
        }

        ball.hitcount += settings.strokeAdd;
        Invoke(nameof(GenerateG3), settings.smoothTime * 0.5f);
        HoleCompleted?.Invoke();
    }

    /// <summary>Raised after each hand-over (themes and the display follow it).</summary>
    public static event Action? HoleCompleted;

    /// <summary>Raised when the ball leaves the view, with the message to show; it is put back shortly after.</summary>
    public static event Action<string>? BallLeft;

    private bool Apply(TerrainShape shape)
    {
        startHolePoint = Piece.StartHolePoint;
        endHolePoint = Piece.EndHolePoint;
        endPoint = Piece.EndPoint;
        middlePoint = Piece.MiddlePoint;
        if (mesh is not null)
        {
            mesh.Vertices = Piece.Vertices;
            mesh.Indices = TerrainGenerator.Triangles(shape);
            mesh.Version++;
        }

        if (lip is not null)
        {
            GroundColours.BuildLip(lip, Piece.Vertices, Piece.EndPoint);
        }

        if (polygonCollider is null)
        {
            return true;
        }

        polygonCollider.Points = TerrainGenerator.ColliderPoints(Piece.Vertices);
        PhysicsWorld2D? physics = PhysicsWorld2D.Of(Engine.CurrentScene);
        return physics is null || physics.Refresh(polygonCollider);
    }

    private void MoveHoleMarker(GameManager settings)
    {
        if (settings.holeCheckPoint is null)
        {
            return;
        }

        Vector3 bottom = Transform.TransformPoint(Piece.Vertices[Piece.MiddlePoint]);
        settings.holeCheckPoint.Transform.Position = new Vector3(bottom.X, bottom.Y - settings.checkPointBelow, 5f);
    }
}
