/*
 * Builds the scene of the hex game: camera, tile grid, level manager, boosters, HUD and dialogs,
 * and the links between them. Build is the common path; the turning, in-play and far-side variants
 * run it first and then add one helper component. No game rules live here: the methods create
 * objects and hand references around. HexHud is the meeting point, since BuildHud and BuildPanels
 * fill its fields, and its Start and Update then read them to show time, progress, boosters and
 * results.
 */
using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Physics;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Scenes;
using Quartet.Services;
using Quartet.Shell;

namespace Quartet.Hex;

/// <summary>The hex game: the turning tube of tiles under a perspective camera, its HUD, boosters and panels.</summary>
public static class HexScene
{
    public const string Name = "Game2";

    /// <summary>The hex game straight in play with the tube turning every frame (benchmarks).</summary>
    public const string TurningName = "Game2Turning";

    /// <summary>The tube's middle along its axis, in the grid's space.</summary>
    public const float TubeMiddle = 4.08f;

    /// <summary>The hex game with its far side in a colour of its own (screenshots of the depth test).</summary>
    public const string FarSideName = "Game2FarSide";

    /// <summary>
    /// The helper finds the grid by name and waits until it has lines, so it can be added before
    /// any tile exists.
    /// </summary>
    public static void BuildFarSide(Scene scene)
    {
        Build(scene);
        scene.Create("FarSide").AddComponent<HexFarSide>();
    }

    /// <summary>The hex game straight in play, the tube at rest (benchmarks of still frames, screenshots).</summary>
    public const string InPlayName = "Game2InPlay";

    /// <summary>
    /// AddComponent returns the new component, so keepTurning is set in the same statement, before
    /// an Update can read it.
    /// </summary>
    public static void BuildTurning(Scene scene)
    {
        Build(scene);
        scene.Create("QuickStart").AddComponent<HexQuickStart>().keepTurning = true;
    }

    /// <summary>
    /// With keepTurning left false, HexQuickStart does its one-time start and then leaves the tube
    /// alone. Its countdown of 3000 s is clamped to the level's 100 s by the time bar, which
    /// therefore stays full for the first 2900 s and does not disturb still frames.
    /// </summary>
    public static void BuildInPlay(Scene scene)
    {
        Build(scene);
        scene.Create("QuickStart").AddComponent<HexQuickStart>();
    }

    /// <summary>
    /// Expects a scene without these objects yet. The parts are made in order of need: shell UI and
    /// score first, then grid and manager, then the HUD that refers to them.
    /// </summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.UsesPictures(Art.ArtGroups.Hex);
        HexTemplates.Register(scene.Engine);
        AddCamera(scene);
        SceneObject ui = ShellParts.AddUi(scene, inMainMenu: false);
        ShowPanels panels = ui.GetComponent<ShowPanels>()!;
        Pause pause = ui.GetComponent<Pause>()!;
        NotificationController notifications = ui.GetComponent<NotificationController>()!;

        // Grid and manager get this same HighScore, so both work on one score; the win panel reads
        // it through the manager.
        HighScore score = scene.Create("Score").AddComponent<HighScore>();
        AddCore(scene);

        // HexFarSide and HexQuickStart look this object up by the name "Grid". Under another name
        // they would find nothing and do nothing, without an error. "LevelManager" below is looked
        // up by HexQuickStart in the same way.
        SceneObject gridObject = scene.Create("Grid");
        Grid grid = gridObject.AddComponent<Grid>();
        grid.isTube = true;
        grid.isAuto = true;
        grid.isFromResource = true;
        grid.highScore = score;
        grid._AwesomePrefab = HexTemplates.Awesome;

        LevelManager manager = scene.Create("LevelManager").AddComponent<LevelManager>();
        HexGuide.Add(grid, manager);
        manager._highScore = score;
        manager._grid = gridObject;
        // Seconds. HexHud takes this as the full length of the time bar, and the "1:40" label in
        // BuildHud is the same 100 s written out, so change them together.
        manager._levelTimeToCross = 100f;

        FetchAllFishesConversion boosters = scene.Create("FetchAllFishesConversion").AddComponent<FetchAllFishesConversion>();

        HexHud hud = scene.Create("HexHud").AddComponent<HexHud>();
        hud.manager = manager;
        hud.grid = grid;
        hud.boosters = boosters;

        BuildHud(scene, manager, hud);
        UiKit.Notification(scene, notifications, 34);
        BuildPanels(scene, panels, pause, manager, hud);
    }

    private static void AddCamera(Scene scene)
    {
        Camera camera = ShellParts.AddCamera(scene, "backdropHex");
        camera.Orthographic = false;
        camera.FieldOfView = 40f;
        camera.NearClip = 1f;
        // The tube lies roughly 21 to 31 units from the eye, well between the two clip planes.
        camera.FarClip = 60f;

        // Looking at the tube's side, a little from above; its axis stands upright on the screen.
        Quaternion look = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 100f * MathF.PI / 180f);
        // Turning +z by 100° about x gives about (0, -0.98, -0.17): the view runs down the y axis
        // and slightly back along the tube.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, look);
        Transform t = camera.Transform;
        t.Rotation = look;
        // Stepping back 25.5 units from the point (0, 0, 4.58) puts the eye near (0, 25.1, 9.0).
        // Changing the angle moves the eye on a circle around that point, so the tube stays in
        // view.
        t.Position = new Vector3(0, 0, TubeMiddle + 0.5f) - (forward * 25.5f);
    }

    /// <summary>A dark drum inside the tube: it hides the far side through the gaps and stops taps there.</summary>
    private static void AddCore(Scene scene)
    {
        // The drum's ends along the tube's axis; their middle, 4.05, is close to TubeMiddle.
        const float z0 = 0.7f, z1 = 7.4f;
        SceneObject core = scene.Create("TubeCore");

        // A prism stands on its local y: turned so that y runs along the tube's axis.
        core.Transform.Position = new Vector3(0, 0, z0);
        // A positive quarter turn carries +y to +z, so the drum grows from 0.7 to 7.4. A negative
        // one would send it to -6.0, out of the tube.
        core.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        PrismRenderer drum = core.AddComponent<PrismRenderer>();
        drum.Sides = 36;
        // Slightly inside the radius on which the lines stand, so drum and tiles do not share a
        // surface and flicker.
        drum.Radius = HexLayout.TubeRadius - 0.04f;
        drum.Height = z1 - z0;
        drum.Color = HexKinds.Core;

        // Drawn after the tiles, so the depth test spares the pixels they already cover.
        drum.SortingOrder = 1;
        // Keeps the drum's sides, radius and height, so that taps stop exactly where the drum is
        // seen.
        PrismCollider3D collider = core.AddComponent<PrismCollider3D>();
        collider.Sides = 36;
        collider.Radius = drum.Radius;
        collider.Height = drum.Height;
    }

    private static void BuildHud(Scene scene, LevelManager manager, HexHud hud)
    {
        SceneObject bar = scene.Create("HUD");
        UiKit.TopBar(scene, bar, 212, manager, hud.OpenShop);
        manager._UpdatedTimeText = UiKit.Label(scene, "LevelTimeValue", bar, new RectF(334, 84, 110, 22), "1:40", 17, UiKit.SoftText);

        // Under the clock: the time left as a bar, warming in the last seconds.
        UiSlider time = scene.Create("TimeBar", bar).AddComponent<UiSlider>();
        time.Rect = new RectF(349, 108, 80, 8);
        // HexHud.Start remembers this fill and restores it when the alarm colours end.
        time.Fill = UiKit.Primary;
        time.MaxValue = 1f;
        time.Value = 1f;
        hud.timeBar = time;
        // The reference is copied now, so the manager's label must already be set; that is why
        // this follows the TopBar call.
        hud.time = manager._TimeText;

        UiKit.Label(scene, "PointsCaption", bar, new RectF(30, 128, 90, 28), "Points", 22, UiKit.SoftText, TextAlign.Left);
        manager._ScoreLefttext = UiKit.Label(scene, "PointsValue", bar, new RectF(112, 124, 140, 34), "0", 28, UiKit.Text, TextAlign.Left, bold: true);
        UiKit.Label(scene, "TargetCaption", bar, new RectF(270, 128, 120, 28), "Target", 22, UiKit.SoftText, TextAlign.Right);
        manager._UpdatedScoreText = UiKit.Label(scene, "TargetValue", bar, new RectF(396, 124, 114, 34), "6000", 28, UiKit.Gold, TextAlign.Right, bold: true);

        UiSlider progress = scene.Create("TargetBar", bar).AddComponent<UiSlider>();
        progress.Rect = new RectF(30, 172, UiKit.Width - 60, 18);
        progress.Fill = UiKit.Gold;
        // HexHud copies manager.Progress in unscaled, so a full bar means a progress of 1.
        progress.MaxValue = 1f;
        hud.progress = progress;

        UiLabel hint = UiKit.Label(scene, "Hint", null, new RectF(40, 236, UiKit.Width - 80, 40), "Tap a group of one kind", 28, UiKit.Gold, bold: true);
        // HexHud shows the hint only up to level 1 and hides it after the first clear.
        hud.hint = hint.SceneObject;

        UiKit.Panel(scene, "BottomBar", bar, new RectF(0, 820, UiKit.Width, 140), "white", 0, UiKit.Bar);
        // The click action is empty because turning works by holding: HexHud reads IsPressed each
        // frame and passes it to the grid.
        hud.turnLeftButton = UiKit.IconButton(scene, "TurnLeft", bar, new RectF(22, 846, 88, 88), "iconTurnLeft", () => { });
        // The "5" is replaced by the real count on the first HUD update. The colour given here is
        // kept for counts above zero; at zero the button turns grey.
        hud.rubyButton = UiKit.Button(scene, "RubyButton", bar, new RectF(126, 846, 136, 88), "5", hud.PressRuby, new Rgba(236, 72, 110), "iconRuby", 30);
        hud.diamondButton = UiKit.Button(scene, "DiamondButton", bar, new RectF(278, 846, 136, 88), "5", hud.PressDiamond, new Rgba(90, 190, 255), "iconDiamond", 30);
        hud.turnRightButton = UiKit.IconButton(scene, "TurnRight", bar, new RectF(430, 846, 88, 88), "iconTurnRight", () => { });

        // What a booster does, over the buttons while the pointer rests on one.
        UiLabel tip = UiKit.Label(scene, "BoosterTip", null, new RectF(40, 770, UiKit.Width - 80, 44), "", 24, UiKit.Text, bold: true);
        // A child of the tip, so it appears and vanishes with the text, and one layer lower so it
        // stays behind it.
        UiPanel tipBack = scene.Create("BoosterTipBack", tip.SceneObject).AddComponent<UiPanel>();
        tipBack.Rect = new RectF(40, 770, UiKit.Width - 80, 44);
        tipBack.Color = UiKit.Bar;
        tipBack.Layer = tip.Layer - 1;
        // Must start hidden: HexHud.Tip ignores a text equal to the last one, and that begins as
        // null, so an empty bar would stay until a booster had been hovered and left.
        tip.SceneObject.SetActive(false);
        hud.boosterTip = tip;
    }

    private static void BuildPanels(Scene scene, ShowPanels panels, Pause pause, LevelManager manager, HexHud hud)
    {
        panels.optionsTint = UiKit.Tint(scene, null);
        // One tint serves the options and the result panels; HexHud switches it on and off
        // together with a win or lose panel.
        hud.tint = panels.optionsTint;

        SceneObject win = UiKit.Dialog(scene, "HexWinPanel", null, "Target reached!", 640, out _);
        var stars = new UiImage[3];
        for (int i = 0; i < stars.Length; i++)
        {
            UiImage star = scene.Create("Star" + (i + 1), win).AddComponent<UiImage>();
            // Left edges fall at 75, 185 and 295. Array order is screen order, and HexHud turns
            // the first WonStars entries gold, so two stars light the left pair.
            star.Rect = new RectF(75 + (i * 110), 92, 100, 100);
            star.Picture = "starGrey";
            stars[i] = star;
        }

        hud.winStars = stars;
        hud.winPoints = UiKit.ResultRow(scene, win, "WinPoints", "Points", 200);
        hud.winTarget = UiKit.ResultRow(scene, win, "WinTarget", "Target", 248);
        hud.winScore = UiKit.ResultRow(scene, win, "Score", "Score", 296);
        hud.winBest = UiKit.Label(scene, "BestLine", win, new RectF(0, 350, UiKit.Width - 80, 32), "", 24, UiKit.Gold);
        UiKit.Label(scene, "StarsRule", win, new RectF(0, 386, UiKit.Width - 80, 26), HexLevelRecord.StarsRule, 20, UiKit.SoftText);
        UiKit.Button(scene, "NextLevel", win, new RectF(100, 424, 260, 84), "Next level", hud.NextLevel, icon: "iconPlay");
        UiKit.Button(scene, "WinMainMenu", win, new RectF(100, 520, 260, 80), "Main menu", panels.MoveToMainMenu, UiKit.Secondary, "iconBack");
        hud.winPanel = win;

        SceneObject lose = UiKit.Dialog(scene, "HexLosePanel", null, "Time's up!", 440, out _);
        // Captioned "Points", unlike the win panel's "Score" row, because ShowLose fills it with
        // the points of the lost level.
        hud.loseScore = UiKit.ResultRow(scene, lose, "Score", "Points", 110);
        hud.loseTarget = UiKit.ResultRow(scene, lose, "LoseTarget", "Target", 158);
        UiKit.Button(scene, "Retry", lose, new RectF(100, 230, 260, 84), "Retry", hud.Retry, icon: "iconRestart");
        UiKit.Button(scene, "LoseMainMenu", lose, new RectF(100, 330, 260, 80), "Main menu", panels.MoveToMainMenu, UiKit.Secondary, "iconBack");
        hud.losePanel = lose;

        UiKit.PausePanel(scene, panels, pause, 500, 400, ("PauseHelp", "How to play", panels.ShowHowToPlayPanel, "iconHelp"));

        UiKit.HowToPlay(scene, panels,
            "Tap a tile: it clears with every tile of its kind joined to it. Bigger groups earn more per tile.\n\nReach the target before the time runs out; go past it for stars (" + HexLevelRecord.StarsRule + ").\n\nTurn the tube with a drag, the arrow keys or the turn buttons.\n\n" + HexHud.RubyTip + ". " + HexHud.DiamondTip + ". Each use costs one.", UiKit.SoftText);

        // Boosters bought here raise the stored counts; the booster buttons show them at once.
        panels.buyPanel = GemShopPanel.Build(scene, manager.HideBuyPanel, _ => hud.boosters?.ReadCounts(), BoosterShop.Ruby, BoosterShop.Diamond);
    }
}
