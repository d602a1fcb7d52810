using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Logging;
using Quartet.Platform.Scenes;
using SysMatrix = System.Numerics.Matrix4x4;
using SysVector3 = System.Numerics.Vector3;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// Prisms and decals of the world in the perspective pass with depth: every prism in one draw,
/// then every decal of an atlas page in one more, so pictures behind solids stay hidden. Faces are
/// shaded on the CPU from one light; faces turned away from the camera are skipped.
/// </summary>
public sealed class SolidPass : IBatchPass, IDisposable
{
    private const int MaxSides = PrismCorners.MaxSides;
    private const int MaxVertices = 3 * 65535;

    private readonly GraphicsDevice _device;
    private readonly PictureAtlas _atlas;
    private readonly BasicEffect _solid;
    private readonly AlphaTestEffect _decal;
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, DepthBias = 0, ScissorTestEnable = true };
    private readonly SysVector3[] _corners = new SysVector3[MaxSides * 2];
    private readonly FlatSolids _flat = new();
    private readonly TopPictures _tops;
    private VertexPositionColor[] _solids = new VertexPositionColor[3 * 4096];
    private VertexPositionColor[] _ordered = new VertexPositionColor[3 * 4096];
    private Solid[] _prisms = new Solid[256];
    private int _prismCount;
    private int _opaqueCount;
    private VertexPositionColorTexture[] _decals = new VertexPositionColorTexture[6 * 512];
    private Texture2D?[] _decalPages = new Texture2D?[512];
    private PixelBounds[] _bounds = new PixelBounds[256];
    private int _boundsCount;
    private int _solidCount;
    private int _decalCount;
    private SysVector3 _eye;
    private SysVector3 _toLight;
    private Matrix _view;
    private Matrix _projection;

    public SolidPass(GraphicsDevice device, PictureAtlas atlas, ILog? log = null)
    {
        _device = device;
        _atlas = atlas;
        _solid = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = false, TextureEnabled = false };
        _decal = new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.Greater, ReferenceAlpha = 8 };
        _tops = new TopPictures(device, atlas, log);
    }

    /// <summary>
    /// Makes the top pictures the last flat frame asked for; call before the frame's render target is
    /// set. Returns whether any were made: the render target was changed, so draw the frame whole.
    /// </summary>
    public bool MakeWaiting() => Flat && _tops.MakeWaiting();

    /// <summary>Top pictures made so far (their sheet is 1 MB once one is).</summary>
    public int TopPictureCount => _tops.Count;

    /// <summary>
    /// Whether prisms and decals are painted flat into the batch, far to near with soft outlines, rather
    /// than in a pass of their own with depth (and multisampling): far cheaper on a software renderer.
    /// </summary>
    public bool Flat { get; set; }

    /// <summary>Whether any prism or decal is shown (the target then needs a depth buffer unless painted flat).</summary>
    public static bool Any(RendererOrder order)
    {
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is PrismRenderer or DecalRenderer && order[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The viewport pixels the renderer at <paramref name="index"/> of the order covered in the last
    /// <see cref="Draw"/> (empty when it drew nothing), so a change to it redraws only there.
    /// </summary>
    public PixelBounds BoundsAt(int index) => (uint)index < (uint)_boundsCount ? _bounds[index] : PixelBounds.Empty;

    /// <summary>Takes the order's prisms and decals to world space and adds the pass to the batch at this point.</summary>
    public void Draw(RendererOrder order, Camera camera, QuadBatch batch, in ScreenProjector projector)
    {
        if (_bounds.Length < order.Count)
        {
            _bounds = new PixelBounds[order.Count * 2];
        }

        _boundsCount = order.Count;
        _eye = camera.Transform.Position;
        System.Numerics.Quaternion look = camera.Transform.Rotation;

        // The light comes from over the camera's left shoulder.
        _toLight = SysVector3.Normalize(SysVector3.Transform(new SysVector3(-0.45f, 0.7f, -1f), look));
        if (Flat)
        {
            DrawFlat(order, batch, projector);
            return;
        }

        _solidCount = 0;
        _decalCount = 0;
        _prismCount = 0;
        for (int i = 0; i < order.Count; i++)
        {
            Renderer r = order[i];
            _bounds[i] = PixelBounds.Empty;
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }

            if (r is PrismRenderer prism)
            {
                int before = _solidCount;
                AppendPrism(prism);
                _bounds[i] = Bounds(_solids, before, _solidCount, projector);
                if (_solidCount > before)
                {
                    Keep(prism, before, _solidCount - before);
                }
            }
            else if (r is DecalRenderer decal)
            {
                int before = _decalCount;
                AppendDecal(decal);
                _bounds[i] = Bounds(_decals, before, _decalCount, projector);
            }
        }

        if (_solidCount == 0 && _decalCount == 0)
        {
            return;
        }

        Order();
        _view = XnaMatrix.From(camera.ViewMatrix);
        _projection = XnaMatrix.From(camera.ProjectionMatrix);
        batch.AddPass(this);
    }

    private void DrawFlat(RendererOrder order, QuadBatch batch, in ScreenProjector projector)
    {
        _solidCount = 0;
        _decalCount = 0;
        Texture2D? sheet = _tops.Texture;
        _flat.Begin(_eye, _toLight, sheet ?? _atlas.WhiteTexture, sheet is null ? _atlas.WhiteUv : TopPictures.WhiteUv, _tops);

        // Prisms first, so the decals painted into their tops are known when the decals come.
        for (int i = 0; i < order.Count; i++)
        {
            Renderer r = order[i];
            _bounds[i] = PixelBounds.Empty;
            if (r is PrismRenderer prism && r.IsActiveAndEnabled)
            {
                _bounds[i] = _flat.AddPrism(prism, projector);
            }
        }

        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is DecalRenderer decal && decal.IsActiveAndEnabled && decal.Picture is { } picture && decal.Color.A > 0
                && _atlas.TryGet(picture, out AtlasRegion region))
            {
                _bounds[i] = _flat.AddDecal(decal, region, projector);
            }
        }

        _flat.Paint(batch);
    }

    /// <inheritdoc/>
    public int Draw(Rectangle scissor)
    {
        if (_solidCount == 0 && _decalCount == 0)
        {
            return 0;
        }

        _device.Clear(ClearOptions.DepthBuffer, Color.Transparent, 1f, 0);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = _rasterizer;
        _device.ScissorRectangle = scissor;
        int calls = 0;
        if (_solidCount > 0)
        {
            _solid.World = Matrix.Identity;
            _solid.View = _view;
            _solid.Projection = _projection;
            _solid.CurrentTechnique.Passes[0].Apply();

            // Opaque prisms nearest first, so what lies behind them fails the depth test before it is
            // shaded or blended; the see-through ones after them, farthest first, blended.
            if (_opaqueCount > 0)
            {
                _device.BlendState = BlendState.Opaque;
                _device.DrawUserPrimitives(PrimitiveType.TriangleList, _ordered, 0, _opaqueCount / 3);
                calls++;
            }

            if (_solidCount > _opaqueCount)
            {
                _device.BlendState = BlendState.AlphaBlend;
                _device.DrawUserPrimitives(PrimitiveType.TriangleList, _ordered, _opaqueCount, (_solidCount - _opaqueCount) / 3);
                calls++;
            }

            _device.BlendState = BlendState.AlphaBlend;
        }

        if (_decalCount > 0)
        {
            _decal.World = Matrix.Identity;
            _decal.View = _view;
            _decal.Projection = _projection;
            _device.SamplerStates[0] = SamplerState.LinearClamp;
            calls += DrawDecals();
        }

        _device.DepthStencilState = DepthStencilState.None;
        return calls;
    }

    public void Dispose()
    {
        _tops.Dispose();
        _solid.Dispose();
        _decal.Dispose();
        _rasterizer.Dispose();
    }

    // Decals of one page go in one call; with one atlas page that is the whole lot.
    private int DrawDecals()
    {
        int calls = 0;
        int quads = _decalCount / 6;
        int start = 0;
        while (start < quads)
        {
            Texture2D page = _decalPages[start]!;
            int end = start + 1;
            while (end < quads && _decalPages[end] == page)
            {
                end++;
            }

            _decal.Texture = page;
            _decal.CurrentTechnique.Passes[0].Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, _decals, start * 6, (end - start) * 2);
            calls++;
            start = end;
        }

        return calls;
    }

    private void AppendPrism(PrismRenderer prism)
    {
        int sides = PrismCorners.Sides(prism);
        if (_solidCount + (sides * 12) > MaxVertices)
        {
            return;
        }

        EnsureSolids(_solidCount + (sides * 12));
        SysMatrix world = prism.Transform.WorldMatrix;
        PrismCorners.Fill(prism, sides, _corners);

        Rgba body = prism.Color;
        Rgba top = Colors.Multiply(body, prism.TopColor);

        // Top face as a fan; its normal is the local up, taken to world space.
        SysVector3 up = SysVector3.Normalize(SysVector3.TransformNormal(SysVector3.UnitY, world));
        if (Hidden(prism, up, SysVector3.Transform(new SysVector3(0, prism.Height * 0.5f, 0), world), _eye))
        {
            return;
        }

        if (Facing(_corners[sides], up))
        {
            Color c = Shade(top, up, 1f);
            for (int i = 1; i + 1 < sides; i++)
            {
                Add(_corners[sides], c);
                Add(_corners[sides + i], c);
                Add(_corners[sides + i + 1], c);
            }
        }

        SysVector3 centre = SysVector3.Transform(new SysVector3(0, prism.Height * 0.5f, 0), world);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            SysVector3 b0 = _corners[i], b1 = _corners[j], t0 = _corners[sides + i], t1 = _corners[sides + j];
            SysVector3 n = SysVector3.Cross(b1 - b0, t0 - b0);
            float len = n.Length();
            if (len < 1e-12f)
            {
                continue;
            }

            n /= len;
            if (SysVector3.Dot(n, b0 - centre) < 0)
            {
                n = -n;
            }

            if (!Facing(b0, n))
            {
                continue;
            }

            Color c = Shade(body, n, 0.8f);
            Add(b0, c);
            Add(b1, c);
            Add(t1, c);
            Add(b0, c);
            Add(t1, c);
            Add(t0, c);
        }
    }

    private void Keep(PrismRenderer prism, int first, int count)
    {
        if (_prismCount == _prisms.Length)
        {
            Array.Resize(ref _prisms, _prisms.Length * 2);
        }

        SysVector3 centre = SysVector3.Transform(new SysVector3(0, prism.Height * 0.5f, 0), prism.Transform.WorldMatrix);
        bool opaque = prism.Color.A == 255 && prism.TopColor.A == 255;
        _prisms[_prismCount++] = new Solid(first, count, SysVector3.DistanceSquared(centre, _eye), opaque);
    }

    /// <summary>Copies the prisms' triangles into the order they are drawn in: opaque near to far, then the rest far to near.</summary>
    private void Order()
    {
        if (_ordered.Length < _solidCount)
        {
            _ordered = new VertexPositionColor[_solids.Length];
        }

        _prisms.AsSpan(0, _prismCount).Sort(SolidOrder);
        int at = 0;
        _opaqueCount = 0;
        for (int i = 0; i < _prismCount; i++)
        {
            Solid p = _prisms[i];
            Array.Copy(_solids, p.First, _ordered, at, p.Count);
            at += p.Count;
            _opaqueCount += p.Opaque ? p.Count : 0;
        }
    }

    private readonly record struct Solid(int First, int Count, float Distance, bool Opaque);

    // A delegate kept once: sorting with a comparer object makes a new delegate every frame.
    private static readonly Comparison<Solid> SolidOrder = (a, b) => a.Opaque != b.Opaque
        ? (a.Opaque ? -1 : 1)
        : a.Opaque ? a.Distance.CompareTo(b.Distance) : b.Distance.CompareTo(a.Distance);

    private void AppendDecal(DecalRenderer decal)
    {
        if (decal.Picture is not { } picture || decal.Color.A == 0 || !_atlas.TryGet(picture, out AtlasRegion region))
        {
            return;
        }

        SysMatrix world = decal.Transform.WorldMatrix;
        SysVector3 up = SysVector3.TransformNormal(SysVector3.UnitY, world);
        float hx = decal.Size.X / 2f, hz = decal.Size.Y / 2f, y = decal.Lift;
        SysVector3 tl = SysVector3.Transform(new SysVector3(-hx, y, hz), world);
        if (up.LengthSquared() < 1e-12f || !Facing(tl, SysVector3.Normalize(up)) || _decalCount + 6 > MaxVertices)
        {
            return;
        }

        SysVector3 tr = SysVector3.Transform(new SysVector3(hx, y, hz), world);
        SysVector3 bl = SysVector3.Transform(new SysVector3(-hx, y, -hz), world);
        SysVector3 br = SysVector3.Transform(new SysVector3(hx, y, -hz), world);
        EnsureDecals(_decalCount + 6);
        float pw = region.Texture.Width, ph = region.Texture.Height;
        float u0 = region.Rect.X / pw, v0 = region.Rect.Y / ph;
        float u1 = (region.Rect.X + region.Rect.Width) / pw, v1 = (region.Rect.Y + region.Rect.Height) / ph;
        Color c = Shade(decal.Color, SysVector3.Normalize(up), 1f);
        _decalPages[_decalCount / 6] = region.Texture;
        AddDecal(tl, c, u0, v0);
        AddDecal(tr, c, u1, v0);
        AddDecal(br, c, u1, v1);
        AddDecal(tl, c, u0, v0);
        AddDecal(br, c, u1, v1);
        AddDecal(bl, c, u0, v1);
    }

    // The screen box of the vertices a renderer added; a point behind the camera makes it the whole viewport.
    private static PixelBounds Bounds(VertexPositionColor[] vertices, int from, int to, in ScreenProjector projector)
    {
        var box = new ScreenBox(projector);
        for (int v = from; v < to; v++)
        {
            box.Add(vertices[v].Position);
        }

        return box.Bounds;
    }

    private static PixelBounds Bounds(VertexPositionColorTexture[] vertices, int from, int to, in ScreenProjector projector)
    {
        var box = new ScreenBox(projector);
        for (int v = from; v < to; v++)
        {
            box.Add(vertices[v].Position);
        }

        return box.Bounds;
    }

    private bool Facing(SysVector3 point, SysVector3 normal) => SysVector3.Dot(normal, _eye - point) > 0;

    private Color Shade(Rgba c, SysVector3 normal, float strength) => Shade(c, normal, strength, _toLight);

    /// <summary>A face's colour under the one light, premultiplied: half lit in the dark, a little over full facing it.</summary>
    /// <summary>Whether a prism is turned so far away that it is not drawn (<see cref="PrismRenderer.HiddenBelow"/>).</summary>
    internal static bool Hidden(PrismRenderer prism, SysVector3 up, SysVector3 centre, SysVector3 eye)
    {
        if (prism.HiddenBelow < -1f)
        {
            return false;
        }

        SysVector3 toEye = eye - centre;
        float length = toEye.Length();
        return length > 1e-6f && SysVector3.Dot(up, toEye) / length < prism.HiddenBelow;
    }

    internal static Color Shade(Rgba c, SysVector3 normal, float strength, SysVector3 toLight)
    {
        float light = 0.5f + (0.55f * MathF.Max(0f, SysVector3.Dot(normal, toLight)));
        light = Math.Min(1.1f, light * strength);
        var lit = new Rgba(
            (byte)Math.Min(255f, c.R * light),
            (byte)Math.Min(255f, c.G * light),
            (byte)Math.Min(255f, c.B * light),
            c.A);
        return Colors.Premultiplied(lit);
    }

    private void Add(SysVector3 p, Color c) => _solids[_solidCount++] = new VertexPositionColor(new Vector3(p.X, p.Y, p.Z), c);

    private void AddDecal(SysVector3 p, Color c, float u, float v) =>
        _decals[_decalCount++] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, p.Z), c, new Vector2(u, v));

    private void EnsureSolids(int need)
    {
        if (_solids.Length < need)
        {
            Array.Resize(ref _solids, Math.Min(MaxVertices, need * 2));
        }
    }

    private void EnsureDecals(int need)
    {
        if (_decals.Length < need)
        {
            Array.Resize(ref _decals, Math.Min(MaxVertices, need * 2));
            Array.Resize(ref _decalPages, (_decals.Length / 6) + 1);
        }
    }

    private struct ScreenBox(ScreenProjector projector)
    {
        private float _minX = float.MaxValue, _minY = float.MaxValue, _maxX = float.MinValue, _maxY = float.MinValue;
        private bool _behind;

        public readonly PixelBounds Bounds => _behind
            ? new PixelBounds(0, 0, (int)MathF.Ceiling(projector.Width), (int)MathF.Ceiling(projector.Height))
            : PixelBounds.Around(_minX, _minY, _maxX, _maxY);

        public void Add(Vector3 p)
        {
            if (!projector.Project(new SysVector3(p.X, p.Y, p.Z), out System.Numerics.Vector2 at))
            {
                _behind = true;
                return;
            }

            _minX = MathF.Min(_minX, at.X);
            _minY = MathF.Min(_minY, at.Y);
            _maxX = MathF.Max(_maxX, at.X);
            _maxY = MathF.Max(_maxY, at.Y);
        }
    }
}
