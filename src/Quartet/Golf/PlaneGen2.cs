using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Golf;

/// <summary>Ground 2: carries the first hole and the ball's start pad.</summary>
public sealed class PlaneGen2 : GroundPiece
{
    public PlaneGen1? otherPiece;

    /// <summary>The end of the start pad.</summary>
    public Vector3 b;

    /// <summary>Raised when the ball is put back while this piece is current.</summary>
    public static event Action? ResetPositionPlayer;

    public override int Number => 2;

    public override GroundPiece? Other => otherPiece;

    public static void Subscribe(Action handler) => ResetPositionPlayer += handler;

    public static void Unsubscribe(Action handler) => ResetPositionPlayer -= handler;

    protected override void SetUp(GameManager settings, TerrainShape shape)
    {
        otherObject = Engine.CurrentScene.FindWithTag("Ground1");
        otherPiece = otherObject?.GetComponent<PlaneGen1>();
        ground3 = Engine.CurrentScene.FindWithTag("Ground3")?.GetComponent<PlaneGen3>();
        a = new Vector3(-shape.Width * 0.5f, shape.Len / 2, 0);
        b = a + new Vector3(settings.startPointSize, 0, 0);
        GenerateFirst(a, b);
        GetPlayerPosition(a, b);
    }

    protected override void RaiseReset() => ResetPositionPlayer?.Invoke();
}
