/*
 * Assembles a playable scene by creating objects, attaching components and wiring them through
 * fields, callbacks and one event; the rules of play live in those components. Build makes the
 * shared camera and UI shell first, then the board and its assist, which the later steps take as
 * arguments. BuildHud, BuildPanels and the list then fill in references on the board, the assist
 * and the ShowPanels object, so their order matters. BuildInPlay runs the same assembly and adds a
 * component that opens a map on its first update.
 */
using Quartet.Platform.Audio;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Scenes;
using Quartet.Shell;

namespace Quartet.Pipes;

/// <summary>The pipe game: the level list, the board with its bars, the notifications and the level panels.</summary>
public static class PipeScene
{
    public const string Name = "Game1";

    /// <summary>The pipe game straight in play on a mid-size map (benchmarks, screenshots).</summary>
    public const string InPlayName = "Game1InPlay";

    /// <summary>
    /// PipeQuickStart finds its targets by the object names "Tiles", "UI" and "NotificationPanel"
    /// on its first update. Renaming "Tiles" in Build would make it return without opening a map.
    /// </summary>
    public static void BuildInPlay(Scene scene)
    {
        Build(scene);
        scene.Create("QuickStart").AddComponent<PipeQuickStart>();
    }

    public static void Build(Scene scene)
    {
        scene.UsesPictures(Art.ArtGroups.Pipes);
        ShellParts.AddCamera(scene, "backdropPipes");
        SceneObject ui = ShellParts.AddUi(scene, inMainMenu: false);
        ShowPanels panels = ui.GetComponent<ShowPanels>()!;
        Pause pause = ui.GetComponent<Pause>()!;
        NotificationController notifications = ui.GetComponent<NotificationController>()!;

        HighScore score = scene.Create("Score").AddComponent<HighScore>();
        // Board, assist and board look share this one object, so code holding the board can reach
        // the assist with GetComponent, as PipeDragBench does.
        SceneObject tiles = scene.Create("Tiles");
        GameView board = tiles.AddComponent<GameView>();
        board._highScore = score;
        board._inGameSound = ShellParts.Music;
        board.startTexture = PipeTiles.StartPicture;
        board.endTexture = PipeTiles.EndPicture;
        board.tileTextures.AddRange(PipeTiles.PictureNames);
        // A map code is used as an index into this list by PipePath and PipeSolver, so reordering
        // the behaviours changes what existing maps mean.
        board.tileBehaviours.AddRange(PipeTiles.Behaviours);
        PipeAssist assist = tiles.AddComponent<PipeAssist>();
        assist.hintMarker = Marker(scene, "HintMarker", "pipeHint");
        assist.hintTarget = Marker(scene, "HintTarget", "pipeHintTarget");
        tiles.AddComponent<PipeBoardLook>().sparks = scene.Create("WinSparks").AddComponent<SparkBurst>();
        board._animatePlayer = scene.Create("WinAnimation").AddComponent<AnimatingSprites>();
        assist.guide = GuideHand.Add(scene, PipeAssist.GuideKey, assist.GuideNow);

        // The HUD comes before the panels, so it is returned without its win and lose panels. They
        // are handed over below, once BuildPanels has created them; PipeHud treats a null panel as
        // closed and would never dim its values.
        PipeHud hud = BuildHud(scene, board, assist);
        UiKit.Notification(scene, notifications, 36);
        BuildPanels(scene, panels, pause, board, assist);
        hud.winPanel = panels.winPanel;
        hud.losePanel = panels.losePanel;

        // The list covers the full UI area and blocks the pointer, so presses on it do not fall
        // through to the board and HUD. Its title, buttons and switches are children of this
        // object and are hidden along with it.
        SceneObject list = scene.Create("LevelList");
        UiPanel listBack = list.AddComponent<UiPanel>();
        listBack.Rect = new RectF(0, 0, UiKit.Width, UiKit.Height);
        listBack.Picture = "backdropPipes";
        listBack.Layer = 2;
        listBack.BlocksPointer = true;
        MenuView menu = list.AddComponent<MenuView>();
        menu.game = board;
        menu.background = "backdropPipes";
        menu.ResultText = assist.ResultLine;
        menu.ResultStars = assist.StarsWon;
        // Board and list refer to each other: the list got its game above, and the board gets its
        // list here. PipeQuickStart gives up when this field is null, and otherwise uses it to
        // hide the list.
        board.menu = menu;
        UiKit.Label(scene, "ListTitle", list, new RectF(0, 40, UiKit.Width, 80), "Pipes", 64, UiKit.Gold, bold: true);
        UiKit.IconButton(scene, "ListBack", list, new RectF(24, 44, 72, 72), "iconBack", panels.MoveToMainMenu);
        UiKit.IconButton(scene, "ListHelp", list, new RectF(444, 44, 72, 72), "iconHelp", panels.ShowHowToPlayPanel);
        UiKit.Switch(scene, "ListSound", list, new RectF(150, 856, 72, 72), music: false);
        UiKit.Switch(scene, "ListMusic", list, new RectF(318, 856, 72, 72), music: true);
    }

    /// <summary>
    /// Builds a picture that starts inactive, so nothing is seen until its user activates it;
    /// sorting order 5 places it above sprites of a lower order.
    /// </summary>
    private static SceneObject Marker(Scene scene, string name, string picture)
    {
        SceneObject o = scene.Create(name);
        SpriteRenderer sprite = o.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(picture, new RectF(0, 0, 256, 256), System.Numerics.Vector2.Zero, 100f);
        sprite.SortingOrder = 5;
        o.SetActive(false);
        return o;
    }

    private static PipeHud BuildHud(Scene scene, GameView board, PipeAssist assist)
    {
        SceneObject hud = scene.Create("HUD");
        UiKit.TopBar(scene, hud, 196, board, board.ShowBuyPanel);
        assist.movesText = UiKit.Label(scene, "MovesValue", hud, new RectF(0, 104, UiKit.Width, 32), "Moves 0", 24, UiKit.SoftText);

        UiSlider bar = scene.Create("TimeBar", hud).AddComponent<UiSlider>();
        // Starting at 30 and 60 narrower than the UI, the bar keeps a margin of 30 on both sides.
        bar.Rect = new RectF(30, 150, UiKit.Width - 60, 16);
        bar.Fill = UiKit.Primary;
        board._slider = bar;

        UiKit.Panel(scene, "BottomBar", hud, new RectF(0, 836, UiKit.Width, 124), "white", 0, UiKit.Bar);
        // The three buttons are 156 wide and start at 22, 192 and 362, which leaves 14 between
        // neighbours. The assist keeps the undo and hint buttons but gets no reference to Restart.
        assist.undoButton = UiKit.Button(scene, "UndoButton", hud, new RectF(22, 858, 156, 80), "Undo", assist.Undo, UiKit.Secondary, "iconUndo", 26);
        UiKit.Button(scene, "RestartButton", hud, new RectF(192, 858, 156, 80), "Restart", assist.Restart, UiKit.Secondary, "iconRestart", 26);
        assist.hintButton = UiKit.Button(scene, "HintButton", hud, new RectF(362, 858, 156, 80), "Hint", assist.Hint, UiKit.Gold, "iconHint", 26);

        PipeHud look = hud.AddComponent<PipeHud>();
        look.board = board;
        look.time = board._TimeText;
        look.bar = bar;
        // These labels must exist by now, so this has to follow the top bar and the moves label. A
        // null would enter the list unnoticed and fail later, when PipeHud.Start reads its colour.
        look.values.AddRange([board._ScoreText!, board._leveltext!, board._TimeText!, assist.movesText!]);
        return look;
    }

    private static void BuildPanels(Scene scene, ShowPanels panels, Pause pause, GameView board, PipeAssist assist)
    {
        // One tint is shared by the dialogs, so a handler below that closes its panel by hand must
        // also switch the tint off.
        panels.optionsTint = UiKit.Tint(scene, null);

        panels.winPanel = UiKit.Dialog(scene, "WinPanel", null, "Level Cleared", 560, out UiLabel winTitle);
        panels._levelUnlockWinPanel = winTitle;
        var stars = new UiImage[3];
        for (int i = 0; i < 3; i++)
        {
            UiImage star = scene.Create("Star" + (i + 1), panels.winPanel).AddComponent<UiImage>();
            // Stars start at x = 75, 185 and 295; at 100 wide they stand 10 apart.
            star.Rect = new RectF(75 + (i * 110), 100, 100, 100);
            star.Picture = "starGrey";
            stars[i] = star;
        }

        assist.winStars = stars;
        panels._finalScoreWinPanel = UiKit.ResultRow(scene, panels.winPanel, "Score", "Score", 220);
        panels._TimeLeftWinPanel = UiKit.ResultRow(scene, panels.winPanel, "Time", "Time left", 276);
        assist.winMovesText = UiKit.Label(scene, "MovesLine", panels.winPanel, new RectF(0, 340, UiKit.Width - 80, 34), "", 24, UiKit.Gold);
        UiKit.Label(scene, "StarsRule", panels.winPanel, new RectF(0, 380, UiKit.Width - 80, 28), PipeAssist.StarsRule, 20, UiKit.SoftText);
        WinTally tally = panels.winPanel.AddComponent<WinTally>();
        tally.score = panels._finalScoreWinPanel;
        tally.timeLeft = panels._TimeLeftWinPanel;
        // The lambda reads time and score when the handler runs, not while the scene is built, so
        // the tally gets the values of the level just won. Without a score component it counts to
        // 0.
        panels.AddWinPanelHandler(() => tally.Begin(board._lastTimeRegistered, board._highScore?.Score ?? 0));
        UiKit.Button(scene, "WinContinue", panels.winPanel, new RectF(24, 440, 196, 84), "Levels", () =>
        {
            tally.Stop();
            panels.HideWinPanel();
        }, UiKit.Secondary, "iconMenu", 28);
        // Hides the panel and tint itself instead of calling HideWinPanel, which serves the way
        // back to the levels, and then moves the board on. The tally is stopped first so it does
        // not outlive its panel's use.
        UiKit.Button(scene, "WinNext", panels.winPanel, new RectF(240, 440, 196, 84), "Next level", () =>
        {
            tally.Stop();
            panels.PlayClick();
            panels.PlayWhipSound();
            panels.winPanel.SetActive(false);
            panels.optionsTint.SetActive(false);
            board.PlayNextLevel();
        }, size: 28);

        panels.losePanel = UiKit.Dialog(scene, "LosePanel", null, "Level lost", 480, out _);
        panels._finalScoreLosePanel = UiKit.ResultRow(scene, panels.losePanel, "Score", "Score", 116);
        panels._TimeLeftLosePanel = UiKit.ResultRow(scene, panels.losePanel, "Time", "Time left", 172);
        UiKit.Button(scene, "LoseRetry", panels.losePanel, new RectF(100, 260, 260, 84), "Try again", panels.HideLosePanel, icon: "iconRestart");
        // Leaving for the list bypasses HideLosePanel, the retry button's handler, so panel and
        // tint are closed here by hand.
        UiKit.Button(scene, "LoseLevels", panels.losePanel, new RectF(100, 360, 260, 84), "Levels", () =>
        {
            panels.losePanel.SetActive(false);
            panels.optionsTint.SetActive(false);
            board.LeaveToList();
        }, UiKit.Secondary);

        // Both extra entries unpause before they act, so the restart or the list does not begin in
        // a paused game.
        UiKit.PausePanel(scene, panels, pause, 600, 496,
            ("PauseRestart", "Restart", () =>
            {
                pause.UnPause();
                assist.Restart();
            }, "iconRestart"),
            ("PauseLevels", "Levels", () =>
            {
                pause.UnPause();
                board.LeaveToList();
            }, "iconMenu"));

        SceneObject how = UiKit.HowToPlay(scene, panels,
            "Drag a tile along its row or column into the empty cells.\n\nLead the water from the tap at the bottom left to the drain at the top right. The time left is your bonus: 50 points a second.\n\n" + PipeAssist.StarsRule + ".\n\nClick or press Space to skip the start messages. Keys: Z undo, R restart, H hint, Esc pause.", UiKit.Text);
        how.AddComponent<CloseOnOutsideClick>().close = panels.HideHowToPlayPanel;

        // The shop closes through the board, matching the top bar, which opens it with
        // board.ShowBuyPanel.
        panels.buyPanel = GemShopPanel.Build(scene, board.HideBuyPanel);

        SceneObject failed = UiKit.Dialog(scene, "LoadFailedPanel", null, "Sorry", 420, out _);
        UiLabel failedText = UiKit.Label(scene, "Text", failed, new RectF(30, 110, UiKit.Width - 140, 120), "This level could not be loaded", 28, UiKit.Text);
        failedText.Wrap = true;
        UiKit.Button(scene, "FailedBack", failed, new RectF(100, 290, 260, 84), "Back to levels", () =>
        {
            failed.SetActive(false);
            panels.optionsTint.SetActive(false);
            board.LeaveToList();
        });
        // The failure dialog is not stored on ShowPanels; this handler opens it and its own button
        // closes it, each switching the tint to match.
        board.LevelFailed += (_, _) =>
        {
            failed.SetActive(true);
            panels.optionsTint.SetActive(true);
        };
    }
}
