/*
 * Prepares an engine to run the app. Register works in a fixed order: it fills the service slots
 * the host left empty, clamps the stored numbers, then pairs scene names with the static methods
 * that build them. Only delegates are handed over, so no scene is built here. The services have to
 * be in place first, because scene building looks them up by type through the engine, as
 * ShellParts does for PlaySession.
 */
using Quartet.Pipes;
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

        // One PlaySession is shared by the scenes of an engine. ShellParts.AddUi sets its Played
        // flag when a game scene is built, so it has to live outside any single scene.
        if (engine.Services.Get<Shell.PlaySession>() is null)
        {
            engine.Services.Set(new Shell.PlaySession());
        }

        MetaServices.Register(engine);

        // Before any scene reads them: a damaged or hand-edited number is put in its range once, for every game.
        Shell.StoredRanges.ClampAll(engine.Store, engine.Log);

        engine.Scenes.Register(MainMenu, MainMenuScene.Build);
        engine.Scenes.Register(PipeScene.Name, PipeScene.Build);
        // A game can own several names, each with its own build method. Opening by InPlayName
        // therefore runs BuildInPlay instead of Build, and the name alone picks the variant.
        engine.Scenes.Register(PipeScene.InPlayName, PipeScene.BuildInPlay);
        engine.Scenes.Register(Hex.HexScene.Name, Hex.HexScene.Build);
        engine.Scenes.Register(Hex.HexScene.TurningName, Hex.HexScene.BuildTurning);
        engine.Scenes.Register(Hex.HexScene.FarSideName, Hex.HexScene.BuildFarSide);
        engine.Scenes.Register(Hex.HexScene.InPlayName, Hex.HexScene.BuildInPlay);
        engine.Scenes.Register(Bubbles.BubbleScene.Name, Bubbles.BubbleScene.Build);
        engine.Scenes.Register(Bubbles.BubbleScene.InPlayName, Bubbles.BubbleScene.BuildInPlay);
        engine.Scenes.Register(Bubbles.BubbleScene.FlyingName, Bubbles.BubbleScene.BuildFlying);
        engine.Scenes.Register(AchievementsScene.Name, AchievementsScene.Build);
        engine.Scenes.Register(AchievementsScene.ScrollingName, AchievementsScene.BuildScrolling);
        engine.Scenes.Register(LeaderboardsScene.Name, LeaderboardsScene.Build);
        engine.Scenes.Register(ExtrasScene.Name, ExtrasScene.Build);
        engine.Scenes.Register(OnlineScene.Name, OnlineScene.Build);
        engine.Scenes.Register(Golf.GolfScene.Name, Golf.GolfScene.Build);
        engine.Scenes.Register(Golf.GolfScene.InFlightName, Golf.GolfScene.BuildInFlight);
        engine.Scenes.Register(Golf.GolfScene.AtRestName, Golf.GolfScene.BuildAtRest);
    }
}
