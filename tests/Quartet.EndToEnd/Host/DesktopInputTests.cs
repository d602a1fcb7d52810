using Microsoft.Xna.Framework.Input;
using Quartet.Platform.Desktop;
using Quartet.Platform.Desktop.Input;
using Quartet.Platform.Input;

namespace Quartet.EndToEnd.Host;

public sealed class DesktopInputTests
{
    /// <summary>
    /// Each step: what the window's button events said ('D' press, 'U' release) and what the polled,
    /// pointer-wide state showed ('d' down, 'u' up) before that engine step; expected is what each
    /// step is told ('1' held). The polled state alone never presses.
    /// </summary>
    [Theory]
    [InlineData("d,d,u,", "0000")]          // a click made in a window over ours
    [InlineData("Dd,d,Uu,", "1100")]        // our own press, held, released
    [InlineData("DUu,u,", "100")]           // our own click inside one frame
    [InlineData("Dd,u,u", "100")]           // a release the events missed still ends the press
    [InlineData("d,Dd,Uu,", "0100")]        // a press outside, then the first click into our window
    public void Only_the_window_s_own_button_events_press(string script, string expected)
    {
        var input = new DesktopInput { PressesFromEvents = true };
        var frame = new InputFrame();
        var box = new Letterbox(1f, 0, 0, 540, 960);
        string seen = "";
        foreach (string step in script.Split(','))
        {
            foreach (char c in step)
            {
                if (c is 'D' or 'U')
                {
                    input.OnButton(ButtonEvents.LeftButton, c == 'D');
                }
                else
                {
                    input.Sample(new MouseState(100, 100, 0, c == 'd' ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, c == 'd' ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released), box, windowActive: false);
                }
            }

            input.Poll(frame);
            seen += frame.PointerHeld ? '1' : '0';
            Assert.False(frame.SecondaryHeld && !script.Contains('D'), "a right press made elsewhere was taken");
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Without_the_events_the_polled_state_is_all_there_is()
    {
        var input = new DesktopInput();
        var frame = new InputFrame();
        input.Sample(new MouseState(10, 10, 0, ButtonState.Pressed, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released), new Letterbox(1f, 0, 0, 540, 960), windowActive: true);
        input.Poll(frame);
        Assert.True(frame.PointerHeld);
    }

    [Fact]
    public void Thirty_key_presses_between_two_steps_all_reach_the_step_in_order_with_the_text_and_repeats_do_not()
    {
        var input = new DesktopInput();
        input.OnText('a');
        for (int i = 0; i < 30; i++)
        {
            input.OnKey(Microsoft.Xna.Framework.Input.Keys.Back, true);
            input.OnKey(Microsoft.Xna.Framework.Input.Keys.Back, false);
        }

        // The window's own repeats of a held key are not presses of their own.
        input.OnKey(Microsoft.Xna.Framework.Input.Keys.Delete, true);
        input.OnKey(Microsoft.Xna.Framework.Input.Keys.Delete, true);
        input.OnText('b');
        var state = new InputState();
        state.Poll(input);
        Assert.Equal("ab", state.TypedText.ToString());
        Assert.Equal(31, state.KeyPresses.Length);
        Assert.Equal(30, state.KeyPresses.ToArray().Count(k => k == Key.Backspace));
        Assert.Equal(Key.Delete, state.KeyPresses[30]);
        Assert.Equal(1, state.KeyPressTextIndex[0]);
        Assert.Equal(1, state.KeyPressTextIndex[30]);
    }
}
