/*
 * Checks how raw pointer and key events turn into the state that a frame sees. Each test sends
 * events to the host's input, and a local Record steps one frame and writes that frame's state as
 * a line of text, so the expected list reads as one entry per frame. Events sent between two
 * records show up in the next one.
 */
using System.Numerics;
using Quartet.Platform.Hosting;
using Quartet.Platform.Input;

namespace Quartet.Tests.Platform;

public class InputTests
{
    [Fact]
    public void The_pointer_is_the_first_touch_with_phases_from_press_to_release()
    {
        HeadlessHost host = TestScenes.Start();
        InputState input = host.Engine.Input;
        var seen = new List<string>();
        void Record()
        {
            host.Step();
            seen.Add(input.TouchCount == 0
                ? "none"
                : $"{input.GetTouch(0).Phase} {input.GetTouch(0).Position.X} {input.GetTouch(0).DeltaPosition.X} {input.PointerPressed} {input.PointerReleased}");
        }

        host.Input.PointerDown(new Vector2(10, 10));
        Record();
        Record();
        // From 10 to 25, so this frame reports a delta of 15; the release frame after it is back
        // to 0.
        host.Input.MoveTo(new Vector2(25, 10));
        Record();
        // The touch is still there on the release frame, with phase Ended, and is gone on the one
        // after.
        host.Input.PointerUp();
        Record();
        Record();

        Assert.Equal(["Began 10 0 True False", "Stationary 10 0 False False", "Moved 25 15 False False", "Ended 25 0 False True", "none"], seen);
    }

    [Fact]
    public void A_key_is_down_on_its_first_frame_held_while_held_and_up_on_the_frame_after()
    {
        HeadlessHost host = TestScenes.Start();
        InputState input = host.Engine.Input;
        var seen = new List<string>();
        void Record()
        {
            host.Step();
            seen.Add($"{input.GetKeyDown(Key.Escape)} {input.GetKey(Key.Escape)} {input.GetKeyUp(Key.Escape)} {input.BackPressed}");
        }

        host.Input.Hold(Key.Escape);
        Record();
        Record();
        host.Input.Release(Key.Escape);
        Record();
        // Press and release are both sent before the next frame, yet the key must count as down
        // for one whole frame and as up on the following one.
        host.Input.Tap(Key.Escape);
        Record();
        Record();

        Assert.Equal(["True True False True", "False True False False", "False False True False", "True True False True", "False False True False"], seen);
    }
}
