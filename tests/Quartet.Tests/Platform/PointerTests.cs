/*
 * Checks which object receives pointer presses, drags and releases in a headless host. World sets
 * up a scene with a main camera, and AddTarget places box colliders whose PointerRecorder writes
 * its calls into one list shared by the test's targets. Tests turn world points into screen
 * points, feed them to the input, and compare the list, so both the receiver and the order of
 * calls are checked.
 */
using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Tests.Platform;

public class PointerTests
{
    [Theory]
    [InlineData(true, true, "near")]
    [InlineData(false, true, "far")]
    [InlineData(true, false, "far")]
    public void A_press_goes_to_the_nearest_active_collider_under_the_pointer(bool nearActive, bool nearColliderEnabled, string expected)
    {
        (HeadlessHost host, List<string> calls) = World();
        // Both boxes lie under the tap at x = 0.2. Seen from the camera at z = -10, "near" is 9
        // units away and "far" is 12, so "near" wins unless its object is inactive or its collider
        // is disabled.
        AddTarget(host, "far", new Vector3(0, 0, 2), calls);
        SceneObject near = AddTarget(host, "near", new Vector3(0.3f, 0, -1), calls);
        near.SetActive(nearActive);
        near.GetComponent<BoxCollider2D>()!.Enabled = nearColliderEnabled;

        host.Tap(host.WorldToScreen(new Vector3(0.2f, 0, 0)));

        Assert.Equal([$"{expected}:down", $"{expected}:up"], calls);
    }

    [Theory]
    [InlineData(true, -10f, 0f)]
    [InlineData(true, -30f, 5f)]
    [InlineData(true, 0f, -2f)]
    [InlineData(false, -10f, 0f)]
    [InlineData(false, -20f, 0f)]
    [InlineData(false, -10f, 15f)]
    [InlineData(false, 10f, 0f)]
    public void A_press_finds_the_collider_drawn_under_it_whatever_the_camera_and_depth(bool orthographic, float cameraZ, float objectZ)
    {
        (HeadlessHost host, List<string> calls) = World();
        Camera camera = host.Scene.MainCamera!;
        camera.Orthographic = orthographic;
        // The camera must be in place before WorldToScreen is called below, since the screen point
        // depends on it.
        camera.Transform.Position = new Vector3(0, 0, cameraZ);
        AddTarget(host, "off", new Vector3(0, 0, objectZ), calls);
        AddTarget(host, "on", new Vector3(2, 1, objectZ), calls);

        // The tap is 0.3 right of and 0.2 above the centre of "on", but more than 2 units from
        // "off". A hit on "off" would mean the depth was handled wrongly on the way back from
        // screen to world.
        host.Tap(host.WorldToScreen(new Vector3(2.3f, 1.2f, objectZ)));

        // A perspective camera does not see what is behind it.
        string[] expected = !orthographic && objectZ < cameraZ ? [] : ["on:down", "on:up"];
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void A_held_press_drags_every_frame_and_releases_to_the_pressed_object_wherever_it_ends()
    {
        (HeadlessHost host, List<string> calls) = World();
        AddTarget(host, "a", new Vector3(-1, 0, 0), calls);
        AddTarget(host, "b", new Vector3(1, 0, 0), calls);

        // The first frame gives "down", the next three give one "drag" each even when the pointer
        // rests, and the release frame gives only "up". Passing over "b" adds nothing, because the
        // press stays with "a".
        host.Input.PointerDown(host.WorldToScreen(new Vector3(-1, 0, 0)));
        host.Step();
        host.Step();
        host.Input.MoveTo(host.WorldToScreen(new Vector3(0, 3, 0)));
        host.Step();
        host.Input.MoveTo(host.WorldToScreen(new Vector3(1, 0, 0)));
        host.Step();
        host.Input.PointerUp();
        host.Step();

        Assert.Equal(["a:down", "a:drag", "a:drag", "a:drag", "a:up"], calls);
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "w:down w:up")]
    public void A_press_on_a_blocking_ui_element_does_not_reach_the_world(bool blocking, string expected)
    {
        (HeadlessHost host, List<string> calls) = World();
        AddTarget(host, "w", Vector3.Zero, calls);
        Vector2 screen = host.WorldToScreen(Vector3.Zero);
        // The panel is a 100 by 100 square centred on the tapped screen point, so the tap lands
        // inside it.
        UiPanel panel = host.Scene.Create("panel").AddComponent(new UiPanel
        {
            Rect = new RectF(screen.X - 50, screen.Y - 50, 100, 100),
            BlocksPointer = blocking,
        });

        host.Tap(screen);
        // With the panel gone, one more frame shows that a blocked press is not handed on to the
        // world later.
        panel.SceneObject.SetActive(false);
        host.Step();

        Assert.Equal(expected, string.Join(' ', calls));
    }

    [Fact]
    public void Presses_on_empty_space_or_without_a_camera_reach_nobody()
    {
        (HeadlessHost host, List<string> calls) = World();
        AddTarget(host, "w", Vector3.Zero, calls);

        host.Tap(host.WorldToScreen(new Vector3(2, 2, 0)));
        host.Scene.MainCamera!.SceneObject.SetActive(false);
        // Given directly in screen units, as the main camera's object is now inactive.
        host.Tap(new Vector2(270, 480));

        Assert.Empty(calls);
    }

    [Fact]
    public void An_object_destroyed_while_pressed_gets_no_more_calls()
    {
        (HeadlessHost host, List<string> calls) = World();
        SceneObject target = AddTarget(host, "w", Vector3.Zero, calls);
        host.Input.PointerDown(host.WorldToScreen(Vector3.Zero));
        host.Step();

        // Destruction takes effect only after the next frame's pointer calls, so one "drag" still
        // arrives; the release that follows finds no receiver.
        target.Destroy();
        host.Step();
        host.Input.PointerUp();
        host.Step(2);

        Assert.Equal(["w:down", "w:drag"], calls);
    }

    /// <summary>
    /// The camera stands at z = -10, so a smaller z is closer to it for objects in front. It needs
    /// the "MainCamera" tag for the tests to reach it through Scene.MainCamera.
    /// </summary>
    private static (HeadlessHost Host, List<string> Calls) World()
    {
        HeadlessHost host = TestScenes.Start();
        SceneObject cam = host.Scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent(new Camera { OrthographicSize = 5 });
        return (host, new List<string>());
    }

    private static SceneObject AddTarget(HeadlessHost host, string label, Vector3 position, List<string> calls)
    {
        SceneObject obj = host.Scene.Create(label);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider2D>();
        obj.AddComponent(new PointerRecorder { Label = label, Calls = calls });
        return obj;
    }

    /// <summary>
    /// Label and Calls are set in the object initializer, before any pointer call can arrive.
    /// </summary>
    private sealed class PointerRecorder : Component, IPointerHandler
    {
        public string Label { get; set; } = "";

        public List<string> Calls { get; set; } = new();

        public void OnPointerDown() => Calls.Add($"{Label}:down");

        public void OnPointerDrag() => Calls.Add($"{Label}:drag");

        public void OnPointerUp() => Calls.Add($"{Label}:up");
    }
}
