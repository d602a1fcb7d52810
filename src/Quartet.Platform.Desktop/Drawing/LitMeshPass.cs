using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using SysMatrix = System.Numerics.Matrix4x4;
using SysVector3 = System.Numerics.Vector3;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// The lit meshes of the world in one perspective draw with depth: triangles are taken to world
/// space on the CPU with flat normals facing the camera, so every mesh shares one call. Any change
/// to a lit mesh redraws the whole frame; the pass then only replays inside the areas redrawn.
/// </summary>
public sealed class LitMeshPass : IBatchPass, IDisposable
{
    private const int MaxVertices = 1 << 20;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private VertexPositionNormalColor[] _vertices = new VertexPositionNormalColor[3 * 1024];
    private int _count;

    public LitMeshPass(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            LightingEnabled = true,
            VertexColorEnabled = true,
            TextureEnabled = false,
            PreferPerPixelLighting = false,
            AmbientLightColor = new Vector3(0.42f),
            DiffuseColor = Vector3.One,
            SpecularColor = Vector3.Zero,
        };
        _effect.DirectionalLight0.Enabled = true;
        _effect.DirectionalLight0.DiffuseColor = new Vector3(0.68f);
        _effect.DirectionalLight0.SpecularColor = Vector3.Zero;
        _effect.DirectionalLight1.Enabled = false;
        _effect.DirectionalLight2.Enabled = false;
    }

    /// <summary>Whether any lit mesh is shown (the target then needs a depth buffer).</summary>
    public static bool Any(RendererOrder order)
    {
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is MeshRenderer { Lit: true } mesh && mesh.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Takes every lit mesh of the order to world space and adds the pass to the batch at this point.</summary>
    public void Draw(RendererOrder order, Camera camera, QuadBatch batch)
    {
        SysVector3 eye = camera.Transform.Position;
        int count = 0;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is MeshRenderer { Lit: true } mesh && mesh.IsActiveAndEnabled)
            {
                count = Append(mesh, eye, count);
            }
        }

        _count = count;
        if (count == 0)
        {
            return;
        }

        // Light comes from above, a little to the left, and from the camera's side.
        SysVector3 forward = SysVector3.Transform(SysVector3.UnitZ, camera.Transform.Rotation);
        SysVector3 light = SysVector3.Normalize((forward * 0.6f) + new SysVector3(0.35f, -0.7f, 0f));
        _effect.DirectionalLight0.Direction = new Vector3(light.X, light.Y, light.Z);
        _effect.World = Matrix.Identity;
        _effect.View = XnaMatrix.From(camera.ViewMatrix);
        _effect.Projection = XnaMatrix.From(camera.ProjectionMatrix);
        batch.AddPass(this);
    }

    /// <inheritdoc/>
    public int Draw(Rectangle scissor)
    {
        if (_count == 0)
        {
            return 0;
        }

        _device.Clear(ClearOptions.DepthBuffer, Color.Transparent, 1f, 0);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = _rasterizer;
        _device.ScissorRectangle = scissor;
        _effect.CurrentTechnique.Passes[0].Apply();
        int drawn = 0, calls = 0;
        while (drawn < _count)
        {
            // One call holds at most 65535 triangles on some drivers; split on triangle boundaries.
            int n = Math.Min(_count - drawn, 3 * 65535);
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, _vertices, drawn, n / 3);
            drawn += n;
            calls++;
        }

        _device.DepthStencilState = DepthStencilState.None;
        return calls;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
    }

    private int Append(MeshRenderer mesh, SysVector3 eye, int count)
    {
        SysVector3[] v = mesh.Vertices;
        int[] idx = mesh.Indices;
        Rgba[] colors = mesh.Colors;
        bool perVertex = colors.Length == v.Length;
        int need = count + idx.Length;
        if (need > MaxVertices)
        {
            return count;
        }

        if (_vertices.Length < need)
        {
            Array.Resize(ref _vertices, Math.Min(MaxVertices, need * 2));
        }

        SysMatrix world = mesh.Transform.WorldMatrix;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int ia = idx[t], ib = idx[t + 1], ic = idx[t + 2];
            if ((uint)ia >= (uint)v.Length || (uint)ib >= (uint)v.Length || (uint)ic >= (uint)v.Length)
            {
                continue;
            }

            SysVector3 a = SysVector3.Transform(v[ia], world);
            SysVector3 b = SysVector3.Transform(v[ib], world);
            SysVector3 c = SysVector3.Transform(v[ic], world);
            SysVector3 n = SysVector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len < 1e-12f)
            {
                continue;
            }

            n /= len;
            if (SysVector3.Dot(n, eye - a) < 0)
            {
                n = -n;
            }

            var normal = new Vector3(n.X, n.Y, n.Z);
            _vertices[count++] = new VertexPositionNormalColor(new Vector3(a.X, a.Y, a.Z), normal, ColorOf(perVertex ? colors[ia] : Rgba.White, mesh.Color));
            _vertices[count++] = new VertexPositionNormalColor(new Vector3(b.X, b.Y, b.Z), normal, ColorOf(perVertex ? colors[ib] : Rgba.White, mesh.Color));
            _vertices[count++] = new VertexPositionNormalColor(new Vector3(c.X, c.Y, c.Z), normal, ColorOf(perVertex ? colors[ic] : Rgba.White, mesh.Color));
        }

        return count;
    }

    private static Color ColorOf(Rgba vertex, Rgba tint) => Colors.Premultiplied(Colors.Multiply(vertex, tint));
}
