using System.Numerics;
using Quartet.Golf;
using Quartet.Platform.Hosting;
using Quartet.Platform.Physics;
using Quartet.Platform.Resources;
using Quartet.Platform.Storage;
using Quartet.Scenes;

namespace Quartet.Tests.Golf;

/// <summary>The golf scene on the headless host with real physics, driven through the pointer and keys.</summary>
internal sealed class GolfHarness : IDisposable
{
    public GolfHarness(ISettingsStore? store = null, int seed = 1, float frameStep = 0f)
    {
        GameManager.isRestart = false;
        GameManager.hardMode = false;
        Host = new HeadlessHost(store, new EmbeddedResources(typeof(GameManager).Assembly), seed: seed);
        Host.Engine.ScreenSize = new Vector2(540, 960);
        QuartetScenes.Register(Host.Engine);
        Host.Load(GolfScene.Name);
        if (frameStep > 0f)
        {
            Host.Engine.Clock.FixedStep = frameStep;
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>Leaves the scene, so its components let go of the class-level events.</summary>
    public void Dispose()
    {
        Host.Engine.Scenes.Register("Empty", _ => { });
        Host.Engine.LoadSceneNow("Empty");
        GameManager.isRestart = false;
        GameManager.hardMode = false;
    }

    public GameManager Manager => GameManager.For(Host.Scene)!;

    public PlayerController Ball => Host.Scene.FindWithTag("Player")!.GetComponent<PlayerController>()!;

    public GroundManager Grounds => Host.Scene.FindWithTag("GroundGenerator")!.GetComponent<GroundManager>()!;

    public CameraFollow Follow => Host.Scene.MainCamera!.GetComponent<CameraFollow>()!;

    public GolfHud Hud => Host.Scene.Find("HUD")!.GetComponent<GolfHud>()!;

    public GroundPiece Current => Grounds.currentGround == 1
        ? Host.Scene.FindWithTag("Ground1")!.GetComponent<PlaneGen1>()!
        : Host.Scene.FindWithTag("Ground2")!.GetComponent<PlaneGen2>()!;

    public Vector3 BallAt => Ball.Transform.Position;

    public HoleResult Result => Host.Scene.Find("HUD")!.GetComponent<HoleResult>()!;

    public void Play(bool hard = false)
    {
        Host.Click(hard ? "HardButton" : "PlayButton");
        Host.Step(2);
    }

    /// <summary>Steps until the ball may be struck again (at rest, view still), or the limit passes.</summary>
    public bool WaitUntilReady(float seconds = 30f) =>
        Host.RunUntil(() => Ball.canDrag && Ball.canHit && !Follow.isMoving, seconds);

    /// <summary>Drags with the real pointer: from a point on the screen, by a world offset, and lets go.</summary>
    public void DragBy(Vector2 worldOffset, Vector2? fromScreen = null)
    {
        Vector2 from = fromScreen ?? new Vector2(270, 600);
        float pixelsPerUnit = Host.Engine.ScreenSize.Y / (2f * Host.Scene.MainCamera!.OrthographicSize);
        Vector2 to = from + (new Vector2(worldOffset.X, -worldOffset.Y) * pixelsPerUnit);
        Host.Drag(from, to, steps: 6);
    }

    /// <summary>The world hole line of the current piece touches the ball.</summary>
    public bool BallInHole()
    {
        GroundPiece piece = Current;
        Vector3 a = piece.Transform.TransformPoint(piece.vertices[piece.middlePoint - 2]);
        Vector3 b = piece.Transform.TransformPoint(piece.vertices[piece.middlePoint + 2]);
        return PhysicsWorld2D.Of(Host.Scene)!.LineTest(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), Layers.Mask("Player"));
    }
}
