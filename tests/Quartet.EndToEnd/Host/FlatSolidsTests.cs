using System.Numerics;
using Quartet.Platform.Desktop.Drawing;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;

namespace Quartet.EndToEnd.Host;

/// <summary>
/// Prisms painted flat have no depth test: the order they are painted in decides what covers what,
/// and what is not painted at all must be what nobody could see.
/// </summary>
public sealed class FlatSolidsTests
{
    private static readonly Vector3 Eye = new(0, 0, -20);

    [Fact]
    public void Prisms_are_painted_farthest_first_whatever_order_the_scene_holds_them_in()
    {
        HeadlessHost host = Host();
        var flat = new FlatSolids();
        flat.Begin(Eye, Vector3.UnitY, null, default, null);
        foreach (float z in new[] { 3f, 9f, 0f, 6f })
        {
            Assert.False(flat.AddPrism(Prism(host, new Vector3(0, 0, z), 0f), Projector()).IsEmpty);
        }

        flat.Order();
        Assert.Equal(4, flat.Count);
        for (int i = 1; i < flat.Count; i++)
        {
            Assert.True(flat.DistanceAt(i - 1) > flat.DistanceAt(i), $"painted {i - 1} at {flat.DistanceAt(i - 1)} before {i} at {flat.DistanceAt(i)}");
        }
    }

    // A tile on a drum about the x axis, its top turned this many degrees away from the eye.
    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(80f, true, true)]
    [InlineData(100f, true, true)]
    [InlineData(120f, false, true)]
    [InlineData(180f, false, false)]
    public void A_prism_turned_past_its_limit_is_not_painted_and_one_short_of_it_is(float degrees, bool painted, bool facesWithoutLimit)
    {
        HeadlessHost host = Host();
        var flat = new FlatSolids();
        flat.Begin(Eye, Vector3.UnitY, null, default, null);
        PrismRenderer tile = Prism(host, Vector3.Zero, degrees);
        tile.HiddenBelow = -0.45f;
        Assert.Equal(painted, !flat.AddPrism(tile, Projector()).IsEmpty);

        // Without a limit it is painted wherever a face of it looks at the eye.
        tile.HiddenBelow = -2f;
        Assert.Equal(facesWithoutLimit, !flat.AddPrism(tile, Projector()).IsEmpty);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(36)]
    public void A_face_laid_corner_to_corner_across_itself_uses_every_corner_once(int sides)
    {
        int[] corners = Enumerable.Range(0, sides).Select(k => FlatSolids.Zigzag(k, sides)).ToArray();
        Assert.Equal(Enumerable.Range(0, sides), corners.Order());

        // Each step goes to a corner next to one already used: the triangles tile the face without crossing.
        for (int k = 2; k < sides; k++)
        {
            int c = corners[k];
            Assert.Contains(corners.Take(k), used => (used + 1) % sides == c || (c + 1) % sides == used);
        }
    }

    [Theory]
    [InlineData(-4f, 1f)]
    [InlineData(-0.5f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0f)]
    [InlineData(2f, 0f)]
    public void A_walls_soft_edge_falls_from_whole_to_nothing_over_the_pixel_centred_on_it(float pixelsOut, float cover)
    {
        // The wall's edge lands on the block's edge texel; past either end of the block the clamp holds.
        float texel = Math.Clamp(TopPictures.EdgeTexel + (pixelsOut * TopPictures.RampTexelsPerPixel), 0.5f, TopPictures.Ramp - 0.5f) - 0.5f;
        int below = (int)MathF.Floor(texel);
        float t = texel - below;
        float sampled = (TopPictures.Fall(below) * (1 - t)) + (TopPictures.Fall(Math.Min(below + 1, TopPictures.Ramp - 1)) * t);
        Assert.Equal(cover, sampled, 3);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Only_a_renderer_that_fills_pixels_on_the_cpu_is_taken_for_software(string renderer, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Solids", _ => { });
        host.Load("Solids");
        return host;
    }

    /// <summary>A tile standing on a drum's surface 4 units from its axis (x), turned <paramref name="degrees"/> away from the eye.</summary>
    private static PrismRenderer Prism(HeadlessHost host, Vector3 at, float degrees)
    {
        SceneObject o = host.Scene.Create("Tile");
        float a = degrees * MathF.PI / 180f;

        // Local up along −z (towards the eye) at 0°, turning about x.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        Vector3 up = Vector3.Transform(Vector3.UnitY, o.Transform.Rotation);
        o.Transform.Position = at + (up * 4f);
        PrismRenderer prism = o.AddComponent<PrismRenderer>();
        prism.Radius = 0.5f;
        prism.Height = 0.3f;
        return prism;
    }

    private static ScreenProjector Projector()
    {
        Matrix4x4 view = Matrix4x4.CreateLookAt(Eye, Vector3.Zero, Vector3.UnitY);
        Matrix4x4 projection = Matrix4x4.CreatePerspectiveFieldOfView(40f * MathF.PI / 180f, 540f / 960f, 1f, 60f);
        return new ScreenProjector(view * projection, 540, 960);
    }
}
