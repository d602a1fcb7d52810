using Quartet.Platform;

namespace Quartet.Scenes;

/// <summary>Registers every scene of the app by name.</summary>
public static class QuartetScenes
{
    public const string MainMenu = "MainMenu";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(MainMenu, MainMenuScene.Build);
        engine.Scenes.Register(PipeScene.Name, PipeScene.Build);
        engine.Scenes.Register("Game2", scene => PlaceholderScene.Build(scene, "Hex Tiles", "backdropHex"));
        engine.Scenes.Register("Game3", scene => PlaceholderScene.Build(scene, "Bubbles", "backdropBubbles"));
        engine.Scenes.Register("Game4", scene => PlaceholderScene.Build(scene, "Golf", "backdropGolf"));
    }
}
