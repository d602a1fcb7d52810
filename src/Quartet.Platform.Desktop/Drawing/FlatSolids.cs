using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quartet.Platform.Drawing;
using SysMatrix = System.Numerics.Matrix4x4;
using SysVector2 = System.Numerics.Vector2;
using SysVector3 = System.Numerics.Vector3;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// Prisms and decals painted flat into the batch: projected here and laid down far to near, with no
/// depth buffer and no multisampling. An outline a prism shows against what lies behind it gets a
/// soft fringe a pixel wide instead, so its edges stay smooth at the cost of a 2D triangle strip.
/// </summary>
/// <remarks>
/// Far to near by each drawable's middle is right for solids that stand apart, such as tiles on a
/// drum: a nearer tile's walls cover a farther one's top, never the other way round. A decal lies
/// on a face a little nearer the eye than the middle of the solid under it, so it follows that solid.
/// </remarks>
public sealed class FlatSolids
{
    /// <summary>The fringe's width in pixels; its inner edge takes half the colour, its outer edge none.</summary>
    public const float Fringe = 1f;

    private const int MaxSides = 64;

    // Corners of a decal's grid: two by two cells keep its picture true to the face's perspective.
    private const int DecalGrid = 3;

    private static readonly Comparison<Item> FarFirst = (a, b) =>
    {
        int byDistance = b.Distance.CompareTo(a.Distance);
        return byDistance != 0 ? byDistance : a.Order.CompareTo(b.Order);
    };

    private readonly SysVector3[] _corners = new SysVector3[MaxSides * 2];
    private readonly SysVector2[] _screen = new SysVector2[MaxSides * 2];
    private readonly bool[] _wallShown = new bool[MaxSides];
    private readonly Color[] _wallColor = new Color[MaxSides];
    private readonly SysVector2[] _grid = new SysVector2[DecalGrid * DecalGrid];
    private Vertex[] _vertices = new Vertex[3 * 8192];
    private Item[] _items = new Item[512];
    private int _vertexCount;
    private int _itemCount;
    private SysVector3 _eye;
    private SysVector3 _toLight;
    private float _minX, _minY, _maxX, _maxY;

    /// <summary>Triangles held for the frame (three vertices each).</summary>
    public int VertexCount => _vertexCount;

    /// <summary>Starts a frame seen from <paramref name="eye"/>, lit from the direction <paramref name="toLight"/>.</summary>
    public void Begin(SysVector3 eye, SysVector3 toLight)
    {
        _eye = eye;
        _toLight = toLight;
        _vertexCount = 0;
        _itemCount = 0;
    }

    /// <summary>Adds a prism's faces turned to the eye, with fringes on its outline; returns the pixels it covers.</summary>
    public PixelBounds AddPrism(PrismRenderer prism, Texture2D white, in ScreenProjector projector)
    {
        ArgumentNullException.ThrowIfNull(prism);
        int sides = Math.Clamp(prism.Sides, 3, MaxSides);
        SysMatrix world = prism.Transform.WorldMatrix;
        float step = 2f * MathF.PI / sides;
        float start = prism.StartAngle * MathF.PI / 180f;
        float sx = prism.Radius * prism.Stretch.X, sz = prism.Radius * prism.Stretch.Y;
        for (int i = 0; i < sides; i++)
        {
            float a = start + (i * step);
            float x = MathF.Cos(a) * sx, z = MathF.Sin(a) * sz;
            _corners[i] = SysVector3.Transform(new SysVector3(x, 0, z), world);
            _corners[sides + i] = SysVector3.Transform(new SysVector3(x, prism.Height, z), world);
        }

        for (int i = 0; i < 2 * sides; i++)
        {
            if (!projector.Project(_corners[i], out _screen[i]))
            {
                // Reaching behind the eye: not painted flat, and a change to it redraws everything.
                return Whole(projector);
            }
        }

        SysVector3 up = SysVector3.Normalize(SysVector3.TransformNormal(SysVector3.UnitY, world));
        bool topShown = Facing(_corners[sides], up);
        SysVector3 centre = SysVector3.Transform(new SysVector3(0, prism.Height * 0.5f, 0), world);
        Rgba body = prism.Color;
        int anyWall = 0;
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            SysVector3 b0 = _corners[i];
            SysVector3 n = SysVector3.Cross(_corners[j] - b0, _corners[sides + i] - b0);
            float len = n.Length();
            _wallShown[i] = false;
            if (len < 1e-12f)
            {
                continue;
            }

            n /= len;
            if (SysVector3.Dot(n, b0 - centre) < 0)
            {
                n = -n;
            }

            if (Facing(b0, n))
            {
                _wallShown[i] = true;
                _wallColor[i] = SolidPass.Shade(body, n, 0.8f, _toLight);
                anyWall++;
            }
        }

        if (!topShown && anyWall == 0)
        {
            return PixelBounds.Empty;
        }

        int first = _vertexCount;
        EnsureVertices(_vertexCount + (sides * 30) + 64);
        BeginBounds();
        for (int i = 0; i < sides; i++)
        {
            if (!_wallShown[i])
            {
                continue;
            }

            int j = (i + 1) % sides;
            SysVector2 b0 = _screen[i], b1 = _screen[j], t0 = _screen[sides + i], t1 = _screen[sides + j];
            Color c = _wallColor[i];
            Triangle(b0, b1, t1, c);
            Triangle(b0, t1, t0, c);
            SysVector2 middle = (b0 + b1 + t0 + t1) * 0.25f;

            // The bottom is never drawn: a wall's lower edge always stands against what is behind.
            Edge(b0, b1, middle, c);
            if (!_wallShown[j])
            {
                Edge(b1, t1, middle, c);
            }

            if (!_wallShown[(i + sides - 1) % sides])
            {
                Edge(t0, b0, middle, c);
            }

            if (!topShown)
            {
                Edge(t1, t0, middle, c);
            }
        }

        if (topShown)
        {
            // Last of the prism, its fringe over its own walls too: that edge is smoothed as well.
            Color c = SolidPass.Shade(Colors.Multiply(body, prism.TopColor), up, 1f, _toLight);
            SysVector2 middle = SysVector2.Zero;
            for (int i = 0; i < sides; i++)
            {
                middle += _screen[sides + i];
            }

            middle /= sides;
            for (int i = 1; i + 1 < sides; i++)
            {
                Triangle(_screen[sides], _screen[sides + i], _screen[sides + i + 1], c);
            }

            for (int i = 0; i < sides; i++)
            {
                Edge(_screen[sides + i], _screen[sides + ((i + 1) % sides)], middle, c);
            }
        }

        Keep(first, white, SysVector3.DistanceSquared(centre, _eye), solid: true);
        return EndBounds();
    }

    /// <summary>Adds a decal facing the eye, its picture from <paramref name="region"/>; returns the pixels it covers.</summary>
    public PixelBounds AddDecal(DecalRenderer decal, AtlasRegion region, in ScreenProjector projector)
    {
        ArgumentNullException.ThrowIfNull(decal);
        SysMatrix world = decal.Transform.WorldMatrix;
        SysVector3 up = SysVector3.TransformNormal(SysVector3.UnitY, world);
        float hx = decal.Size.X / 2f, hz = decal.Size.Y / 2f, y = decal.Lift;
        SysVector3 middle = SysVector3.Transform(new SysVector3(0, y, 0), world);
        if (up.LengthSquared() < 1e-12f || !Facing(middle, SysVector3.Normalize(up)))
        {
            return PixelBounds.Empty;
        }

        for (int r = 0; r < DecalGrid; r++)
        {
            for (int k = 0; k < DecalGrid; k++)
            {
                float u = k / (float)(DecalGrid - 1), v = r / (float)(DecalGrid - 1);
                var local = new SysVector3(-hx + (2f * hx * u), y, hz - (2f * hz * v));
                if (!projector.Project(SysVector3.Transform(local, world), out _grid[(r * DecalGrid) + k]))
                {
                    return Whole(projector);
                }
            }
        }

        float pw = region.Texture.Width, ph = region.Texture.Height;
        float u0 = region.Rect.X / pw, v0 = region.Rect.Y / ph;
        float du = region.Rect.Width / pw / (DecalGrid - 1), dv = region.Rect.Height / ph / (DecalGrid - 1);
        Color c = SolidPass.Shade(decal.Color, SysVector3.Normalize(up), 1f, _toLight);
        int first = _vertexCount;
        EnsureVertices(_vertexCount + (6 * (DecalGrid - 1) * (DecalGrid - 1)));
        BeginBounds();
        for (int r = 0; r + 1 < DecalGrid; r++)
        {
            for (int k = 0; k + 1 < DecalGrid; k++)
            {
                int tl = (r * DecalGrid) + k, tr = tl + 1, bl = tl + DecalGrid, br = bl + 1;
                Vector2 uvTl = new(u0 + (k * du), v0 + (r * dv)), uvBr = new(u0 + ((k + 1) * du), v0 + ((r + 1) * dv));
                Add(_grid[tl], c, uvTl);
                Add(_grid[tr], c, new Vector2(uvBr.X, uvTl.Y));
                Add(_grid[br], c, uvBr);
                Add(_grid[tl], c, uvTl);
                Add(_grid[br], c, uvBr);
                Add(_grid[bl], c, new Vector2(uvTl.X, uvBr.Y));
            }
        }

        Keep(first, region.Texture, SysVector3.DistanceSquared(middle, _eye), solid: false);
        return EndBounds();
    }

    /// <summary>Puts everything added into the batch, far to near; <paramref name="whiteUv"/> is where solids sample.</summary>
    public void Paint(QuadBatch batch, Vector2 whiteUv)
    {
        ArgumentNullException.ThrowIfNull(batch);
        _items.AsSpan(0, _itemCount).Sort(FarFirst);
        for (int i = 0; i < _itemCount; i++)
        {
            Item item = _items[i];
            int first = batch.BeginTriangles(item.Texture, item.Count, item.Count);
            if (first < 0)
            {
                continue;
            }

            for (int v = 0; v < item.Count; v++)
            {
                ref Vertex x = ref _vertices[item.First + v];
                batch.SetVertex(first + v, x.Position, x.Color, item.Solid ? whiteUv : x.Uv);
            }

            for (int v = 0; v + 2 < item.Count; v += 3)
            {
                batch.AddTriangle(first + v, first + v + 1, first + v + 2);
            }
        }
    }

    /// <summary>The order things are painted in, as distances from the eye (tests).</summary>
    public float DistanceAt(int painted) => _items[painted].Distance;

    private static PixelBounds Whole(in ScreenProjector projector) =>
        new(0, 0, (int)MathF.Ceiling(projector.Width), (int)MathF.Ceiling(projector.Height));

    private bool Facing(SysVector3 point, SysVector3 normal) => SysVector3.Dot(normal, _eye - point) > 0;

    private void Keep(int first, Texture2D texture, float distance, bool solid)
    {
        if (_vertexCount == first)
        {
            return;
        }

        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_itemCount] = new Item(first, _vertexCount - first, distance, _itemCount, texture, solid);
        _itemCount++;
    }

    private void Triangle(SysVector2 a, SysVector2 b, SysVector2 c, Color color)
    {
        Add(a, color, default);
        Add(b, color, default);
        Add(c, color, default);
    }

    /// <summary>A fringe outside edge a–b (away from <paramref name="inside"/>): half the colour at the edge, none a pixel out.</summary>
    private void Edge(SysVector2 a, SysVector2 b, SysVector2 inside, Color color)
    {
        SysVector2 d = b - a;
        float len = d.Length();
        if (len < 1e-4f)
        {
            return;
        }

        var n = new SysVector2(-d.Y / len, d.X / len);
        if (SysVector2.Dot(n, ((a + b) * 0.5f) - inside) < 0)
        {
            n = -n;
        }

        SysVector2 a1 = a + (n * Fringe), b1 = b + (n * Fringe);
        Color half = color * 0.5f;
        Add(a, half, default);
        Add(b, half, default);
        Add(b1, Color.Transparent, default);
        Add(a, half, default);
        Add(b1, Color.Transparent, default);
        Add(a1, Color.Transparent, default);
    }

    private void Add(SysVector2 p, Color color, Vector2 uv)
    {
        _vertices[_vertexCount++] = new Vertex(new Vector2(p.X, p.Y), color, uv);
        _minX = MathF.Min(_minX, p.X);
        _minY = MathF.Min(_minY, p.Y);
        _maxX = MathF.Max(_maxX, p.X);
        _maxY = MathF.Max(_maxY, p.Y);
    }

    private void BeginBounds()
    {
        _minX = _minY = float.MaxValue;
        _maxX = _maxY = float.MinValue;
    }

    private PixelBounds EndBounds() => PixelBounds.Around(_minX, _minY, _maxX, _maxY);

    private void EnsureVertices(int need)
    {
        if (_vertices.Length < need)
        {
            Array.Resize(ref _vertices, need * 2);
        }
    }

    private readonly record struct Vertex(Vector2 Position, Color Color, Vector2 Uv);

    private readonly record struct Item(int First, int Count, float Distance, int Order, Texture2D Texture, bool Solid);
}
