using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Logging;
using SysVector2 = System.Numerics.Vector2;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// Pictures of prism tops painted once each: the top face in its colour with the decal lying on it
/// and a soft outline, in cells of one sheet. A prism painted flat then shows its top as one
/// textured quad, instead of a fan, a fringe and a decal every frame. The sheet also holds a white
/// block the flat solids sample, so tops and walls share one texture and one draw.
/// </summary>
/// <remarks>
/// Cells are made between frames (<see cref="MakeWaiting"/>), never while a frame is being drawn,
/// and kept until the device goes: a level shows a handful of tops (its kinds, lit and not).
/// </remarks>
public sealed class TopPictures : IDisposable
{
    /// <summary>A cell's side in texels: a little over a tile top's size on a full-size window.</summary>
    public const int Cell = 64;

    /// <summary>The sheet's side in texels: 63 tops and the white block (1 MB).</summary>
    public const int Sheet = 512;

    // Texels between the outline and the cell's edge: room for the fringe and linear filtering.
    private const int Pad = 3;

    private const int PerRow = Sheet / Cell;
    private const int MaxWaiting = 16;

    private readonly GraphicsDevice _device;
    private readonly PictureAtlas _atlas;
    // Sized for every cell at once: a top made in play (a kind lit for the first time) allocates nothing.
    private readonly Dictionary<TopKey, int> _cells = new(PerRow * PerRow);
    private readonly TopKey[] _waiting = new TopKey[MaxWaiting];
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[3 * 512];
    private readonly SysVector2[] _outline = new SysVector2[64];
    private readonly ILog? _log;
    private RenderTarget2D? _sheet;
    private BasicEffect? _effect;
    private int _waitingCount;
    private int _next = 1;

    public TopPictures(GraphicsDevice device, PictureAtlas atlas, ILog? log = null)
    {
        _device = device;
        _atlas = atlas;
        _log = log;
    }

    /// <summary>The sheet, once a top has been made (null before).</summary>
    public Texture2D? Texture => _sheet;

    /// <summary>The side of the soft-edge block in the sheet's corner, in texels.</summary>
    public const int Ramp = 8;

    /// <summary>Where in the soft-edge block (texels from its start) a wall's edge lands: half covered.</summary>
    public const float EdgeTexel = Ramp - 2.5f;

    /// <summary>Texels of the soft-edge block per pixel of a wall's edge: its fall to nothing is one pixel wide.</summary>
    public const float RampTexelsPerPixel = 4f;

    /// <summary>Where flat solids sample white: the sheet's first texel, which the clamp repeats beyond its edge.</summary>
    public static Vector2 WhiteUv => new(0.5f / Sheet, 0.5f / Sheet);

    /// <summary>
    /// The soft-edge block: opaque white along the sheet's top and left edges, falling to nothing across
    /// its last four texels each way. A wall samples it so its outer edges come out smooth without a
    /// fringe of their own: its inside clamps to white, the edge lands in the middle of the fall.
    /// </summary>
    public static Color[] RampTexels()
    {
        var texels = new Color[Ramp * Ramp];
        for (int y = 0; y < Ramp; y++)
        {
            for (int x = 0; x < Ramp; x++)
            {
                texels[(y * Ramp) + x] = Color.White * (Fall(x) * Fall(y));
            }
        }

        return texels;
    }

    /// <summary>The block's cover at texel <paramref name="i"/>: whole up to the middle, then down a quarter a texel.</summary>
    public static float Fall(int i) => Math.Clamp((Ramp - 1 - i) / (Ramp / 2f), 0f, 1f);

    /// <summary>Tops made so far.</summary>
    public int Count => _cells.Count;

    /// <summary>
    /// The sheet's texture coordinates of a top (left, top, right, bottom), and the part of the prism's
    /// top plane the cell covers (local x from, x to, z from, z to); false while it is still to be made.
    /// </summary>
    public bool TryGet(in TopKey key, out Vector4 uv, out Vector4 local)
    {
        local = Local(key);
        if (_cells.TryGetValue(key, out int cell))
        {
            // Half a texel in from the cell's edge: nothing of the next cell is filtered in.
            float x = ((cell % PerRow) * Cell) + 0.5f, y = ((cell / PerRow) * Cell) + 0.5f;
            uv = new Vector4(x / Sheet, y / Sheet, (x + Cell - 1) / Sheet, (y + Cell - 1) / Sheet);
            return true;
        }

        uv = default;
        if (_next < PerRow * PerRow && _waitingCount < MaxWaiting && Array.IndexOf(_waiting, key, 0, _waitingCount) < 0)
        {
            _waiting[_waitingCount++] = key;
        }

        return false;
    }

    /// <summary>
    /// A decal's picture copied into the sheet (a cell's size), so decals among the solids need no
    /// other texture and break no draw; false while it is still to be copied.
    /// </summary>
    public bool TryGetPicture(string picture, out Vector4 uv) =>
        TryGet(new TopKey(0, 0, default, 0, default, picture, default, default), out uv, out _);

    /// <summary>Makes the tops asked for since the last call; returns whether any were (the render target was changed).</summary>
    public bool MakeWaiting()
    {
        if (_waitingCount == 0)
        {
            return false;
        }

        long started = Stopwatch.GetTimestamp();
        int made = _waitingCount;
        bool fresh = _sheet is null;
        _sheet ??= new RenderTarget2D(_device, Sheet, Sheet, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _effect ??= new BasicEffect(_device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            Projection = Matrix.CreateOrthographicOffCenter(0, Sheet, Sheet, 0, 0, -1),
        };
        _device.SetRenderTarget(_sheet);
        _device.Viewport = new Viewport(0, 0, Sheet, Sheet);
        if (fresh)
        {
            _device.Clear(Color.Transparent);
            _sheet.SetData(0, new Rectangle(0, 0, Ramp, Ramp), RampTexels(), 0, Ramp * Ramp);
        }

        for (int i = 0; i < _waitingCount; i++)
        {
            Make(_waiting[i], _next);
            _cells[_waiting[i]] = _next++;
        }

        _waitingCount = 0;
        _device.SetRenderTarget(null);
        if (fresh)
        {
            _log?.Info($"{made} prism top pictures made in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms with their 1 MB sheet");
        }

        return true;
    }

    public void Dispose()
    {
        _sheet?.Dispose();
        _effect?.Dispose();
    }

    /// <summary>The part of the top plane a cell shows: the outline's box and room for the fringe.</summary>
    private static Vector4 Local(in TopKey key)
    {
        float hx = key.Radius * key.Stretch.X, hz = key.Radius * key.Stretch.Y;
        float px = Pad * 2f * hx / (Cell - (2 * Pad)), pz = Pad * 2f * hz / (Cell - (2 * Pad));
        return new Vector4(-hx - px, hx + px, -hz - pz, hz + pz);
    }

    private void Make(in TopKey key, int cell)
    {
        float cx = (cell % PerRow) * Cell, cy = (cell / PerRow) * Cell;
        if (key.Sides == 0)
        {
            Copy(key.Picture, cx, cy);
            return;
        }

        Vector4 local = Local(key);

        // Local x to the right, local z up the picture (a decal's own way round).
        float scaleX = Cell / (local.Y - local.X), scaleZ = Cell / (local.W - local.Z);
        SysVector2 At(float x, float z) => new(cx + ((x - local.X) * scaleX), cy + ((local.W - z) * scaleZ));

        int sides = Math.Clamp(key.Sides, 3, _outline.Length);
        float step = 2f * MathF.PI / sides, start = key.StartAngle * MathF.PI / 180f;
        SysVector2 middle = At(0, 0);
        for (int i = 0; i < sides; i++)
        {
            float a = start + (i * step);
            _outline[i] = At(MathF.Cos(a) * key.Radius * key.Stretch.X, MathF.Sin(a) * key.Radius * key.Stretch.Y);
        }

        Color top = Colors.Premultiplied(key.Top);
        Vector2 white = _atlas.WhiteUv;
        int n = 0;
        for (int i = 1; i + 1 < sides; i++)
        {
            n = Put(n, _outline[0], top, white);
            n = Put(n, _outline[i], top, white);
            n = Put(n, _outline[i + 1], top, white);
        }

        // Its soft outline, as the frame's fringes have it, in texels of the size the top is seen at.
        for (int i = 0; i < sides; i++)
        {
            SysVector2 a = _outline[i], b = _outline[(i + 1) % sides];
            SysVector2 d = SysVector2.Normalize(b - a);
            var out1 = new SysVector2(-d.Y, d.X);
            if (SysVector2.Dot(out1, ((a + b) * 0.5f) - middle) < 0)
            {
                out1 = -out1;
            }

            Color half = top * 0.5f;
            n = Put(n, a, half, white);
            n = Put(n, b, half, white);
            n = Put(n, b + (out1 * FlatSolids.Fringe), Color.Transparent, white);
            n = Put(n, a, half, white);
            n = Put(n, b + (out1 * FlatSolids.Fringe), Color.Transparent, white);
            n = Put(n, a + (out1 * FlatSolids.Fringe), Color.Transparent, white);
        }

        DrawCount(_atlas.WhiteTexture, n);
        if (key.Picture is not null && _atlas.TryGet(key.Picture, out AtlasRegion region))
        {
            float pw = region.Texture.Width, ph = region.Texture.Height;
            float u0 = region.Rect.X / pw, v0 = region.Rect.Y / ph, u1 = (region.Rect.X + region.Rect.Width) / pw, v1 = (region.Rect.Y + region.Rect.Height) / ph;
            float hx = key.DecalSize.X / 2f, hz = key.DecalSize.Y / 2f;
            Color ink = Colors.Premultiplied(key.DecalColor);
            SysVector2 tl = At(-hx, hz), tr = At(hx, hz), bl = At(-hx, -hz), br = At(hx, -hz);
            int m = 0;
            m = Put(m, tl, ink, new Vector2(u0, v0));
            m = Put(m, tr, ink, new Vector2(u1, v0));
            m = Put(m, br, ink, new Vector2(u1, v1));
            m = Put(m, tl, ink, new Vector2(u0, v0));
            m = Put(m, br, ink, new Vector2(u1, v1));
            m = Put(m, bl, ink, new Vector2(u0, v1));
            DrawCount(region.Texture, m);
        }
    }

    private void Copy(string? picture, float cx, float cy)
    {
        if (picture is null || !_atlas.TryGet(picture, out AtlasRegion region))
        {
            return;
        }

        float pw = region.Texture.Width, ph = region.Texture.Height;
        float u0 = region.Rect.X / pw, v0 = region.Rect.Y / ph, u1 = (region.Rect.X + region.Rect.Width) / pw, v1 = (region.Rect.Y + region.Rect.Height) / ph;
        int n = 0;
        n = Put(n, new SysVector2(cx, cy), Color.White, new Vector2(u0, v0));
        n = Put(n, new SysVector2(cx + Cell, cy), Color.White, new Vector2(u1, v0));
        n = Put(n, new SysVector2(cx + Cell, cy + Cell), Color.White, new Vector2(u1, v1));
        n = Put(n, new SysVector2(cx, cy), Color.White, new Vector2(u0, v0));
        n = Put(n, new SysVector2(cx + Cell, cy + Cell), Color.White, new Vector2(u1, v1));
        n = Put(n, new SysVector2(cx, cy + Cell), Color.White, new Vector2(u0, v1));
        DrawCount(region.Texture, n);
    }

    private int Put(int at, SysVector2 p, Color c, Vector2 uv)
    {
        _vertices[at] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), c, uv);
        return at + 1;
    }

    private void DrawCount(Texture2D texture, int count)
    {
        if (count < 3 || _effect is null)
        {
            return;
        }

        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _effect.Texture = texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserPrimitives(PrimitiveType.TriangleList, _vertices, 0, count / 3);
    }
}
