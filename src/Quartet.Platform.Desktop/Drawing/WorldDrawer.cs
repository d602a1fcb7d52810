/*
 * Walks the renderers in sorting order and puts sprites and unlit meshes into a QuadBatch as
 * screen-space geometry, projecting their corners and vertices on the CPU. Other kinds are offered
 * to the EffectDrawer. Each active renderer is bracketed by BeginItem and EndItem, and the pixels
 * it touched go to the change tracker, except that prisms and decals take theirs from the 3D pass
 * and particle effects report their parts.
 */
using Microsoft.Xna.Framework;
using Quartet.Platform.Drawing;
using Quartet.Platform.Logging;
using SysMatrix = System.Numerics.Matrix4x4;
using SysVector2 = System.Numerics.Vector2;
using SysVector3 = System.Numerics.Vector3;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>Sprites and flat meshes of the world, in sorting order, through the main camera into the batch.</summary>
public sealed class WorldDrawer
{
    private readonly PictureAtlas _atlas;
    private readonly ILog _log;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch space shared by all meshes and grown together with _visible. It is not cleared, so
    /// entries past the current mesh's vertex count are left over from earlier ones.
    /// </summary>
    private SysVector2[] _projected = new SysVector2[256];
    private bool[] _visible = new bool[256];
    private readonly EffectDrawer _effects;

    public WorldDrawer(PictureAtlas atlas, ILog log)
    {
        _atlas = atlas;
        _log = log;
        _effects = new EffectDrawer(atlas);
    }

    /// <summary>Draws the order; each renderer is reported to <paramref name="changes"/> with the pixels it touched.</summary>
    /// <param name="solids">The 3D pass of this frame, which measured the pixels of its prisms and decals.</param>
    public void Draw(RendererOrder order, QuadBatch batch, in ScreenProjector projector, FrameChanges? changes = null, SolidPass? solids = null)
    {
        for (int i = 0; i < order.Count; i++)
        {
            Renderer r = order[i];
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }

            batch.BeginItem();
            if (r is SpriteRenderer sprite)
            {
                DrawSprite(sprite, batch, projector);
            }
            else if (r is MeshRenderer { Lit: false } mesh)
            {
                DrawMesh(mesh, batch, projector);
            }
            else
            {
                _effects.TryDraw(r, batch, projector);
            }

            // Kinds drawn elsewhere (lit meshes, the 3D pass) are reported too, so their changes are seen.
            PixelBounds touched = batch.EndItem();
            if (solids is not null && r is PrismRenderer or DecalRenderer)
            {
                // The batch saw nothing of these, so the bounds come from the 3D pass by position;
                // it must have worked through the same order for index i to mean this renderer.
                touched = solids.BoundsAt(i);
            }

            if (r is ParticleEffect)
            {
                // Parts belongs to the shared effect drawer, so it is read right after the TryDraw
                // call for this renderer.
                changes?.Drawn(r, i, _effects.Parts);
            }
            else
            {
                changes?.Drawn(r, i, touched);
            }
        }
    }

    private void DrawSprite(SpriteRenderer renderer, QuadBatch batch, in ScreenProjector projector)
    {
        Sprite? sprite = renderer.Sprite;
        if (sprite is null || renderer.Color.A == 0)
        {
            return;
        }

        if (!_atlas.TryGet(sprite.Picture, out AtlasRegion region))
        {
            WarnOnce(sprite.Picture);
            return;
        }

        SysMatrix world = renderer.Transform.WorldMatrix;
        SpriteGeometry.Corners(sprite, world, out SysVector3 tl, out SysVector3 tr, out SysVector3 bl, out SysVector3 br);
        // One corner that cannot be projected drops the whole sprite; it is not cut at the edge of
        // the view.
        if (!projector.Project(tl, out SysVector2 ptl) || !projector.Project(tr, out SysVector2 ptr)
            || !projector.Project(bl, out SysVector2 pbl) || !projector.Project(br, out SysVector2 pbr))
        {
            return;
        }

        float pw = region.Texture.Width, ph = region.Texture.Height;
        // The sprite's source rectangle is relative to its picture, so the picture's place in the
        // texture is added. With the picture at 256, a source at 32 that is 64 wide and a texture
        // 1024 wide, u runs from 288/1024 to 352/1024.
        float u0 = (region.Rect.X + sprite.Source.X) / pw;
        float v0 = (region.Rect.Y + sprite.Source.Y) / ph;
        float u1 = u0 + (sprite.Source.Width / pw);
        float v1 = v0 + (sprite.Source.Height / ph);
        // Swapping the texture edges mirrors the image while the corners on screen stay where they
        // are.
        if (renderer.FlipX)
        {
            (u0, u1) = (u1, u0);
        }

        batch.Quad(region.Texture, ptl, ptr, pbl, pbr, new Vector4(u0, v0, u1, v1), Colors.Premultiplied(renderer.Color));
    }

    private void DrawMesh(MeshRenderer mesh, QuadBatch batch, in ScreenProjector projector)
    {
        SysVector3[] vertices = mesh.Vertices;
        int[] indices = mesh.Indices;
        if (vertices.Length == 0 || indices.Length < 3)
        {
            return;
        }

        if (_projected.Length < vertices.Length)
        {
            // Doubling leaves headroom, so slightly larger meshes do not allocate again: 300
            // vertices make room for 600.
            _projected = new SysVector2[vertices.Length * 2];
            _visible = new bool[vertices.Length * 2];
        }

        SysMatrix world = mesh.Transform.WorldMatrix;
        for (int i = 0; i < vertices.Length; i++)
        {
            _visible[i] = projector.Project(SysVector3.Transform(vertices[i], world), out _projected[i]);
        }

        // Leftover indices that form no full triangle are not reserved: 8 indices count as 6,
        // which matches the loop below. A negative result means the batch did not take the mesh.
        int first = batch.BeginTriangles(_atlas.WhiteTexture, vertices.Length, indices.Length - (indices.Length % 3));
        if (first < 0)
        {
            WarnOnce($"mesh on '{mesh.SceneObject.Name}' with {vertices.Length} vertices");
            return;
        }

        Rgba[] colors = mesh.Colors;
        // Vertex colours count only if there is exactly one per vertex; otherwise the mesh's own
        // colour is used throughout.
        bool perVertex = colors.Length == vertices.Length;
        Color flat = Colors.Premultiplied(mesh.Color);
        Vector2 uv = _atlas.WhiteUv;
        for (int i = 0; i < vertices.Length; i++)
        {
            Color c = perVertex ? Colors.Premultiplied(Colors.Multiply(colors[i], mesh.Color)) : flat;
            // Vertices that failed to project are written too, so that first + i stays the right
            // index for the others; the triangles using them are left out below.
            batch.SetVertex(first + i, _projected[i], c, uv);
        }

        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // The cast turns a negative index into a huge number, so one comparison checks both
            // ends. It has to come before _visible, which may be longer than this mesh and hold
            // old flags.
            if ((uint)a < (uint)vertices.Length && (uint)b < (uint)vertices.Length && (uint)c < (uint)vertices.Length
                && _visible[a] && _visible[b] && _visible[c])
            {
                batch.AddTriangle(first + a, first + b, first + c);
            }
        }
    }

    /// <summary>
    /// The whole text is the key, so a mesh is reported again if its vertex count changes.
    /// </summary>
    private void WarnOnce(string what)
    {
        if (_warned.Add(what))
        {
            _log.Warn($"cannot draw {what}: no such picture in the atlas, or too large");
        }
    }
}
