using Quartet.Platform;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.UI;

namespace Quartet.Scenes;

/// <summary>Registers every scene of the app by name.</summary>
public static class QuartetScenes
{
    public const string MainMenu = "MainMenu";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(MainMenu, scene =>
        {
            var camera = scene.Create("Main Camera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
            camera.AddComponent<Camera>();
            var title = scene.Create("Title").AddComponent<UiLabel>();
            title.Rect = new RectF(0, 120, 540, 100);
            title.Text = "Quartet";
            title.FontSize = 72;
            title.Color = Rgba.White;
        });
    }
}
