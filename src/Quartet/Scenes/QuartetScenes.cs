using Quartet.Platform;
using Quartet.Services;

namespace Quartet.Scenes;

/// <summary>Registers every scene of the app by name.</summary>
public static class QuartetScenes
{
    public const string MainMenu = "MainMenu";

    /// <summary>Registers the scenes, and the app services they use unless a host set its own first.</summary>
    public static void Register(Engine engine)
    {
        if (engine.Services.Get<IUrlOpener>() is null)
        {
            engine.Services.Set<IUrlOpener>(new SystemUrlOpener(engine.Log));
        }

        if (engine.Services.Get<ScoreManager>() is null)
        {
            engine.Services.Set(new ScoreManager(engine.Store));
        }

        engine.Scenes.Register(MainMenu, MainMenuScene.Build);
        engine.Scenes.Register(PipeScene.Name, PipeScene.Build);
        engine.Scenes.Register(PipeScene.InPlayName, PipeScene.BuildInPlay);
        engine.Scenes.Register("Game2", scene => PlaceholderScene.Build(scene, "Hex Tiles", "backdropHex"));
        engine.Scenes.Register("Game3", scene => PlaceholderScene.Build(scene, "Bubbles", "backdropBubbles"));
        engine.Scenes.Register(Golf.GolfScene.Name, Golf.GolfScene.Build);
        engine.Scenes.Register(Golf.GolfScene.InFlightName, Golf.GolfScene.BuildInFlight);
    }
}
