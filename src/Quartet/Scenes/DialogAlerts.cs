/*
 * Builds a modal message box on the current scene from a tint that blocks the pointer, a box and
 * an OK button. Both ways out, the button and the entry pushed to Overlays, destroy the root that
 * holds it all.
 */
using Quartet.Platform;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Services;

namespace Quartet.Scenes;

/// <summary>Alerts as a dialog over the current scene, above any open panel, closed with OK.</summary>
public sealed class DialogAlerts(Engine engine) : IAlerts
{
    /// <summary>
    /// Above the advert's layers 30 and 31 and below the notice strip at 50.
    /// </summary>
    public const int Layer = 40;

    public void Show(string title, string message)
    {
        Scene scene = engine.CurrentScene;
        // A new alert replaces the one still open, so they don't stack.
        scene.Find("AlertPanel")?.Destroy();
        SceneObject root = scene.Create("AlertPanel");
        UiPanel tint = UiKit.Panel(scene, "AlertTint", root, new RectF(0, 0, UiKit.Width, UiKit.Height), "white", 0, UiKit.Dim);
        tint.Layer = Layer;
        tint.BlocksPointer = true;
        UiPanel box = UiKit.Panel(scene, "AlertBox", root, new RectF(50, 330, UiKit.Width - 100, 300));
        box.Layer = Layer + 1;
        box.BlocksPointer = true;
        UiKit.Label(scene, "AlertTitle", box.SceneObject, new RectF(0, 28, UiKit.Width - 100, 50), title, 38, UiKit.Gold, bold: true);
        UiLabel text = UiKit.Label(scene, "AlertMessage", box.SceneObject, new RectF(30, 96, UiKit.Width - 160, 90), message, 26, UiKit.Text);
        text.Wrap = true;
        UiKit.Button(scene, "AlertOk", box.SceneObject, new RectF(120, 200, 200, 72), "OK", root.Destroy);
        engine.Services.Get<Overlays>()?.Push(root, root.Destroy);
    }
}
