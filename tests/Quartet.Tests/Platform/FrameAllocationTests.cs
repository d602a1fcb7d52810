/*
 * Guards against garbage made per frame. A scene of a thousand moving, routine-running objects
 * plus a scroll list is built and warmed up, then the thread's allocated bytes are compared before
 * and after 100 frames, with no pointer down, with a drag in the world or with a drag on the list.
 * Everything that allocates once, such as compiled code and growing buffers, has to happen before
 * the first reading, or the count would not be zero.
 */
using System.Collections;
using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;
using Quartet.Platform.Timing;
using Quartet.Platform.UI;

namespace Quartet.Tests.Platform;

public class FrameAllocationTests
{
    public enum Held
    {
        Nothing,
        WorldDrag,
        ListScroll,
    }

    [Theory]
    [InlineData(Held.Nothing)]
    [InlineData(Held.WorldDrag)]
    [InlineData(Held.ListScroll)]
    public void A_warm_frame_of_a_thousand_busy_objects_allocates_nothing(Held held)
    {
        HeadlessHost host = TestScenes.Start(Build);
        host.Step(200);
        // The world drag presses on the board, which stands at the world origin. The other point
        // lies inside the list, whose rect spans x 0 to 540 and y 620 to 920.
        Vector2 start = held == Held.WorldDrag ? host.WorldToScreen(Vector3.Zero) : new Vector2(270, 700);
        if (held != Held.Nothing)
        {
            host.Input.PointerDown(start);
            host.Step();
            // Warms up the drag path as well, since the 200 idle frames never ran it.
            Move(host, start, 40);
        }

        // Counts this thread only, so other tests running in parallel do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (held == Held.Nothing)
        {
            host.Step(100);
        }
        else
        {
            Move(host, start, 100);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1000, host.Engine.RoutineCount);
        // Shows that the drag reached the board when it should, and that scrolling the list did
        // not pass through to the board.
        Assert.Equal(held == Held.WorldDrag, host.Scene.FindComponent<Draggable>()!.Drags > 0);
    }

    private static void Move(HeadlessHost host, Vector2 start, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The offset runs from 0 to -19 and starts over, so the pointer keeps moving yet stays
            // within 19 units of the press.
            host.Input.MoveTo(start + new Vector2(0, -(i % 20)));
            host.Step();
        }
    }

    private static void Build(Scene scene)
    {
        SceneObject cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        SceneObject board = scene.Create("board");
        board.AddComponent<BoxCollider2D>();
        board.AddComponent<Draggable>();
        for (int i = 0; i < 1000; i++)
        {
            scene.Create($"spinner{i}").AddComponent(new Spinner { Waits = i % 2 == 0 });
        }

        SceneObject list = scene.Create("list");
        list.AddComponent(new UiScrollView { Rect = new RectF(0, 620, 540, 300), ContentHeight = 2000 });
        for (int i = 0; i < 20; i++)
        {
            // Twenty rows at a spacing of 100 fill the content height of 2000 exactly.
            scene.Create($"row{i}", list).AddComponent(new UiButton { Rect = new RectF(20, i * 100, 500, 80), Text = "row" });
        }

        scene.Create("title").AddComponent(new UiLabel { Rect = new RectF(0, 0, 540, 100), Text = "title" });
    }

    private sealed class Draggable : Component, IPointerHandler
    {
        public int Drags { get; private set; }

        public void OnPointerDown()
        {
        }

        public void OnPointerDrag() => Drags++;

        public void OnPointerUp()
        {
        }
    }

    private sealed class Spinner : Component
    {
        /// <summary>
        /// One wait object is reused for every pause; creating one per yield would itself allocate
        /// and fail the test.
        /// </summary>
        private readonly WaitForSeconds _pause = new(0.1f);

        public bool Waits { get; set; }

        public int Beats { get; private set; }

        protected internal override void Start() => StartRoutine(Beat());

        protected internal override void Update()
        {
            Vector3 p = Transform.LocalPosition;
            // X grows a little each frame and Y follows from it, so every spinner's transform
            // really changes.
            Transform.LocalPosition = new Vector3(p.X + (0.01f * Clock.DeltaTime), MathF.Sin(p.X), p.Z);
        }

        private IEnumerator Beat()
        {
            while (true)
            {
                // Spinners with an even index wait 0.1 s and the odd ones yield null, so both
                // kinds of wait are measured.
                yield return Waits ? _pause : null;
                Beats++;
            }
        }
    }
}
