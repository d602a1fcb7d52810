using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Shell;

namespace Quartet.Scenes;

/// <summary>A game that is not in this build yet: its name, a short line and the way back.</summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene, string name, string backdrop)
    {
        ShellParts.AddCamera(scene, backdrop);
        SceneObject ui = ShellParts.AddUi(scene, inMainMenu: false);
        ShowPanels panels = ui.GetComponent<ShowPanels>()!;
        SceneObject root = scene.Create("PlaceholderRoot");
        UiKit.Label(scene, "Title", root, new RectF(0, 300, UiKit.Width, 90), name, 64, UiKit.Gold, bold: true);
        UiKit.Label(scene, "Soon", root, new RectF(0, 400, UiKit.Width, 40), "Coming in a later update", 28, UiKit.SoftText);
        UiKit.Button(scene, "Back", root, new RectF(150, 600, 240, 84), "Back", panels.MoveToMainMenu, icon: "iconBack");
    }
}
