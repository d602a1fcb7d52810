using System.Numerics;
using Quartet.Platform.Scenes;

namespace Quartet.Pipes;

/// <summary>Turns pointer events on a tile into calls of the three handlers the board installs.</summary>
public sealed class TileProperties : Component, IPointerHandler
{
    public Vector2 moveDirection;
    public Vector2 touchOffset;
    public int xGrid;
    public int yGrid;
    public int value;
    private Action<SceneObject>? touchDelegate;
    private Action<Vector2>? dragDelegate;
    private Action<SceneObject>? releaseDelegate;

    public Action<SceneObject> TouchDelegate
    {
        set => touchDelegate = value;
    }

    public Action<Vector2> DragDelegate
    {
        set => dragDelegate = value;
    }

    public Action<SceneObject> ReleaseDelegate
    {
        set => releaseDelegate = value;
    }

    public void OnPointerDown()
    {
        Vector3 p = Transform.Position;
        touchOffset = PointerWorld() - new Vector2(p.X, p.Y);
        touchDelegate?.Invoke(SceneObject);
    }

    public void OnPointerDrag() => dragDelegate?.Invoke(PointerWorld());

    public void OnPointerUp()
    {
        touchOffset = Vector2.Zero;
        releaseDelegate?.Invoke(SceneObject);
    }

    /// <summary>The pointer taken at depth 10 in front of the main camera, as a world point.</summary>
    internal Vector2 PointerWorld() => GameView.PointerWorld(Engine);
}
