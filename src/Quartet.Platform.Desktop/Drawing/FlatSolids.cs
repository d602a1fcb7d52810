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

    private const int MaxSides = PrismCorners.MaxSides;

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
    private readonly SysVector2[] _wallDown = new SysVector2[MaxSides];
    private readonly SysVector2[] _grid = new SysVector2[DecalGrid * DecalGrid];
    private Vertex[] _vertices = new Vertex[3 * 8192];
    private Item[] _items = new Item[512];
    private int _vertexCount;
    private int _itemCount;
    private SysVector3 _eye;
    private SysVector3 _toLight;
    private float _minX, _minY, _maxX, _maxY;
    private PendingEdge[] _edges = new PendingEdge[64];
    private int _edgeCount;
    private readonly HashSet<DecalRenderer> _baked = new(256, ReferenceEqualityComparer.Instance);
    private Texture2D? _solid;
    private Vector2 _solidUv;
    private TopPictures? _tops;

    /// <summary>Triangles held for the frame (three vertices each).</summary>
    public int VertexCount => _vertexCount;

    /// <summary>
    /// Starts a frame seen from <paramref name="eye"/>, lit from the direction <paramref name="toLight"/>;
    /// solid faces sample <paramref name="solid"/> at <paramref name="solidUv"/> (none: only measured); tops with a decal
    /// are taken from <paramref name="tops"/> once made there.
    /// </summary>
    public void Begin(SysVector3 eye, SysVector3 toLight, Texture2D? solid, Vector2 solidUv, TopPictures? tops)
    {
        _eye = eye;
        _toLight = toLight;
        _solid = solid;
        _solidUv = solidUv;
        _tops = tops;
        _vertexCount = 0;
        _itemCount = 0;
        _baked.Clear();
    }

    /// <summary>Whether a decal is painted as part of a prism's top this frame (and so not on its own).</summary>
    public bool IsBaked(DecalRenderer decal) => _baked.Contains(decal);

    /// <summary>Adds a prism's faces turned to the eye, with fringes on its outline; returns the pixels it covers.</summary>
    public PixelBounds AddPrism(PrismRenderer prism, in ScreenProjector projector)
    {
        ArgumentNullException.ThrowIfNull(prism);
        int sides = PrismCorners.Sides(prism);
        SysMatrix world = prism.Transform.WorldMatrix;
        PrismCorners.Fill(prism, sides, _corners);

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
        if (SolidPass.Hidden(prism, up, centre, _eye))
        {
            return PixelBounds.Empty;
        }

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

        // A top painted once as a picture, when it has one: its walls then take their soft edges from the sheet.
        Vector4 uv = default, local = default;
        DecalRenderer? decal = prism.TopDecal;
        bool baked = topShown && _tops is not null && decal is not null && _tops.TryGet(Top(prism, decal), out uv, out local);
        int first = _vertexCount;
        EnsureVertices(_vertexCount + (sides * 30) + 64);
        BeginBounds();
        if (baked)
        {
            // Each shown wall's lower edge outward on screen: neighbours share their lower corner by it.
            for (int i = 0; i < sides; i++)
            {
                if (_wallShown[i])
                {
                    int j = (i + 1) % sides;
                    SoftEdge(_screen[i], _screen[j], (_screen[i] + _screen[j] + _screen[sides + i] + _screen[sides + j]) * 0.25f, out _wallDown[i], out _);
                }
            }
        }

        for (int i = 0; i < sides; i++)
        {
            if (!_wallShown[i])
            {
                continue;
            }

            int j = (i + 1) % sides;
            SysVector2 b0 = _screen[i], b1 = _screen[j], t0 = _screen[sides + i], t1 = _screen[sides + j];
            Color c = _wallColor[i];
            if (baked)
            {
                int h = (i + sides - 1) % sides;
                SoftWall(b0, b1, t0, t1, _wallShown[h] ? _wallDown[h] : SysVector2.Zero, _wallShown[j] ? _wallDown[j] : SysVector2.Zero, c);
                continue;
            }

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

        if (baked)
        {
            // The top and its decal as one picture, its soft outline in it, over the walls.
            float h = prism.Height;
            Color light = SolidPass.Shade(Rgba.White, up, 1f, _toLight);
            if (Project(world, local.X, h, local.W, projector, out SysVector2 tl) && Project(world, local.Y, h, local.W, projector, out SysVector2 tr)
                && Project(world, local.X, h, local.Z, projector, out SysVector2 bl) && Project(world, local.Y, h, local.Z, projector, out SysVector2 br))
            {
                Add(tl, light, new Vector2(uv.X, uv.Y));
                Add(tr, light, new Vector2(uv.Z, uv.Y));
                Add(br, light, new Vector2(uv.Z, uv.W));
                Add(tl, light, new Vector2(uv.X, uv.Y));
                Add(br, light, new Vector2(uv.Z, uv.W));
                Add(bl, light, new Vector2(uv.X, uv.W));
                if (decal!.IsActiveAndEnabled)
                {
                    _baked.Add(decal);
                }
            }
        }
        else if (topShown)
        {
            // Last of the prism, its fringe over its own walls too: that edge is smoothed as well.
            Color c = SolidPass.Shade(Colors.Multiply(body, prism.TopColor), up, 1f, _toLight);
            SysVector2 middle = SysVector2.Zero;
            for (int i = 0; i < sides; i++)
            {
                middle += _screen[sides + i];
            }

            middle /= sides;
            // Zig-zag across the face rather than a fan from one corner: no long slivers, which a
            // software rasteriser shades block by block along their whole length.
            for (int k = 0; k + 2 < sides; k++)
            {
                Triangle(_screen[sides + Zigzag(k, sides)], _screen[sides + Zigzag(k + 1, sides)], _screen[sides + Zigzag(k + 2, sides)], c);
            }

            for (int i = 0; i < sides; i++)
            {
                Edge(_screen[sides + i], _screen[sides + ((i + 1) % sides)], middle, c);
            }
        }

        // Fringes after all the prism's faces, so none of its own faces covers one.
        for (int e = 0; e < _edgeCount; e++)
        {
            ref readonly PendingEdge edge = ref _edges[e];
            EmitEdge(edge.A, edge.B, edge.Inside, edge.Color);
        }

        _edgeCount = 0;
        Keep(first, _solid, SysVector3.DistanceSquared(centre, _eye));
        return EndBounds();
    }

    /// <summary>The <paramref name="k"/>th corner of a convex outline of <paramref name="sides"/> corners taken alternately from both ends.</summary>
    public static int Zigzag(int k, int sides) => (k % 2 == 1) ? (k + 1) / 2 : (sides - (k / 2)) % sides;

    /// <summary>The picture a prism's top and its decal make (the decal left out while it is hidden).</summary>
    public static TopKey Top(PrismRenderer prism, DecalRenderer decal)
    {
        ArgumentNullException.ThrowIfNull(prism);
        ArgumentNullException.ThrowIfNull(decal);
        Rgba top = Colors.Multiply(prism.Color, prism.TopColor);
        bool shown = decal.IsActiveAndEnabled && decal.Picture is not null && decal.Color.A > 0;
        return shown
            ? new TopKey(prism.Sides, prism.Radius, prism.Stretch, prism.StartAngle, top, decal.Picture, decal.Size, decal.Color)
            : new TopKey(prism.Sides, prism.Radius, prism.Stretch, prism.StartAngle, top, null, default, default);
    }

    private static bool Project(in SysMatrix world, float x, float y, float z, in ScreenProjector projector, out SysVector2 at) =>
        projector.Project(SysVector3.Transform(new SysVector3(x, y, z), world), out at);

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

        // Painted by its nearest point, not its middle: a decal lying over a tile nearer the eye than its
        // own (a pop on a tile off to the side) is in front of that tile too, and must come after it.
        float nearest = float.MaxValue;
        for (int r = 0; r < DecalGrid; r++)
        {
            for (int k = 0; k < DecalGrid; k++)
            {
                float u = k / (float)(DecalGrid - 1), v = r / (float)(DecalGrid - 1);
                var local = new SysVector3(-hx + (2f * hx * u), y, hz - (2f * hz * v));
                SysVector3 point = SysVector3.Transform(local, world);
                nearest = Math.Min(nearest, SysVector3.DistanceSquared(point, _eye));
                if (!projector.Project(point, out _grid[(r * DecalGrid) + k]))
                {
                    return Whole(projector);
                }
            }
        }

        if (_baked.Contains(decal))
        {
            // In its prism's top picture: only where it lies is reported, so a change to it is redrawn there.
            BeginBounds();
            foreach (SysVector2 p in _grid)
            {
                Grow(p);
            }

            return EndBounds();
        }

        // From the sheet once copied there, so it shares the solids' draw; from the atlas until then.
        // No atlas texture: only measured, as solids without one are.
        Texture2D? texture = region.Texture;
        float u0, v0, du, dv;
        if (_tops?.Texture is { } sheet && _tops.TryGetPicture(decal.Picture!, out Vector4 cell))
        {
            texture = sheet;
            (u0, v0, du, dv) = (cell.X, cell.Y, (cell.Z - cell.X) / (DecalGrid - 1), (cell.W - cell.Y) / (DecalGrid - 1));
        }
        else
        {
            float pw = texture?.Width ?? 1, ph = texture?.Height ?? 1;
            (u0, v0) = (region.Rect.X / pw, region.Rect.Y / ph);
            (du, dv) = (region.Rect.Width / pw / (DecalGrid - 1), region.Rect.Height / ph / (DecalGrid - 1));
        }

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

        Keep(first, texture, nearest);
        return EndBounds();
    }

    /// <summary>Things added so far (prisms and decals with anything to paint).</summary>
    public int Count => _itemCount;

    /// <summary>Puts what was added in the order it is painted: farthest first, the order added among equals.</summary>
    public void Order() => _items.AsSpan(0, _itemCount).Sort(FarFirst);

    /// <summary>Puts everything added into the batch, far to near.</summary>
    public void Paint(QuadBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        Order();
        for (int i = 0; i < _itemCount; i++)
        {
            Item item = _items[i];
            Put(batch, item.Texture, item.First, item.Count);
        }
    }

    private void Put(QuadBatch batch, Texture2D? texture, int from, int count)
    {
        int first = count > 0 && texture is not null ? batch.BeginTriangles(texture, count, count) : -1;
        if (first < 0)
        {
            return;
        }

        for (int v = 0; v < count; v++)
        {
            ref Vertex x = ref _vertices[from + v];
            batch.SetVertex(first + v, x.Position, x.Color, x.Uv);
        }

        for (int v = 0; v + 2 < count; v += 3)
        {
            batch.AddTriangle(first + v, first + v + 1, first + v + 2);
        }
    }

    /// <summary>The order things are painted in, as distances from the eye (tests).</summary>
    public float DistanceAt(int painted) => _items[painted].Distance;

    private static PixelBounds Whole(in ScreenProjector projector) =>
        new(0, 0, (int)MathF.Ceiling(projector.Width), (int)MathF.Ceiling(projector.Height));

    private bool Facing(SysVector3 point, SysVector3 normal) => SysVector3.Dot(normal, _eye - point) > 0;

    private void Keep(int first, Texture2D? texture, float distance)
    {
        if (_vertexCount == first)
        {
            return;
        }

        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_itemCount] = new Item(first, _vertexCount - first, distance, _itemCount, texture);
        _itemCount++;
    }

    private void Triangle(SysVector2 a, SysVector2 b, SysVector2 c, Color color)
    {
        Add(a, color, _solidUv);
        Add(b, color, _solidUv);
        Add(c, color, _solidUv);
    }

    /// <summary>
    /// A wall as one quad whose lower edge, and one open side (the left when both are), fall off over
    /// a pixel by the sheet's soft-edge block: smooth outer edges without thin strips of their own.
    /// A side with a shown neighbour has that one's lower edge outward in <paramref name="leftDown"/>
    /// or <paramref name="rightDown"/> (zero: the side is open).
    /// </summary>
    private void SoftWall(SysVector2 b0, SysVector2 b1, SysVector2 t0, SysVector2 t1, SysVector2 leftDown, SysVector2 rightDown, Color c)
    {
        bool leftOpen = leftDown == SysVector2.Zero, rightOpen = rightDown == SysVector2.Zero;
        SysVector2 middle = (b0 + b1 + t0 + t1) * 0.25f;
        float v0 = SoftEdge(b0, b1, middle, out SysVector2 down, out float tall);
        float vTop = (v0 - (TopPictures.RampTexelsPerPixel * tall)) / TopPictures.Sheet;
        float vBottom = (v0 + (TopPictures.RampTexelsPerPixel * 0.5f)) / TopPictures.Sheet;
        float plain = 0.5f / TopPictures.Sheet;
        SysVector2 side = SysVector2.Zero;
        float uLeft = plain, uRight = plain;
        if (leftOpen || rightOpen)
        {
            SysVector2 a = leftOpen ? t0 : b1, b = leftOpen ? b0 : t1;
            float u0 = SoftEdge(a, b, middle, out side, out float wide);
            float far = (u0 - (TopPictures.RampTexelsPerPixel * wide)) / TopPictures.Sheet;
            float near = (u0 + (TopPictures.RampTexelsPerPixel * 0.5f)) / TopPictures.Sheet;
            (uLeft, uRight) = leftOpen ? (near, far) : (far, near);
        }

        SysVector2 across = side * 0.5f;
        SysVector2 pb0 = leftOpen ? b0 + (down * 0.5f) + across : LowerCorner(b0, leftDown, down), pt0 = t0 + (leftOpen ? across : SysVector2.Zero);
        SysVector2 pb1 = rightOpen ? b1 + (down * 0.5f) + (!leftOpen ? across : SysVector2.Zero) : LowerCorner(b1, down, rightDown);
        SysVector2 pt1 = t1 + (!leftOpen && rightOpen ? across : SysVector2.Zero);
        Add(pb0, c, new Vector2(uLeft, vBottom));
        Add(pb1, c, new Vector2(uRight, vBottom));
        Add(pt1, c, new Vector2(uRight, vTop));
        Add(pb0, c, new Vector2(uLeft, vBottom));
        Add(pt1, c, new Vector2(uRight, vTop));
        Add(pt0, c, new Vector2(uLeft, vTop));
    }

    /// <summary>
    /// Where two walls' soft lower edges meet at <paramref name="corner"/>: half a pixel out from both
    /// edges (outward <paramref name="leftDown"/> and <paramref name="rightDown"/>, the left wall's first),
    /// so both walls end at the same point and no seam opens between them.
    /// </summary>
    public static SysVector2 LowerCorner(SysVector2 corner, SysVector2 leftDown, SysVector2 rightDown)
    {
        // The mitre lies on both half-pixel lines; a sharp fold is held to a pixel out.
        float fold = Math.Max(1f + SysVector2.Dot(leftDown, rightDown), 0.5f);
        return corner + ((leftDown + rightDown) * (0.5f / fold));
    }

    /// <summary>
    /// For an edge a–b of a quad around <paramref name="inside"/>: its outward normal, the quad's depth
    /// away from it in pixels, and the soft-edge block's texel that lands on the edge itself.
    /// </summary>
    private static float SoftEdge(SysVector2 a, SysVector2 b, SysVector2 inside, out SysVector2 outward, out float depth)
    {
        SysVector2 d = b - a;
        float len = d.Length();
        outward = len < 1e-4f ? SysVector2.Zero : new SysVector2(-d.Y / len, d.X / len);
        if (SysVector2.Dot(outward, ((a + b) * 0.5f) - inside) < 0)
        {
            outward = -outward;
        }

        depth = 2f * MathF.Abs(SysVector2.Dot(inside - a, outward));
        return TopPictures.EdgeTexel;
    }

    /// <summary>A fringe outside edge a–b, laid after the prism's faces.</summary>
    private void Edge(SysVector2 a, SysVector2 b, SysVector2 inside, Color color)
    {
        if (_edgeCount == _edges.Length)
        {
            Array.Resize(ref _edges, _edges.Length * 2);
        }

        _edges[_edgeCount++] = new PendingEdge(a, b, inside, color);
    }

    /// <summary>A fringe outside edge a–b (away from <paramref name="inside"/>): half the colour at the edge, none a pixel out.</summary>
    private void EmitEdge(SysVector2 a, SysVector2 b, SysVector2 inside, Color color)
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
        Add(a, half, _solidUv);
        Add(b, half, _solidUv);
        Add(b1, Color.Transparent, _solidUv);
        Add(a, half, _solidUv);
        Add(b1, Color.Transparent, _solidUv);
        Add(a1, Color.Transparent, _solidUv);
    }

    private void Add(SysVector2 p, Color color, Vector2 uv)
    {
        _vertices[_vertexCount++] = new Vertex(new Vector2(p.X, p.Y), color, uv);
        Grow(p);
    }

    private void Grow(SysVector2 p)
    {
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

    private readonly record struct Item(int First, int Count, float Distance, int Order, Texture2D? Texture);

    private readonly record struct PendingEdge(SysVector2 A, SysVector2 B, SysVector2 Inside, Color Color);
}
