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

        host.Input.Type("ignored");
        host.Step();
        Assert.Equal("", a.Text);
        Assert.Equal("type here", shown.Text);

        a.SceneObject.GetComponent<UiButton>()!.Click();
        host.Input.Type("ab\tc😀def");
        host.Step();
        Assert.Equal("abc😀d", a.Text);
        host.PressKey(Key.Backspace);
        host.PressKey(Key.Backspace);
        Assert.Equal("abc", a.Text);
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
