/*
 * Creates the objects that scenes have in common. AddCamera makes the camera with a sound source
 * of its own; AddUi makes the "UI" object, puts the shell components on it, and adds the save
 * notices, the screen fade and the kept objects. AddUi returns that object so a scene builder can
 * fetch a component from it, such as ShowPanels, and wire its buttons to it.
 */
using System.Numerics;
using Quartet.Platform.Audio;
using Quartet.Platform.Cameras;
using Quartet.Platform.Scenes;
using Quartet.Shell;

namespace Quartet.Scenes;

/// <summary>The objects every scene of the app has: the camera with the cue source, and "UI" with the shell components.</summary>
public static class ShellParts
{
    /// <summary>
    /// These clips are created once and the same instances go to ShowPanels in each scene, unlike
    /// the three fish clips, which AddUi creates on every call.
    /// </summary>
    public static readonly SoundClip Click = new("click");
    public static readonly SoundClip Whip = new("whip");
    public static readonly SoundClip Win = new("win");
    public static readonly SoundClip Lose = new("lose");
    public static readonly SoundClip Timer = new("timer");
    public static readonly SoundClip Music = new("music");
    public static readonly SoundClip Unlock = new("unlock");

    public static Camera AddCamera(Scene scene, string backdrop)
    {
        SceneObject o = scene.Create("Main Camera");
        o.Tag = "MainCamera";
        o.Transform.Position = new Vector3(0, 0, -10);
        Camera camera = o.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 8f;
        camera.BackgroundPicture = backdrop;
        camera.Background = new Platform.Drawing.Rgba(26, 22, 58);
        o.AddComponent<SoundSource>();
        return camera;
    }

    /// <summary>"UI": notifications, panels and cues, the pause controller, the music source and the first-run values.</summary>
    public static SceneObject AddUi(Scene scene, bool inMainMenu)
    {
        // Counts as play only when the scene is not the main menu and its name begins with exactly
        // "Game"; the ordinal comparison would turn down "game". Without a registered PlaySession
        // the step is skipped. The flag is only raised here, so later non-game scenes leave it
        // set.
        if (!inMainMenu && scene.Name.StartsWith("Game", StringComparison.Ordinal) && scene.Engine.Services.Get<PlaySession>() is { } session)
        {
            session.Played = true;
        }

        SceneObject ui = scene.Create("UI");
        // This source loops, so one-shot cues need another; the camera carries a second source
        // without that setting.
        ui.AddComponent<SoundSource>(s => s.Loop = true);
        ui.AddComponent<NotificationController>();
        ShowPanels panels = ui.AddComponent<ShowPanels>();
        panels.clickSound = Click;
        panels.whipSound = Whip;
        panels.winSound = Win;
        panels.loseSound = Lose;
        panels.timerSound = Timer;
        panels.unlockSound = Unlock;
        panels.bgSound = Music;
        panels.SingleClickFishSound = new SoundClip("clearSingle");
        panels.MultipleFishSound = new SoundClip("clearMulti");
        panels.NiceWorkFishSound = new SoundClip("niceWork");
        ui.AddComponent<StartMenu>(s => s.inMainMenu = inMainMenu);
        ui.AddComponent<Pause>();
        ui.AddComponent<FinalValues>();
        ui.AddComponent<EventSystemChecker>();
        SaveNoticeParts.Add(scene, ui);
        ScreenFade.AddTo(scene);
        MetaServices.AddKeptObjects(scene);
        return ui;
    }
}
