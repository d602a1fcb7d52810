using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// Collects textured, coloured triangles in viewport pixels. A frame is recorded whole as runs of
/// the same texture, clip and blending, then played back once per area to redraw with the scissor
/// on, so a frame that changed in one corner costs that corner. Sprites, flat meshes, UI panels and
/// glyphs all go through here, so a frame drawn from one atlas page is one draw call per area.
/// </summary>
/// <remarks>
/// Anything that draws with its own calls in the middle of a frame adds itself with
/// <see cref="AddPass"/>. A plain <see cref="Flush"/> while recording (drawing that does not know
/// about areas) plays back what was recorded over the whole target and draws the rest of the frame
/// straight through: correct, only not partial.
/// </remarks>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 65536;
    private const int MaxIndices = MaxVertices * 3;
    private const int MaxRuns = 4096;

    // Where the buffers start: they grow (doubling, up to the most above) the first time a frame needs more.
    private const int FirstVertices = 16384;
    private const int FirstRuns = 1024;

    // Runs of more triangles than this are sent to a small area with only the triangles that reach
    // it: the rasteriser shades every vertex it is sent, once per area, wherever the scissor is.
    private const int CullFromIndices = 96;

    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[FirstVertices];
    private short[] _indices = new short[FirstVertices * 3];
    private short[] _culled = new short[(FirstVertices * 3) + 3];
    private Run[] _runs = new Run[FirstRuns];
    private readonly BasicEffect _effect;
    private readonly RasterizerState _scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private int _vertexCount;
    private int _indexCount;
    private int _runCount;
    private int _runStart;
    private Texture2D? _texture;
    private Rectangle? _clip;
    private bool _opaque;
    private bool _point;
    private bool _recording;
    private Viewport _viewport;
    private float _minX, _minY, _maxX, _maxY;
    private float _runMinX, _runMinY, _runMaxX, _runMaxY;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Whether this frame had to be drawn straight through over the whole target.</summary>
    public bool DrewWhole { get; private set; }

    public static int Capacity => MaxVertices;

    /// <summary>The viewport of this frame, in its own pixels.</summary>
    public PixelBounds Bounds => new(0, 0, _viewport.Width, _viewport.Height);

    /// <summary>Starts a frame; recorded for playback by <see cref="End"/> unless <paramref name="record"/> is false.</summary>
    public void Begin(Viewport viewport, bool record = false)
    {
        _viewport = viewport;
        DrawCalls = 0;
        DrewWhole = !record;
        _recording = record;
        _clip = null;
        _opaque = false;
        _point = false;
        _texture = null;
        _vertexCount = 0;
        _indexCount = 0;
        _runCount = 0;
        _runStart = 0;
        BeginRunBounds();
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, 0, -1);
        BeginItem();
    }

    /// <summary>Clips what follows to a rectangle in viewport pixels, or lifts the clip with null.</summary>
    public void SetClip(Rectangle? clip)
    {
        if (clip != _clip)
        {
            CloseRun();
            _clip = clip;
        }
    }

    /// <summary>What follows replaces the pixels below instead of blending (pictures known to be opaque).</summary>
    public void SetOpaque(bool opaque)
    {
        if (opaque != _opaque)
        {
            CloseRun();
            _opaque = opaque;
        }
    }

    /// <summary>What follows is sampled by nearest pixel (pictures drawn at their own size).</summary>
    public void SetPointSampling(bool point)
    {
        if (point != _point)
        {
            CloseRun();
            _point = point;
        }
    }

    /// <summary>Starts measuring the area of one drawable.</summary>
    public void BeginItem()
    {
        _minX = _minY = float.MaxValue;
        _maxX = _maxY = float.MinValue;
    }

    /// <summary>The viewport pixels the drawable since <see cref="BeginItem"/> may have touched.</summary>
    public PixelBounds EndItem()
    {
        PixelBounds b = PixelBounds.Around(_minX, _minY, _maxX, _maxY);
        if (_clip is { } c)
        {
            b = b.Intersect(new PixelBounds(c.X, c.Y, c.Right, c.Bottom));
        }

        BeginItem();
        return b;
    }

    public void Quad(Texture2D texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft, Vector2 bottomRight, Vector4 uv, Color color)
    {
        Reserve(texture, 4, 6);
        int v = _vertexCount;
        _vertices[v] = new VertexPositionColorTexture(new Vector3(topLeft, 0), color, new Vector2(uv.X, uv.Y));
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(topRight, 0), color, new Vector2(uv.Z, uv.Y));
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(bottomLeft, 0), color, new Vector2(uv.X, uv.W));
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(bottomRight, 0), color, new Vector2(uv.Z, uv.W));
        Grow(topLeft);
        Grow(topRight);
        Grow(bottomLeft);
        Grow(bottomRight);
        AddQuadIndices(v);
    }

    /// <summary>An axis-aligned rectangle in viewport pixels.</summary>
    public void Rect(Texture2D texture, float x, float y, float w, float h, Vector4 uv, Color color) =>
        Quad(texture, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x, y + h), new Vector2(x + w, y + h), uv, color);

    /// <summary>Starts a run of triangles; returns the index of its first vertex, or −1 when it can never fit.</summary>
    public int BeginTriangles(Texture2D texture, int vertexCount, int indexCount)
    {
        if (vertexCount > MaxVertices || indexCount > MaxIndices)
        {
            return -1;
        }

        Reserve(texture, vertexCount, indexCount);
        int first = _vertexCount;
        _vertexCount += vertexCount;
        return first;
    }

    public void SetVertex(int index, Vector2 position, Color color, Vector2 uv)
    {
        _vertices[index] = new VertexPositionColorTexture(new Vector3(position, 0), color, uv);
        Grow(position);
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices[_indexCount++] = (short)a;
        _indices[_indexCount++] = (short)b;
        _indices[_indexCount++] = (short)c;
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Reserve(texture, 4, 6);
        int v = _vertexCount;
        _vertices[v] = topLeft;
        _vertices[v + 1] = topRight;
        _vertices[v + 2] = bottomLeft;
        _vertices[v + 3] = bottomRight;
        Grow(topLeft.Position);
        Grow(bottomRight.Position);
        Grow(topRight.Position);
        Grow(bottomLeft.Position);
        AddQuadIndices(v);
    }

    /// <summary>Adds drawing of its own at this point of the frame.</summary>
    public void AddPass(IBatchPass pass)
    {
        CloseRun();
        if (!_recording || !RoomForRun())
        {
            DrawWhole();
            DrawCalls += pass.Draw(Whole());
            return;
        }

        _runs[_runCount++] = new Run(null, null, false, false, 0, 0, pass, default);
    }

    /// <summary>
    /// Draws what is held so far. While recording, this gives up on areas for the rest of the
    /// frame: what was recorded is drawn over the whole target, the rest straight through.
    /// </summary>
    public void Flush()
    {
        CloseRun();
        DrawWhole();
    }

    /// <summary>Plays the recorded frame back inside each area (render-target pixels), or finishes one drawn straight through.</summary>
    public void End(ReadOnlySpan<Rectangle> areas)
    {
        CloseRun();
        if (!_recording)
        {
            DrawWhole();
            return;
        }

        foreach (Rectangle area in areas)
        {
            Play(area);
        }

        _recording = false;
        ResetHeld();
    }

    public void Dispose()
    {
        _effect.Dispose();
        _scissored.Dispose();
    }

    private Rectangle Whole() => new(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height);

    private void DrawWhole()
    {
        if (_recording)
        {
            _recording = false;
            DrewWhole = true;
        }

        Play(Whole());
        ResetHeld();
    }

    private void ResetHeld()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _runCount = 0;
        _runStart = 0;
    }

    private void Play(Rectangle area)
    {
        GraphicsDevice device = GraphicsDevice;
        for (int i = 0; i < _runCount; i++)
        {
            ref Run run = ref _runs[i];
            if (run.Pass is { } pass)
            {
                DrawCalls += pass.Draw(area);
                continue;
            }

            // A run wholly outside the area (small areas of many flakes) is not sent at all.
            Rectangle scissor = Rectangle.Intersect(area, run.Bounds);
            if (run.Clip is { } clip)
            {
                // Clips are in viewport pixels; the scissor is in render-target pixels.
                scissor = Rectangle.Intersect(scissor, new Rectangle(clip.X + _viewport.X, clip.Y + _viewport.Y, clip.Width, clip.Height));
            }

            if (scissor.Width <= 0 || scissor.Height <= 0 || run.IndexCount == 0)
            {
                continue;
            }

            short[] indices = _indices;
            int firstIndex = run.FirstIndex, indexCount = run.IndexCount;
            if (indexCount > CullFromIndices && indexCount % 6 != 0 && (long)scissor.Width * scissor.Height * 4 < (long)run.Bounds.Width * run.Bounds.Height)
            {
                (firstIndex, indexCount) = Cull(run, scissor);
                indices = _culled;
                if (indexCount == 0)
                {
                    continue;
                }
            }

            device.BlendState = run.Opaque ? BlendState.Opaque : BlendState.AlphaBlend;
            device.DepthStencilState = DepthStencilState.None;
            device.SamplerStates[0] = run.Point ? SamplerState.PointClamp : SamplerState.LinearClamp;
            device.RasterizerState = _scissored;
            device.ScissorRectangle = scissor;
            _effect.Texture = run.Texture;
            _effect.CurrentTechnique.Passes[0].Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, indices, firstIndex, indexCount / 3);
            DrawCalls++;
        }
    }

    /// <summary>
    /// Copies the run's triangles whose bounds reach the scissor (render-target pixels), in their
    /// order, so the area is painted exactly as by the whole run; returns where they start in
    /// <see cref="_culled"/> and how many indices.
    /// </summary>
    /// <remarks>
    /// The software rasteriser takes a list of a multiple of six indices as pairs that may be
    /// rectangles, drawn with rounding of their own, and any other list as plain triangles. A run that
    /// may be culled is never such a list (<see cref="CloseRun"/> pads it), and its parts are not
    /// either (a leading triangle of no area), so a part is drawn as the whole would draw it.
    /// </remarks>
    private (int First, int Count) Cull(in Run run, Rectangle scissor)
    {
        // One pixel of slack each side, as the bounds of the drawables have.
        float x0 = scissor.X - _viewport.X - 1, y0 = scissor.Y - _viewport.Y - 1;
        float x1 = scissor.Right - _viewport.X + 1, y1 = scissor.Bottom - _viewport.Y + 1;
        const int Lead = 3;
        int kept = Lead;
        int end = run.FirstIndex + run.IndexCount;
        for (int i = run.FirstIndex; i + 2 < end; i += 6)
        {
            int n = Math.Min(6, end - i);
            if (!Reaches(i, x0, y0, x1, y1) && (n < 6 || !Reaches(i + 3, x0, y0, x1, y1)))
            {
                continue;
            }

            Array.Copy(_indices, i, _culled, kept, n);
            kept += n;
        }

        int count = kept - Lead;
        if (count == 0 || count % 6 != 0)
        {
            return (Lead, count);
        }

        _culled[0] = _culled[1] = _culled[2] = _culled[Lead];
        return (0, count + Lead);
    }

    private bool Reaches(int i, float x0, float y0, float x1, float y1)
    {
        Vector3 a = _vertices[(ushort)_indices[i]].Position, b = _vertices[(ushort)_indices[i + 1]].Position, c = _vertices[(ushort)_indices[i + 2]].Position;
        return MathF.Max(a.X, MathF.Max(b.X, c.X)) >= x0 && MathF.Min(a.X, MathF.Min(b.X, c.X)) <= x1
            && MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) >= y0 && MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) <= y1;
    }

    private void CloseRun()
    {
        int count = _indexCount - _runStart;
        if (count > CullFromIndices && count % 6 == 0 && _indexCount + 3 <= _indices.Length)
        {
            // A triangle of no area, so the run is drawn as plain triangles, whole or culled alike.
            _indices[_indexCount] = _indices[_indexCount + 1] = _indices[_indexCount + 2] = _indices[_indexCount - 1];
            _indexCount += 3;
            count += 3;
        }

        if (count > 0 && _texture is not null)
        {
            if (!RoomForRun())
            {
                // More changes of texture or clip than any frame of this app makes: draw through.
                DrawWhole();
                return;
            }

            _runs[_runCount++] = new Run(_texture, _clip, _opaque, _point, _runStart, count, null,
                new Rectangle((int)MathF.Floor(_runMinX) - 1 + _viewport.X, (int)MathF.Floor(_runMinY) - 1 + _viewport.Y,
                    (int)MathF.Ceiling(_runMaxX - _runMinX) + 3, (int)MathF.Ceiling(_runMaxY - _runMinY) + 3));
        }

        _runStart = _indexCount;
        BeginRunBounds();
        if (!_recording)
        {
            Play(Whole());
            ResetHeld();
        }
    }

    private void Reserve(Texture2D texture, int vertices, int indices)
    {
        if (_vertexCount + vertices > MaxVertices || _indexCount + indices > MaxIndices)
        {
            // Full: draw what is held (over the whole target) and start again from the front.
            CloseRun();
            DrawWhole();
            Grow(vertices, indices + 3);
            _texture = texture;
            return;
        }

        Grow(_vertexCount + vertices, _indexCount + indices + 3);
        if (texture != _texture)
        {
            CloseRun();
            _texture = texture;
        }
    }

    private void Grow(Vector3 p) => Grow(new Vector2(p.X, p.Y));

    /// <summary>Makes room for this many vertices and indices (the indices with room for a run's padding triangle), up to the most.</summary>
    private void Grow(int vertices, int indices)
    {
        indices = Math.Min(indices, MaxIndices);
        if (vertices > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Min(MaxVertices, Math.Max(vertices, 2 * _vertices.Length)));
        }

        if (indices > _indices.Length)
        {
            int size = Math.Min(MaxIndices, Math.Max(indices, 2 * _indices.Length));
            Array.Resize(ref _indices, size);
            _culled = new short[size + 3];
        }
    }

    /// <summary>Whether another run can be recorded, growing the list when it may.</summary>
    private bool RoomForRun()
    {
        if (_runCount < _runs.Length)
        {
            return true;
        }

        if (_runs.Length == MaxRuns)
        {
            return false;
        }

        Array.Resize(ref _runs, Math.Min(MaxRuns, 2 * _runs.Length));
        return true;
    }

    private void BeginRunBounds()
    {
        _runMinX = _runMinY = float.MaxValue;
        _runMaxX = _runMaxY = float.MinValue;
    }

    private void Grow(Vector2 p)
    {
        _runMinX = MathF.Min(_runMinX, p.X);
        _runMinY = MathF.Min(_runMinY, p.Y);
        _runMaxX = MathF.Max(_runMaxX, p.X);
        _runMaxY = MathF.Max(_runMaxY, p.Y);
        _minX = MathF.Min(_minX, p.X);
        _minY = MathF.Min(_minY, p.Y);
        _maxX = MathF.Max(_maxX, p.X);
        _maxY = MathF.Max(_maxY, p.Y);
    }

    private void AddQuadIndices(int v)
    {
        int i = _indexCount;
        _indices[i] = (short)v;
        _indices[i + 1] = (short)(v + 1);
        _indices[i + 2] = (short)(v + 2);
        _indices[i + 3] = (short)(v + 1);
        _indices[i + 4] = (short)(v + 3);
        _indices[i + 5] = (short)(v + 2);
        _indexCount += 6;
        _vertexCount += 4;
    }

    private readonly record struct Run(Texture2D? Texture, Rectangle? Clip, bool Opaque, bool Point, int FirstIndex, int IndexCount, IBatchPass? Pass, Rectangle Bounds);
}
