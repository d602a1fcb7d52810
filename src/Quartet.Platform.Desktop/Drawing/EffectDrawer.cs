/*
 * Turns a trail or a particle effect into screen-space geometry for the caller's batch, working
 * out the screen position of each vertex on the CPU through the projector. TryDraw picks the path
 * by the renderer's type: a trail becomes one strip of triangles, a particle effect one quad per
 * particle. Both paths reuse buffers that grow and never shrink, so one instance can't draw two
 * effects at once. Parts is a view over such a buffer, to be read before the next particle effect
 * overwrites it.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quartet.Platform.Drawing;
using SysVector2 = System.Numerics.Vector2;
using SysVector3 = System.Numerics.Vector3;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>Trails as ribbons and particle effects as quads, into the same batch as the sprites.</summary>
public sealed class EffectDrawer(PictureAtlas atlas)
{
    private SysVector2[] _screen = new SysVector2[128];
    private PixelBounds[] _parts = new PixelBounds[128];
    private int _partCount;

    /// <summary>The pixels of each particle of the last effect drawn, so each repaints on its own.</summary>
    public ReadOnlySpan<PixelBounds> Parts => _parts.AsSpan(0, _partCount);

    /// <summary>Draws the renderer if it is an effect; false leaves it to the caller.</summary>
    public bool TryDraw(Renderer renderer, QuadBatch batch, in ScreenProjector projector)
    {
        switch (renderer)
        {
            case TrailRenderer trail:
                DrawTrail(trail, batch, projector);
                // True means the type was handled, even if nothing was visible to draw.
                return true;
            case ParticleEffect particles:
                DrawParticles(particles, batch, projector);
                return true;
            default:
                return false;
        }
    }

    private void DrawTrail(TrailRenderer trail, QuadBatch batch, in ScreenProjector projector)
    {
        // The recorded points plus the head, which takes the last index; with no recorded point
        // there is no segment to draw.
        int n = trail.PointCount + 1;
        if (n < 2 || !trail.Shows)
        {
            return;
        }

        if (_screen.Length < n)
        {
            // The old contents need no copying, since the loop below writes every entry before it
            // is read.
            _screen = new SysVector2[n * 2];
        }

        for (int i = 0; i < n; i++)
        {
            SysVector3 w = i < n - 1 ? trail.Point(i) : trail.Head;
            if (!projector.Project(w, out _screen[i]))
            {
                // One point that can't be projected drops the whole trail, before any vertices are
                // reserved in the batch.
                return;
            }
        }

        // Projecting a point one world unit beside the head measures the scale there, which then
        // serves the whole ribbon.
        projector.Project(trail.Head + SysVector3.UnitX, out SysVector2 unit);
        float pixelsPerUnit = SysVector2.Distance(unit, _screen[n - 1]);
        int first = batch.BeginTriangles(atlas.WhiteTexture, n * 2, (n - 1) * 6);
        if (first < 0)
        {
            return;
        }

        Vector2 uv = atlas.WhiteUv;
        for (int i = 0; i < n; i++)
        {
            // Age 0 at the object, 1 at the oldest place.
            float age = i < n - 1 ? trail.Age(i) : 0f;
            // Half the width, as the ribbon extends to both sides: widths 2 to 0 at age 0.5 and 40
            // pixels per unit give 20.
            float width = (trail.StartWidth + ((trail.EndWidth - trail.StartWidth) * age)) * pixelsPerUnit * 0.5f;
            // The direction runs between both neighbours, or to the only one at an end, so joints
            // bend evenly.
            SysVector2 along = _screen[Math.Min(i + 1, n - 1)] - _screen[Math.Max(i - 1, 0)];
            float len = along.Length();
            // Coinciding neighbours give no direction; a zero normal pinches the ribbon there
            // instead of dividing by zero.
            SysVector2 normal = len < 1e-4f ? SysVector2.Zero : new SysVector2(-along.Y, along.X) / len * width;
            Color c = Colors.Premultiplied(Colors.Multiply(Rgba.Lerp(trail.StartColor, trail.EndColor, age), trail.Color));
            batch.SetVertex(first + (i * 2), ToXna(_screen[i] + normal), c, uv);
            batch.SetVertex(first + (i * 2) + 1, ToXna(_screen[i] - normal), c, uv);
        }

        for (int i = 0; i + 1 < n; i++)
        {
            int a = first + (i * 2);
            // Vertices a and a + 1 are the two sides of this point, a + 2 and a + 3 those of the
            // next; both triangles wind the same way.
            batch.AddTriangle(a, a + 1, a + 2);
            batch.AddTriangle(a + 1, a + 3, a + 2);
        }
    }

    private void DrawParticles(ParticleEffect fx, QuadBatch batch, in ScreenProjector projector)
    {
        Texture2D texture = atlas.WhiteTexture;
        // A rectangle of no size: all corners sample the same white spot, so the tint alone
        // colours particles without a picture in the atlas.
        Vector4 uv = new(atlas.WhiteUv.X, atlas.WhiteUv.Y, atlas.WhiteUv.X, atlas.WhiteUv.Y);
        if (fx.Picture is { } picture && atlas.TryGet(picture, out AtlasRegion region))
        {
            texture = region.Texture;
            float w = texture.Width, h = texture.Height;
            uv = new Vector4(region.Rect.X / w, region.Rect.Y / h, region.Rect.Right / w, region.Rect.Bottom / h);
        }

        Rgba tint = Colors.Multiply(fx.StartColor, fx.Color);
        _partCount = 0;
        if (_parts.Length < fx.Count)
        {
            // Each particle adds at most one entry, so this room suffices for the unchecked writes
            // below.
            _parts = new PixelBounds[fx.Count * 2];
        }

        for (int i = 0; i < fx.Count; i++)
        {
            SysVector2 p = fx.Position(i);
            float h = fx.ParticleSize(i) * 0.5f;
            if (!projector.Project(new SysVector3(p.X - h, p.Y + h, 0), out SysVector2 tl) || !projector.Project(new SysVector3(p.X + h, p.Y - h, 0), out SysVector2 br))
            {
                continue;
            }

            // The fade goes into alpha before premultiplying, so the colour channels dim with it.
            Color c = Colors.Premultiplied(tint.WithAlpha((byte)(tint.A * fx.Alpha(i))));
            batch.Quad(texture, ToXna(tl), new Vector2(br.X, tl.Y), new Vector2(tl.X, br.Y), ToXna(br), uv, c);
            // Flakes off the view cost nothing to paint and are left out, so they take no area of their own.
            PixelBounds part = batch.EndItem().Intersect(batch.Bounds);
            if (!part.IsEmpty)
            {
                _parts[_partCount++] = part;
            }
        }
    }

    private static Vector2 ToXna(SysVector2 v) => new(v.X, v.Y);
}
