using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// Collects textured, coloured triangles in viewport pixels and draws them in one call per run of
/// the same texture and clip. Sprites, flat meshes, UI panels and glyphs all go through here, so a
/// frame drawn from one atlas page is one draw call.
/// </summary>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 65536;
    private const int MaxIndices = MaxVertices * 3;

    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxIndices];
    private readonly BasicEffect _effect;
    private readonly RasterizerState _plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _texture;
    private Rectangle? _clip;
    private Rectangle? _appliedClip;
    private Viewport _viewport;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    public static int Capacity => MaxVertices;

    public void Begin(Viewport viewport)
    {
        _viewport = viewport;
        DrawCalls = 0;
        _clip = null;
        _appliedClip = null;
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, 0, -1);
    }

    /// <summary>Clips what follows to a rectangle in viewport pixels, or lifts the clip with null.</summary>
    public void SetClip(Rectangle? clip)
    {
        if (clip != _clip)
        {
            Flush();
            _clip = clip;
        }
    }

    public void Quad(Texture2D texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft, Vector2 bottomRight, Vector4 uv, Color color)
    {
        Reserve(texture, 4, 6);
        int v = _vertexCount;
        _vertices[v] = new VertexPositionColorTexture(new Vector3(topLeft, 0), color, new Vector2(uv.X, uv.Y));
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(topRight, 0), color, new Vector2(uv.Z, uv.Y));
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(bottomLeft, 0), color, new Vector2(uv.X, uv.W));
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(bottomRight, 0), color, new Vector2(uv.Z, uv.W));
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

    public void SetVertex(int index, Vector2 position, Color color, Vector2 uv) =>
        _vertices[index] = new VertexPositionColorTexture(new Vector3(position, 0), color, uv);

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
        AddQuadIndices(v);
    }

    public void Flush()
    {
        if (_indexCount == 0 || _texture is null)
        {
            _vertexCount = 0;
            _indexCount = 0;
            return;
        }

        GraphicsDevice device = GraphicsDevice;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        if (_clip is { } clip)
        {
            device.RasterizerState = _clipped;
            if (_appliedClip != clip)
            {
                // The scissor is in render-target pixels; the batch works in viewport pixels.
                device.ScissorRectangle = new Rectangle(clip.X + _viewport.X, clip.Y + _viewport.Y, clip.Width, clip.Height);
                _appliedClip = clip;
            }
        }
        else
        {
            device.RasterizerState = _plain;
        }

        _effect.Texture = _texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        DrawCalls++;
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _plain.Dispose();
        _clipped.Dispose();
    }

    private void Reserve(Texture2D texture, int vertices, int indices)
    {
        if (texture != _texture || _vertexCount + vertices > MaxVertices || _indexCount + indices > MaxIndices)
        {
            Flush();
            _texture = texture;
        }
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
}
