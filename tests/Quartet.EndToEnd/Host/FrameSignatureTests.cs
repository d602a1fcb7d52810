/*
 * Builds one small scene with a camera, label, button, slider and sprite, and checks when the
 * fingerprint of its drawn frame may change. A nested fixture owns the host and the scene objects,
 * and turns the scene into a number through a renderer order and the UI list. One test steps the
 * engine without touching anything and expects the same number. The other takes the number, makes
 * one named change, takes it again and expects a different one.
 */
using System.Numerics;
using Quartet.Platform.Desktop.Drawing;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.EndToEnd.Host;

/// <summary>A kept frame is shown again only while its fingerprint holds, so every visible change must change it.</summary>
public sealed class FrameSignatureTests
{
    private sealed class Still
    {
        public Still()
        {
            // The properties below start as null and are filled by this builder, so Load has to
            // come after Register, and tests may use them once the constructor has returned.
            Host.Engine.Scenes.Register("Still", scene =>
            {
                SceneObject cam = scene.Create("Main Camera");
                cam.Tag = "MainCamera";
                cam.AddComponent<Quartet.Platform.Cameras.Camera>();
                Label = scene.Create("Label").AddComponent<UiLabel>();
                Label.Text = "Score";
                Button = scene.Create("Button").AddComponent<UiButton>();
                Button.Rect = new RectF(10, 10, 100, 50);
                Slider = scene.Create("Bar").AddComponent<UiSlider>();
                Slider.Rect = new RectF(0, 100, 200, 10);
                Slider.MaxValue = 100;
                Sprite = scene.Create("Tile").AddComponent<SpriteRenderer>();
                Sprite.Sprite = new Sprite("pipe1", new RectF(0, 0, 256, 256), Vector2.Zero, 100f);
            });
            Host.Load("Still");
        }

        public HeadlessHost Host { get; } = new();

        public UiLabel Label { get; private set; } = null!;

        public UiButton Button { get; private set; } = null!;

        public UiSlider Slider { get; private set; } = null!;

        public SpriteRenderer Sprite { get; private set; } = null!;

        /// <summary>
        /// Makes a new RendererOrder on each call, so no ordering is carried over from an earlier
        /// call. Size and scale are fixed at 540 by 960 and 1, so two results can differ only
        /// through the scene.
        /// </summary>
        public ulong Signature()
        {
            var order = new RendererOrder();
            Scene scene = Host.Scene;
            order.Update(scene);
            return FrameSignature.Of(scene, scene.MainCamera, order, Host.Engine.Ui.Ordered(scene), 540, 960, 1f);
        }
    }

    [Fact]
    public void A_still_scene_keeps_its_fingerprint_from_frame_to_frame()
    {
        var still = new Still();
        ulong first = still.Signature();
        // Thirty steps with no input: anything that counts frames or time must stay out of the
        // fingerprint, or this fails.
        still.Host.Step(30);
        Assert.Equal(first, still.Signature());
    }

    [Theory]
    [InlineData("label text")]
    [InlineData("button pressed")]
    [InlineData("button icon")]
    [InlineData("slider by a pixel")]
    [InlineData("sprite moved")]
    [InlineData("sprite turned about x")]
    [InlineData("sprite turned about y")]
    [InlineData("sprite turned about z")]
    [InlineData("sprite picture")]
    [InlineData("sprite tint")]
    [InlineData("object hidden")]
    [InlineData("camera moved")]
    [InlineData("window size")]
    public void Every_visible_change_changes_the_fingerprint(string change)
    {
        var still = new Still();

        // Turned one way first: the turn the other way keeps every cosine entry of the matrix.
        if (change.StartsWith("sprite turned about ", StringComparison.Ordinal))
        {
            // The last letter of the case name picks the axis: "sprite turned about y" ends in y
            // and gives UnitY, while z takes the default arm.
            Vector3 axis = change[^1] switch { 'x' => Vector3.UnitX, 'y' => Vector3.UnitY, _ => Vector3.UnitZ };
            still.Sprite.Transform.Rotation = Quaternion.CreateFromAxisAngle(axis, 0.3f);
        }

        // Taken after the first turn, so the comparison is between +0.3 and -0.3 radians. The
        // cosine is about 0.955 for both, and only the sine terms change sign, from about 0.296 to
        // -0.296.
        ulong before = still.Signature();
        // A case name with no branch here leaves the scene as it was and fails the last assert,
        // except "window size", which is handled after the switch.
        switch (change)
        {
            case "label text":
                still.Label.Text = "Score 10";
                break;
            case "button pressed":
                // The point (50, 30) lies inside the button, which covers 10 to 110 across and 10
                // to 60 down. The step lets the engine act on the press, and the pointer is still
                // down when the second fingerprint is taken.
                still.Host.Input.PointerDown(new Vector2(50, 30));
                still.Host.Step();
                break;
            case "button icon":
                still.Button.Icon = "iconPlay";
                break;
            case "slider by a pixel":
                still.Slider.Value = 1f;
                break;
            case "sprite moved":
                still.Sprite.Transform.Position = new Vector3(0.01f, 0, 0);
                break;
            case "sprite turned about x":
                still.Sprite.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);
                break;
            case "sprite turned about y":
                still.Sprite.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.3f);
                break;
            case "sprite turned about z":
                still.Sprite.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f);
                break;
            case "sprite picture":
                // The copy keeps the source rectangle and differs in the picture name alone.
                still.Sprite.Sprite = still.Sprite.Sprite! with { Picture = "pipe1Lit" };
                break;
            case "sprite tint":
                still.Sprite.Color = new Rgba(200, 200, 255);
                break;
            case "object hidden":
                still.Label.SceneObject.SetActive(false);
                break;
            case "camera moved":
                still.Host.Scene.MainCamera!.Transform.Position = new Vector3(0, 1, -10);
                break;
        }

        // Signature always passes the same size, so this case calls Of directly with both sides
        // and the scale doubled, over an untouched scene.
        ulong after = change == "window size"
            ? FrameSignature.Of(still.Host.Scene, still.Host.Scene.MainCamera, Order(still), still.Host.Engine.Ui.Ordered(still.Host.Scene), 1080, 1920, 2f)
            : still.Signature();
        Assert.NotEqual(before, after);
    }

    /// <summary>
    /// Prepares the order just as Signature does, which leaves size and scale as the only
    /// difference in the window case.
    /// </summary>
    private static RendererOrder Order(Still still)
    {
        var order = new RendererOrder();
        order.Update(still.Host.Scene);
        return order;
    }
}
