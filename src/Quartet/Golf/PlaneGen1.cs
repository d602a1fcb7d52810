using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Golf;

/// <summary>Ground 1: starts left of the first hole with its own first shape; its anchor stays at 0.</summary>
public sealed class PlaneGen1 : GroundPiece
{
    public PlaneGen2? otherPiece;

    /// <summary>Raised when the ball is put back while this piece is current.</summary>
    public static event Action? ResetPositionPlayer;

    public override int Number => 1;

    public override GroundPiece? Other => otherPiece;

    public static void Subscribe(Action handler) => ResetPositionPlayer += handler;

    public static void Unsubscribe(Action handler) => ResetPositionPlayer -= handler;

    protected override void SetUp(GameManager settings, TerrainShape shape)
    {
        otherObject = Engine.CurrentScene.FindWithTag("Ground2");
        otherPiece = otherObject?.GetComponent<PlaneGen2>();
        ground3 = Engine.CurrentScene.FindWithTag("Ground3")?.GetComponent<PlaneGen3>();
        var v = new Vector3(-shape.Width * 0.5f, shape.Len / 2, 0);
        GenerateFirst(v, v);
    }

    protected override void RaiseReset() => ResetPositionPlayer?.Invoke();
}
