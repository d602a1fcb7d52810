/*
 * Registers a demo scene under a fixed name and hands over Build as the delegate that fills it.
 * Build works on the empty scene it is given: the camera first, then the world shapes around z =
 * 0, then the UI, and last the click handler, which needs the button, probe and speaker made
 * before it. Label, Button and Cube only set up components for Build, and the class itself keeps
 * no state between calls.
 */
using System.Numerics;
using Quartet.Platform.Audio;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Platform.Desktop.Dev;

/// <summary>
/// A scene with one of everything the host draws (sprites, flat and lit meshes, every UI element,
/// clipping) and a button and key counter, for looking at the host and for driving it in tests.
/// </summary>
public static class DevGallery
{
    public const string Name = "DevGallery";

    /// <summary>
    /// Checks for the name before registering, so a repeated call on the same engine leaves the
    /// first registration in place.
    /// </summary>
    public static void Register(Engine engine)
    {
        if (!engine.Scenes.Contains(Name))
        {
            engine.Scenes.Register(Name, Build);
        }
    }

    public static void Build(Scene scene)
    {
        SceneObject cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        // Ten units off the z = 0 plane on which the discs, triangle and cube are centred.
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().Background = new Rgba(24, 40, 56);

        // Each disc varies position, turn, width, colour, alpha and order together. Disc 0 is at x
        // = -2 with width scale 0.6; disc 4 is at x = 2, turned 80 degrees, with width scale 1.2.
        for (int i = 0; i < 5; i++)
        {
            SceneObject disc = scene.Create("Disc" + i);
            disc.Transform.Position = new Vector3(-2f + i, 1.2f, 0);
            disc.Transform.LocalEulerAngles = new Vector3(0, 0, i * 20);
            disc.Transform.LocalScale = new Vector3(0.6f + (i * 0.15f), 0.6f, 1);
            SpriteRenderer r = disc.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(DevPictures.Disc, new RectF(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64);
            // Dividing by 4f keeps the blend fractional and ends it at exactly 1 on the fifth
            // disc. Alpha falls from 255 to 135; with ten discs the last would be -15, which the
            // byte cast wraps to 241.
            r.Color = Rgba.Lerp(new Rgba(255, 120, 80), new Rgba(80, 200, 255), i / 4f).WithAlpha((byte)(255 - (i * 30)));
            // Orders run 0, 1, 0, 1, 0, so neighbouring discs never share one.
            r.SortingOrder = i % 2;
        }

        SceneObject triangle = scene.Create("Triangle");
        triangle.Transform.Position = new Vector3(-1.4f, -0.4f, 0);
        MeshRenderer flat = triangle.AddComponent<MeshRenderer>();
        flat.Vertices = [new(-0.8f, -0.6f, 0), new(0.8f, -0.6f, 0), new(0, 0.8f, 0)];
        // One colour per vertex, in the same order as the vertices above.
        flat.Colors = [new Rgba(255, 80, 80), new Rgba(80, 255, 80), new Rgba(80, 80, 255)];
        flat.Indices = [0, 1, 2];

        SceneObject cube = scene.Create("Cube");
        cube.Transform.Position = new Vector3(1.4f, -0.4f, 0);
        cube.Transform.LocalEulerAngles = new Vector3(25, 35, 0);
        MeshRenderer lit = cube.AddComponent<MeshRenderer>();
        Cube(lit, 0.6f);
        lit.Lit = true;
        lit.Color = new Rgba(250, 200, 90);
        cube.AddComponent<DevSpin>();

        SceneObject ui = scene.Create("GalleryUi");
        UiPanel header = ui.AddComponent<UiPanel>();
        header.Rect = new RectF(20, 20, 500, 120);
        header.Picture = DevPictures.RoundedPanel;
        header.SliceBorder = 16;
        header.Color = new Rgba(40, 60, 90, 230);
        UiLabel title = Label(scene, "GalleryTitle", ui, new RectF(0, 10, 500, 60), "Gallery", 44, TextAlign.Center);
        title.Bold = true;
        // The click handler below raises only the probe's count and does not write this text
        // itself.
        Label(scene, "Counts", ui, new RectF(20, 70, 460, 40), "Pressed 0 · Back 0", 24, TextAlign.Left);

        UiButton press = Button(scene, "PressMe", new RectF(40, 600, 220, 80), "Press me");
        UiButton off = Button(scene, "Disabled", new RectF(280, 600, 220, 80), "Disabled");
        off.Interactable = false;

        UiSlider slider = scene.Create("Slider").AddComponent<UiSlider>();
        slider.Rect = new RectF(40, 700, 460, 24);
        slider.Value = 0.4f;

        SceneObject list = scene.Create("List");
        UiScrollView view = list.AddComponent<UiScrollView>();
        view.Rect = new RectF(40, 740, 300, 200);
        view.Color = new Rgba(0, 0, 0, 90);
        // Ten rows of 50 make 500 in a view 200 high, which leaves 300 to scroll. Change this
        // together with the loop's row count and height.
        view.ContentHeight = 10 * 50;
        for (int i = 0; i < 10; i++)
        {
            // Rows are placed from 0, not from the view's own 740; the last covers 450 to 500,
            // ending at the content height.
            Label(scene, "Item" + i, list, new RectF(10, i * 50, 280, 50), "List item " + i, 26, TextAlign.Left);
        }

        UiLabel wrap = Label(scene, "Wrapped", null, new RectF(360, 740, 160, 200), "A longer text that wraps inside its box.", 22, TextAlign.Right);
        wrap.Wrap = true;

        DevGalleryProbe probe = ui.AddComponent<DevGalleryProbe>();
        SoundSource speaker = ui.AddComponent<SoundSource>();
        // Made once and captured by the handler, so each click plays the same clip.
        var beep = new SoundClip(DevSounds.Beep);
        press.Clicked += () =>
        {
            probe.Presses++;
            speaker.PlayOneShot(beep);
        };
    }

    private static UiLabel Label(Scene scene, string name, SceneObject? parent, RectF rect, string text, float size, TextAlign align)
    {
        UiLabel label = scene.Create(name, parent).AddComponent<UiLabel>();
        label.Rect = rect;
        label.Text = text;
        label.FontSize = size;
        label.Align = align;
        return label;
    }

    private static UiButton Button(Scene scene, string name, RectF rect, string text)
    {
        UiButton b = scene.Create(name).AddComponent<UiButton>();
        b.Rect = rect;
        b.Text = text;
        b.Picture = DevPictures.RoundedPanel;
        b.SliceBorder = 16;
        b.Color = new Rgba(70, 150, 110);
        b.Icon = DevPictures.Disc;
        return b;
    }

    /// <summary>
    /// Fills in a cube of side 2h centred on the origin, with eight corners shared by twelve
    /// triangles, two a side. All wind alike: the cross product of a triangle's first two edges
    /// points into the cube, as 0, 1, 2 on the z = -h side gives +z. Keep that order when changing
    /// indices.
    /// </summary>
    private static void Cube(MeshRenderer mesh, float h)
    {
        mesh.Vertices =
        [
            new(-h, -h, -h), new(h, -h, -h), new(h, h, -h), new(-h, h, -h),
            new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h),
        ];
        mesh.Indices = [0, 1, 2, 0, 2, 3, 4, 6, 5, 4, 7, 6, 0, 4, 5, 0, 5, 1, 3, 2, 6, 3, 6, 7, 0, 3, 7, 0, 7, 4, 1, 5, 6, 1, 6, 2];
    }
}
