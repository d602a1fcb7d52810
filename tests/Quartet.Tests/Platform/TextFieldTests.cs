/*
 * Drives text fields in a headless host and checks editing, key repeat, caret movement and the
 * clipboard. Input is queued on the host and takes effect when frames are stepped, so the tests
 * choose which events share a frame. AddField builds a button, field and label, and clicking the
 * button starts an edit. Editing goes further and returns a field already in edit with its text
 * typed.
 */
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Input;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Tests.Platform;

public sealed class TextFieldTests
{
    [Fact]
    public void A_field_takes_typed_text_up_to_its_length_and_only_while_editing()
    {
        HeadlessHost host = TestScenes.Start();
        (UiTextField a, UiLabel shown) = AddField(host.Scene, "A", 0);
        (UiTextField b, _) = AddField(host.Scene, "B", 100);
        a.MaxLength = 6;
        host.Step();

        // Typed before any field is clicked, this text must be dropped and not held back: it is
        // also missing from the text after the click.
        host.Input.Type("ignored");
        host.Step();
        Assert.Equal("", a.Text);
        Assert.Equal("type here", shown.Text);

        a.SceneObject.GetComponent<UiButton>()!.Click();
        // The tab is dropped and the rest is cut at 6 UTF-16 units: a, b and c take three, the
        // emoji two and d one, so e and f do not fit.
        host.Input.Type("ab\tc😀def");
        host.Step();
        Assert.Equal("abc😀d", a.Text);
        // The first press removes d and the second the whole emoji, never half of its surrogate
        // pair.
        host.PressKey(Key.Backspace);
        host.PressKey(Key.Backspace);
        Assert.Equal("abc", a.Text);
        // Only the start is compared, as the label may show more than the text during an edit.
        // Once the edit ends, it must match exactly.
        Assert.StartsWith("abc", shown.Text, StringComparison.Ordinal);

        // Taking another field ends this edit; Enter ends that one and says so.
        int submitted = 0;
        b.Submitted += () => submitted++;
        b.SceneObject.GetComponent<UiButton>()!.Click();
        Assert.False(a.IsEditing);
        Assert.Equal("abc", shown.Text);
        host.Input.Type("x");
        host.Step();
        host.PressKey(Key.Enter);
        Assert.Equal(("abc", "x", false, 1), (a.Text, b.Text, b.IsEditing, submitted));
    }

    /// <summary>
    /// Returns a field in mid-edit with the caret after the typed text. The limit of 200 leaves
    /// room for the longest start text, and the assertion stops a test early if the typing did not
    /// arrive whole.
    /// </summary>
    private static (HeadlessHost Host, UiTextField Field, UiLabel Shown) Editing(string text)
    {
        HeadlessHost host = TestScenes.Start();
        (UiTextField field, UiLabel shown) = AddField(host.Scene, "A", 0);
        field.MaxLength = 200;
        host.Step();
        field.SceneObject.GetComponent<UiButton>()!.Click();
        host.Input.Type(text);
        host.Step();
        Assert.Equal(text, field.Text);
        return (host, field, shown);
    }

    [Fact]
    public void A_held_backspace_repeats_after_half_a_second_thirty_times_a_second_and_stops_on_release()
    {
        var (host, field, _) = Editing(new string('x', 60));
        host.Input.Hold(Key.Backspace);
        host.Step();
        // The press itself deletes one character at once, before any repeat: 60 becomes 59.
        Assert.Equal(59, field.Text.Length);
        host.RunFor(0.45f);
        // Still inside the half-second delay, so nothing more has gone.
        Assert.Equal(59, field.Text.Length);
        host.RunFor(0.55f);
        // The key has now been held for about one second. The half second past the delay, at
        // thirty a second, gives about 15 repeats, and the range allows up to 17 for frame
        // rounding.
        Assert.InRange(field.Text.Length, 59 - 17, 59 - 15);
        host.Input.Release(Key.Backspace);
        host.Step();
        int left = field.Text.Length;
        host.RunFor(1f);
        Assert.Equal(left, field.Text.Length);

        // Delete repeats the same way, from the caret forwards.
        host.Input.Tap(Key.Home);
        host.Input.Hold(Key.Delete);
        host.RunFor(1f);
        // One immediate delete plus about 15 repeats makes roughly 16, the middle of the range.
        Assert.InRange(field.Text.Length, left - 17, left - 15);
    }

    [Fact]
    public void Thirty_quick_presses_in_one_frame_all_arrive_in_order_with_the_typing()
    {
        var (host, field, _) = Editing(new string('x', 40));
        for (int i = 0; i < 30; i++)
        {
            // All thirty taps are queued before a single step, so one lost or merged press would
            // leave more than 10 characters.
            host.Input.Tap(Key.Backspace);
        }

        host.Step();
        Assert.Equal(10, field.Text.Length);

        // Typing, a caret move and more typing inside one frame keep their order.
        host.Input.Tap(Key.End);
        // "ab" goes in at the end, Left puts the caret between a and b, and c lands there, giving
        // "acb".
        host.Input.Type("ab");
        host.Input.Tap(Key.Left);
        host.Input.Type("c");
        host.Step();
        Assert.Equal(new string('x', 10) + "acb", field.Text);
    }

    /// <summary>
    /// Steps are separated by commas, so typed text cannot contain one. The caret starts at the
    /// end: in "hello", two Lefts move it from 5 to 3, and typing gives "hel_lo". Moves and deletes
    /// past either end do nothing. An emoji counts as one step, so Left then Backspace in "hi 😀"
    /// removes the space.
    /// </summary>
    [Theory]
    [InlineData("hello", "Home,type:>", ">hello")]
    [InlineData("hello", "Left,Left,type:_", "hel_lo")]
    [InlineData("hello", "Home,Delete,End,Backspace", "ell")]
    [InlineData("hello", "Home,Right,Right,Backspace", "hllo")]
    [InlineData("hello", "Home,Left,Backspace,End,Right,Delete", "hello")]
    [InlineData("hello", "Ctrl+A,type:bye", "bye")]
    [InlineData("hello", "Ctrl+A,Backspace", "")]
    [InlineData("hello", "Ctrl+A,Left,type:<", "<hello")]
    [InlineData("hello", "Home,Ctrl+V", "pasted onehello")]
    [InlineData("hello", "Ctrl+A,Ctrl+V", "pasted one")]
    [InlineData("hi 😀", "Left,Backspace", "hi😀")]
    [InlineData("hi 😀", "Backspace", "hi ")]
    public void The_caret_keys_select_all_and_paste_edit_where_the_player_expects(string start, string keys, string expected)
    {
        var (host, field, _) = Editing(start);
        var clipboard = new Quartet.Tests.Services.RecordingClipboard();
        // The second line is there to be left out: the expected results contain only "pasted one".
        clipboard.SetText("pasted one\nsecond line");
        host.Engine.Services.Set<Quartet.Platform.Services.IClipboard>(clipboard);
        foreach (string k in keys.Split(','))
        {
            if (k.StartsWith("type:", StringComparison.Ordinal))
            {
                // "type:" and "Ctrl+" are both five characters long, so the same slice yields the
                // text here and the key name below.
                host.Input.Type(k[5..]);
                host.Step();
            }
            else if (k.StartsWith("Ctrl+", StringComparison.Ordinal))
            {
                // Control stays down around the press and is released before the next step in the
                // list, which would otherwise be read as a shortcut too.
                host.Input.Hold(Key.LeftControl);
                host.PressKey(Enum.Parse<Key>(k[5..]));
                host.Input.Release(Key.LeftControl);
                host.Step();
            }
            else
            {
                host.PressKey(Enum.Parse<Key>(k));
            }
        }

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Copy_takes_the_selected_text_to_the_clipboard_and_the_selection_shows()
    {
        var (host, field, shown) = Editing("ann@example.com");
        var clipboard = new Quartet.Tests.Services.RecordingClipboard();
        host.Engine.Services.Set<Quartet.Platform.Services.IClipboard>(clipboard);
        host.Input.Hold(Key.LeftControl);
        host.PressKey(Key.C);
        // With nothing selected, Ctrl+C must leave the clipboard untouched.
        Assert.Null(clipboard.Text);
        host.PressKey(Key.A);
        host.PressKey(Key.C);
        host.Input.Release(Key.LeftControl);
        host.Step();
        Assert.Equal("ann@example.com", clipboard.Text);
        Assert.True(field.AllSelected);
        // The selection is shown through the label's colour alone; its text stays the same.
        Assert.Equal(field.SelectedColor, shown.Color);
        Assert.Equal("ann@example.com", shown.Text);
        // Moving the caret drops the selection, so the colour must change again.
        host.PressKey(Key.Right);
        Assert.NotEqual(field.SelectedColor, shown.Color);
    }

    /// <summary>
    /// Button and field sit on the same object, which lets tests reach the button through the
    /// field's SceneObject. The label is a child and acts as the field's display. Rows are 60 high,
    /// so fields placed at 0 and 100 do not overlap.
    /// </summary>
    private static (UiTextField Field, UiLabel Shown) AddField(Scene scene, string name, float y)
    {
        SceneObject o = scene.Create(name);
        o.AddComponent<UiButton>().Rect = new RectF(0, y, 300, 60);
        UiTextField field = o.AddComponent<UiTextField>();
        UiLabel label = scene.Create("Text", o).AddComponent<UiLabel>();
        field.Display = label;
        field.Placeholder = "type here";
        return (field, label);
    }
}
