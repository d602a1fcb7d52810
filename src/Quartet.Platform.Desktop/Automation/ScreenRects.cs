/*
 * Finds the client-area rectangle an object occupies. An enabled UI element answers from its own
 * clipped rectangle; otherwise the object's enabled sprites and meshes are projected through the
 * scene's main camera and gathered into one box. Children are not visited, so a parent that draws
 * nothing itself gives null.
 */
using Quartet.Platform.Cameras;
using Quartet.Platform.Desktop.Drawing;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using SysVector2 = System.Numerics.Vector2;
using SysVector3 = System.Numerics.Vector3;

namespace Quartet.Platform.Desktop.Automation;

/// <summary>Where an object shows in the window's client area: its UI rectangle, or its drawn world bounds.</summary>
public static class ScreenRects
{
    /// <summary>The client-area rectangle of what the object draws, or null when it draws nothing visible.</summary>
    public static RectF? Of(SceneObject obj, Letterbox letterbox)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return null;
        }

        // An enabled UI element decides the result alone, even when clipped away; a disabled one
        // falls through to the renderers.
        if (obj.GetComponent<UiElement>() is { } ui && ui.Enabled)
        {
            RectF visible = ui.ScreenRect.Intersect(ui.ClipRect);
            return visible.Width <= 0 || visible.Height <= 0 ? null : ToClient(visible, letterbox);
        }

        Camera? camera = obj.Scene.MainCamera;
        if (camera is null)
        {
            return null;
        }

        // Projects straight into the letterbox's size, so the result needs only the offset added,
        // not the scaling ToClient does.
        var projector = new ScreenProjector(camera.ViewProjection, letterbox.Width, letterbox.Height);
        var bounds = new Bounds();
        foreach (Component c in obj.Components)
        {
            if (c is SpriteRenderer { Enabled: true, Sprite: { } sprite })
            {
                SpriteGeometry.Corners(sprite, obj.Transform.WorldMatrix, out SysVector3 a, out SysVector3 b, out SysVector3 d, out SysVector3 e);
                bounds.Add(projector, a);
                bounds.Add(projector, b);
                bounds.Add(projector, d);
                bounds.Add(projector, e);
            }
            else if (c is MeshRenderer { Enabled: true } mesh)
            {
                foreach (SysVector3 v in mesh.Vertices)
                {
                    bounds.Add(projector, obj.Transform.TransformPoint(v));
                }
            }
        }

        // Nothing was drawn, or the projector rejected every point.
        if (!bounds.Any)
        {
            return null;
        }

        // Clipped to the canvas: what lies outside it is not on screen.
        var r = new RectF(bounds.MinX, bounds.MinY, bounds.MaxX - bounds.MinX, bounds.MaxY - bounds.MinY)
            .Intersect(new RectF(0, 0, letterbox.Width, letterbox.Height));
        // Both sides must be empty for null: a result 0 wide and 40 high is still returned, unlike
        // in the UI branch.
        return r.Width <= 0 && r.Height <= 0 ? null : r.Offset(letterbox.OffsetX, letterbox.OffsetY);
    }

    /// <summary>A canvas rectangle in client pixels.</summary>
    public static RectF ToClient(RectF canvas, Letterbox letterbox)
    {
        // The corner is mapped as a point but the size is only scaled: at scale 2, 10 × 20 becomes
        // 20 × 40.
        SysVector2 tl = letterbox.CanvasToWindow(new SysVector2(canvas.X, canvas.Y));
        return new RectF(tl.X, tl.Y, canvas.Width * letterbox.Scale, canvas.Height * letterbox.Scale);
    }

    private struct Bounds
    {
        public float MinX, MinY, MaxX, MaxY;
        /// <summary>
        /// The four limits mean nothing until this is true.
        /// </summary>
        public bool Any;

        public void Add(in ScreenProjector projector, SysVector3 world)
        {
            // Rejected points are skipped, so the box covers only those that could be projected.
            if (!projector.Project(world, out SysVector2 p))
            {
                return;
            }

            if (!Any)
            {
                // The first point sets all four limits; starting from the default zeros would
                // stretch every box to the origin.
                MinX = MaxX = p.X;
                MinY = MaxY = p.Y;
                Any = true;
                return;
            }

            MinX = MathF.Min(MinX, p.X);
            MinY = MathF.Min(MinY, p.Y);
            MaxX = MathF.Max(MaxX, p.X);
            MaxY = MathF.Max(MaxY, p.Y);
        }
    }
}
