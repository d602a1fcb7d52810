/*
 * Builds the whole bubble game scene in code: objects are created by name and wired to each other
 * through plain field assignments. Build goes from camera and shared UI to the board, then the
 * HUD, then the panels, because each later step needs objects from the earlier ones. The
 * BubbleManager made on the board is the hub: HUD, panels, danger line and aim guide are all given
 * it, and it is given their labels, sprites and sounds in return. BuildInPlay and BuildFlying run
 * Build first and then add a BubbleQuickStart that takes over on its first Update. The class keeps
 * no state of its own beyond constants and sound clips.
 */
using System.Numerics;
using Quartet.Platform.Audio;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Scenes;
using Quartet.Shell;

namespace Quartet.Bubbles;

/// <summary>The bubble game: the field with its ceiling and cannon, the bars, the notifications and the level panels.</summary>
public static class BubbleScene
{
    public const string Name = "Game3";

    /// <summary>The bubble game straight in play with a full board and the aim guide on (benchmarks, screenshots).</summary>
    public const string InPlayName = "Game3InPlay";

    /// <summary>The same, with one bubble kept in flight every frame (benchmarks).</summary>
    public const string FlyingName = "Game3Flying";

    // One world unit is one canvas pixel; the camera sits a little low so the top bar clears the field.
    public const float CameraY = -8f;

    /// <summary>
    /// The clips from here to CeilingDrop are handed to the manager's own clip fields. Danger and
    /// Tally go to DangerLine and BubbleWinTally instead, which play them through manager.Cue.
    /// </summary>
    public static readonly SoundClip Shot = new("bubbleShot");
    public static readonly SoundClip Wall = new("bubbleWall");
    public static readonly SoundClip BurstCue = new("bubbleBurst");
    public static readonly SoundClip Stick = new("bubbleStick");
    public static readonly SoundClip CeilingDrop = new("bubbleCeiling");
    public static readonly SoundClip Danger = new("bubbleDanger");
    public static readonly SoundClip Tally = new("bubbleTally");

    public static void BuildInPlay(Scene scene)
    {
        // The quick start finds the board, the UI and the notification panel by object name, so
        // "Bubbles" must keep its name or the component does nothing, frame after frame.
        Build(scene);
        scene.Create("QuickStart").AddComponent<BubbleQuickStart>();
    }

    public static void BuildFlying(Scene scene)
    {
        Build(scene);
        // keepFlying has to be set before the component's first Update, which switches the
        // component off after laying out the board when the flag is false.
        scene.Create("QuickStart").AddComponent<BubbleQuickStart>().keepFlying = true;
    }

    public static void Build(Scene scene)
    {
        scene.UsesPictures(Art.ArtGroups.Bubbles);
        Camera camera = ShellParts.AddCamera(scene, BubblePictures.Backdrop);
        camera.OrthographicSize = UiKit.Height / 2f;
        camera.Transform.Position = new Vector3(0, CameraY, -10);
        SceneObject ui = ShellParts.AddUi(scene, inMainMenu: false);
        // The ! only quiets the compiler. If AddUi stopped adding one of these components, the
        // null would surface later, for instance when BuildPanels sets panels.optionsTint.
        ShowPanels panels = ui.GetComponent<ShowPanels>()!;
        Pause pause = ui.GetComponent<Pause>()!;
        NotificationController notifications = ui.GetComponent<NotificationController>()!;

        HighScore score = scene.Create("Score").AddComponent<HighScore>();
        SceneObject board = scene.Create("Bubbles");
        board.AddComponent<BubbleGrid>();
        BubbleManager manager = board.AddComponent<BubbleManager>();
        BubbleGuide.Add(manager);
        manager._highScore = score;
        manager._inGameSound = ShellParts.Music;
        manager.launchClip = Shot;
        manager.reboundClip = Wall;
        manager.destroyGroupClip = BurstCue;
        manager.stickClip = Stick;
        manager.newRootSoloClip = CeilingDrop;
        manager.cannon = Sprite(scene, "Cannon", BubblePictures.CannonSprite, BubbleManager.GetShooterPosition(), 1);
        // The sprite's pivot is its lower edge and it is 26 units high, so the ceiling starts out
        // covering heights 331 to 357.
        manager.compressor = Sprite(scene, "Ceiling", BubblePictures.CeilingSprite, new Vector3(0, 331, -1), 5);
        // The position here is only a start value. CeilingFill puts the lower edge 20 units above
        // the ceiling's, at 351 to begin with, which tucks it 6 units behind the ceiling's top. It
        // also sets the width to 27 × 2 × 8 + 12 = 444, the same as the ceiling sprite.
        SceneObject fill = Sprite(scene, "CeilingFill", BubblePictures.FillSprite, new Vector3(0, 331, -1), 5);
        fill.GetComponent<SpriteRenderer>()!.Color = new Rgba(28, 24, 62);
        CeilingFill follow = fill.AddComponent<CeilingFill>();
        follow.ceiling = manager.compressor;
        // World height of the top bar's lower edge: half the canvas plus the camera's offset is
        // the top of the view, and 128 is the height of the TopBar rectangle in BuildHud. Change
        // both together, or the fill leaves a gap or runs too far.
        follow.top = (UiKit.Height / 2f) + CameraY - 128f;
        board.AddComponent<AimGuide>().manager = manager;
        // Placed once from the level's starting board rectangle and not moved again here. The
        // renderer must sit on the same object, since DangerLine.Start looks for it there to set
        // the calm colour.
        SceneObject danger = Sprite(scene, "DangerLine", BubblePictures.DangerSprite, new Vector3(0, DangerLine.LineY, -1), 0);
        DangerLine line = danger.AddComponent<DangerLine>();
        line.manager = manager;
        line.warning = Danger;
        scene.Create("PopRings").AddComponent<PopRings>().manager = manager;

        BubbleHud hud = BuildHud(scene, manager);
        hud.manager = manager;
        UiKit.Notification(scene, notifications, 36);
        BuildPanels(scene, panels, pause, manager);
    }

    /// <summary>
    /// Creates a parentless object, so the position is in world units. The renderer is already
    /// attached on return, which lets callers tint it or add components that look it up.
    /// </summary>
    private static SceneObject Sprite(Scene scene, string name, Sprite sprite, Vector3 at, int order)
    {
        SceneObject o = scene.Create(name);
        o.Transform.Position = at;
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return o;
    }

    // Reading the rules must not cost time: a level under way pauses first, and "Got it" leaves the pause panel.
    private static void OpenHelp(Scene scene, BubbleManager manager)
    {
        // A clock already at zero means the game is paused, so DoPause is not called a second
        // time. In other states, such as after a win, the rules open without pausing.
        if ((manager.FlowState is LevelFlowState.INGAME or LevelFlowState.NOTIFICATION) && scene.Engine.Clock.TimeScale > 0f)
        {
            manager.DoPause();
        }

        // The UI is looked up at the moment of the click; if the current scene has none, nothing
        // opens.
        scene.Engine.CurrentScene.Find("UI")?.GetComponent<ShowPanels>()?.ShowHowToPlayPanel();
    }

    /// <summary>
    /// Fills label and slider fields on both the manager and the returned hud, so the manager must
    /// exist first; the caller sets hud.manager afterwards.
    /// </summary>
    private static BubbleHud BuildHud(Scene scene, BubbleManager manager)
    {
        SceneObject hudObject = scene.Create("HUD");
        BubbleHud hud = hudObject.AddComponent<BubbleHud>();
        UiKit.Panel(scene, "TopBar", hudObject, new RectF(0, 0, UiKit.Width, 128), "white", 0, UiKit.Bar);
        UiKit.IconButton(scene, "PauseButton", hudObject, new RectF(14, 14, 64, 64), "iconPause", manager.DoPause);
        UiKit.IconButton(scene, "HelpButton", hudObject, new RectF(462, 14, 64, 64), "iconHelp", () => OpenHelp(scene, manager));

        // The four columns touch without overlapping: they start at 84, 194, 270 and 366, and the
        // last ends at 456, just short of the help button at 462. Widening one means moving those
        // after it.
        UiKit.Label(scene, "ScoreCaption", hudObject, new RectF(84, 10, 110, 22), "SCORE", 17, UiKit.SoftText);
        manager._ScoreText = UiKit.Label(scene, "ScoreValue", hudObject, new RectF(84, 32, 110, 40), "0", 30, UiKit.Text, bold: true);
        UiKit.Label(scene, "LevelCaption", hudObject, new RectF(194, 10, 76, 22), "LEVEL", 17, UiKit.SoftText);
        manager._leveltext = UiKit.Label(scene, "LevelValue", hudObject, new RectF(194, 32, 76, 40), "1", 30, UiKit.Gold, bold: true);
        UiKit.Label(scene, "PointsCaption", hudObject, new RectF(270, 10, 96, 22), "POINTS", 17, UiKit.SoftText);
        hud.pointsText = UiKit.Label(scene, "PointsValue", hudObject, new RectF(270, 32, 96, 40), "0", 30, UiKit.Text, bold: true);
        UiKit.Label(scene, "TimeCaption", hudObject, new RectF(366, 10, 90, 22), "TIME", 17, UiKit.SoftText);
        manager._TimeText = UiKit.Label(scene, "TimeValue", hudObject, new RectF(366, 32, 90, 40), "1:40", 30, UiKit.Text, bold: true);
        hud.shotsText = UiKit.Label(scene, "ShotsValue", hudObject, new RectF(0, 84, UiKit.Width, 24), "", 20, UiKit.SoftText);

        UiSlider bar = scene.Create("TimeBar", hudObject).AddComponent<UiSlider>();
        bar.Rect = new RectF(30, 112, UiKit.Width - 60, 8);
        bar.Fill = UiKit.Primary;
        manager._slider = bar;

        UiKit.Label(scene, "NextCaption", hudObject, new RectF(60, 842, 140, 24), "Next · X", 18, UiKit.SoftText);
        GemCounter.AddWithIcon(scene, hudObject, 400, 830);
        // The popup labels are made up front and switched off, so none shows at its placeholder
        // place in the corner.
        var popups = new UiLabel[BubbleHud.PopupCount];
        for (int i = 0; i < popups.Length; i++)
        {
            popups[i] = UiKit.Label(scene, "Popup" + i, hudObject, new RectF(0, 0, 160, 48), "", 34, UiKit.Gold, bold: true);
            popups[i].SceneObject.SetActive(false);
        }

        hud.popups = popups;
        return hud;
    }

    /// <summary>
    /// Creation order matters: ends comes first because select refers to it, and select comes
    /// before the dialogs whose buttons open it. The button lambdas run only on a click, by which
    /// time select.panel is set too.
    /// </summary>
    private static void BuildPanels(Scene scene, ShowPanels panels, Pause pause, BubbleManager manager)
    {
        panels.optionsTint = UiKit.Tint(scene, null);
        BubbleLevelPanels ends = scene.Create("LevelPanels").AddComponent<BubbleLevelPanels>();
        ends.manager = manager;
        ends.panels = panels;
        ends.tint = UiKit.Tint(scene, null, "EndTint");

        ends.winPanel = UiKit.Dialog(scene, "WinPanel", null, "Board cleared!", 640, out _);
        var stars = new UiImage[3];
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i] = scene.Create("Star" + (i + 1), ends.winPanel).AddComponent<UiImage>();
            // The stars stand at x = 84, 188 and 292, so the row is centred on 230, as are the 260
            // wide buttons at x = 100.
            stars[i].Rect = new RectF(84 + (i * 104), 92, 84, 84);
            stars[i].Picture = "starGrey";
        }

        ends.winStars = stars;
        ends.winShots = UiKit.Label(scene, "ShotsLine", ends.winPanel, new RectF(0, 180, UiKit.Width - 80, 30), "", 22, UiKit.SoftText);
        ends.winBubbles = UiKit.ResultRow(scene, ends.winPanel, "Bubbles", "Bubbles", 218);
        ends.winTime = UiKit.ResultRow(scene, ends.winPanel, "TimeLeft", "Time left", 264);
        ends.winPoints = UiKit.ResultRow(scene, ends.winPanel, "Points", "Level points", 310);
        ends.winBest = UiKit.Label(scene, "BestLine", ends.winPanel, new RectF(0, 360, UiKit.Width - 80, 30), "", 22, UiKit.Gold);
        ends.winScore = UiKit.ResultRow(scene, ends.winPanel, "Score", "Score", 396);
        // The tally writes to the same two labels that ends holds, so text set there by other code
        // is replaced as the count moves on. With 300 points and 30 seconds left, halfway through
        // the count it shows 15 seconds and 300 + 10 × 15 = 450 points.
        BubbleWinTally tally = ends.winPanel.AddComponent<BubbleWinTally>();
        tally.manager = manager;
        tally.tick = Tally;
        tally.timeLeft = ends.winTime;
        tally.points = ends.winPoints;
        ends.tally = tally;
        ends.winNext = UiKit.Button(scene, "WinNext", ends.winPanel, new RectF(100, 452, 260, 80), "Next level", ends.NextLevel, icon: "iconPlay");
        UiKit.Button(scene, "WinMenu", ends.winPanel, new RectF(100, 544, 260, 76), "Menu", ends.ToMenu, UiKit.Secondary, "iconMenu");

        ends.losePanel = UiKit.Dialog(scene, "LosePanel", null, "Too close!", 460, out _);
        UiLabel why = UiKit.Label(scene, "Why", ends.losePanel, new RectF(30, 96, UiKit.Width - 140, 60), "The bubbles reached the cannon.", 24, UiKit.SoftText);
        why.Wrap = true;
        ends.loseScore = UiKit.Label(scene, "ScoreValue", ends.losePanel, new RectF(0, 160, UiKit.Width - 80, 44), "0", 36, UiKit.Text, bold: true);
        ends.loseRetry = UiKit.Button(scene, "LoseRetry", ends.losePanel, new RectF(100, 236, 260, 84), "Retry", ends.Retry, icon: "iconRestart");
        UiKit.Button(scene, "LoseMenu", ends.losePanel, new RectF(100, 336, 260, 80), "Menu", ends.ToMenu, UiKit.Secondary, "iconMenu");

        BubbleLevelSelect select = scene.Create("LevelSelectRoot").AddComponent<BubbleLevelSelect>();
        select.manager = manager;
        select.ends = ends;
        select.pause = pause;

        ends.donePanel = UiKit.Dialog(scene, "DonePanel", null, "All levels done!", 540, out _);
        UiLabel done = UiKit.Label(scene, "Text", ends.donePanel, new RectF(30, 100, UiKit.Width - 140, 100), "You have cleared every bubble level.", 26, UiKit.SoftText);
        done.Wrap = true;
        UiKit.Button(scene, "DoneLast", ends.donePanel, new RectF(100, 236, 260, 84), "Last level", ends.PlayLastLevel, icon: "iconRestart");
        // Open is handed the panel it was called from; the failed and pause panels do the same
        // with their own.
        UiKit.Button(scene, "DoneLevels", ends.donePanel, new RectF(100, 334, 260, 80), "Levels", () => select.Open(ends.donePanel), UiKit.Secondary, "iconStar");
        UiKit.Button(scene, "DoneMenu", ends.donePanel, new RectF(100, 428, 260, 80), "Menu", ends.ToMenu, UiKit.Secondary, "iconMenu");

        ends.failedPanel = UiKit.Dialog(scene, "LoadFailedPanel", null, "Sorry", 540, out _);
        ends.failedText = UiKit.Label(scene, "Text", ends.failedPanel, new RectF(30, 100, UiKit.Width - 140, 180), "The bubble levels could not be read.", 24, UiKit.Text);
        ends.failedText.Wrap = true;
        UiKit.Button(scene, "FailedLevels", ends.failedPanel, new RectF(100, 320, 260, 84), "Levels", () => select.Open(ends.failedPanel), icon: "iconStar");
        UiKit.Button(scene, "FailedMenu", ends.failedPanel, new RectF(100, 420, 260, 80), "Menu", ends.ToMenu, UiKit.Secondary, "iconBack");

        UiKit.PausePanel(scene, panels, pause, 610, 500, ("PauseRestart", "Restart", () =>
        {
            // The pause is lifted before the level restarts. The Levels button beside it does not
            // do this: it opens the list with the pause still on, and select holds the Pause
            // component itself.
            pause.UnPause();
            ends.RestartLevel();
        }, "iconRestart"), ("PauseLevels", "Levels", () => select.Open(panels.pausePanel), "iconStar"));

        UiPanel list = UiKit.Panel(scene, "LevelSelect", null, new RectF(0, 0, UiKit.Width, UiKit.Height), "white", 0, new Rgba(22, 18, 52, 250));
        // The list opens from dialogs, so it sits above their layer, and it blocks the pointer so
        // that clicks do not reach the buttons beneath. Only the title and Back button are made
        // here.
        list.Layer = UiKit.DialogLayer + 3;
        list.BlocksPointer = true;
        UiKit.Label(scene, "Title", list.SceneObject, new RectF(0, 36, UiKit.Width, 60), "Bubble levels", 44, UiKit.Gold, bold: true);
        UiKit.Button(scene, "LevelSelectBack", list.SceneObject, new RectF(140, UiKit.Height - 104, 260, 80), "Back", select.Back, UiKit.Secondary, "iconBack");
        list.SceneObject.SetActive(false);
        select.panel = list.SceneObject;

        // "Every fourth shot" matches CompressorCount's default period of 3: the count shakes the
        // ceiling at the second park and drops it at the fourth, when 4 > 3. Change this text
        // along with that period.
        UiKit.HowToPlay(scene, panels,
            "Aim with the mouse and click to shoot. Three or more of a colour burst, and whatever no longer hangs from the top falls.\n\nEvery fourth shot the ceiling comes down a row: clear the board before the bubbles reach the cannon.\n\nKeys: Left/Right aim, Space shoot, X or right click swap, Esc pause.", UiKit.SoftText);
    }
}
