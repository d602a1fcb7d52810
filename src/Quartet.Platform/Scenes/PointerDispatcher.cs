using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Input;
using Quartet.Platform.Physics;

namespace Quartet.Platform.Scenes;

/// <summary>Sends pointer press, drag and release to the pointer handlers of the collider under the pointer.</summary>
internal sealed class PointerDispatcher
{
    private SceneObject? _pressed;
    private bool _pressedThisStep;

    public void Step(Scene scene, InputState input)
    {
        if (_pressed is not null && (_pressed.IsDestroyed || _pressed.Scene != scene))
        {
            _pressed = null;
        }

        _pressedThisStep = false;
        if (input.PointerPressed && !input.PointerOverUi)
        {
            _pressed = HitTest(scene, input.PointerPosition);
            _pressedThisStep = _pressed is not null;
            Send(_pressed, 0);
        }

        if (_pressed is null)
        {
            return;
        }

        if (input.PointerHeld && !_pressedThisStep)
        {
            Send(_pressed, 1);
        }
        else if (!input.PointerHeld)
        {
            SceneObject up = _pressed;
            _pressed = null;
            Send(up, 2);
        }
    }

    /// <summary>The nearest active collider under a screen point, seen through the main camera.</summary>
    public static SceneObject? HitTest(Scene scene, Vector2 screen)
    {
        Camera? camera = scene.MainCamera;
        if (camera is null)
        {
            return null;
        }

        // Each collider is tested where the pointer's ray crosses its own depth, so a perspective
        // camera hits what it shows at any distance. An orthographic view shows every depth, even
        // behind the camera, and so hits every depth.
        Ray ray = camera.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f)
        {
            return null;
        }

        SceneObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (Component c in scene.ComponentSnapshot())
        {
            if (c is Collider2D col && col.IsActiveAndEnabled)
            {
                float distance = (col.Transform.Position.Z - ray.Origin.Z) / ray.Direction.Z;
                Vector3 at = ray.GetPoint(distance);
                if ((camera.Orthographic || distance >= 0) && distance <= bestDistance && col.OverlapPoint(new Vector2(at.X, at.Y)))
                {
                    bestDistance = distance;
                    best = col.SceneObject;
                }
            }
        }

        return best;
    }

    private static void Send(SceneObject? target, int what)
    {
        if (target is null)
        {
            return;
        }

        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerHandler handler && components[i].IsActiveAndEnabled)
            {
                // Called directly rather than through a delegate: a drag comes every frame and must not allocate.
                Component c = components[i];
                try
                {
                    switch (what)
                    {
                        case 0:
                            handler.OnPointerDown();
                            break;
                        case 1:
                            handler.OnPointerDrag();
                            break;
                        default:
                            handler.OnPointerUp();
                            break;
                    }
                }
                catch (Exception e)
                {
                    c.ReportFault(what == 0 ? nameof(IPointerHandler.OnPointerDown) : what == 1 ? nameof(IPointerHandler.OnPointerDrag) : nameof(IPointerHandler.OnPointerUp), e);
                }
            }
        }
    }
}
