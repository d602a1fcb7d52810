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

    public static void BuildInPlay(Scene scene)
    {
        Build(scene);
        scene.Create("QuickStart").AddComponent<PipeQuickStart>();
    }

    public static void Build(Scene scene)
    {
        ShellParts.AddCamera(scene, "backdropPipes");
        SceneObject ui = ShellParts.AddUi(scene, inMainMenu: false);
        ShowPanels panels = ui.GetComponent<ShowPanels>()!;
        Pause pause = ui.GetComponent<Pause>()!;
        NotificationController notifications = ui.GetComponent<NotificationController>()!;

        HighScore score = scene.Create("Score").AddComponent<HighScore>();
        SceneObject tiles = scene.Create("Tiles");
        GameView board = tiles.AddComponent<GameView>();
        board._highScore = score;
        board._inGameSound = ShellParts.Music;
        board.startTexture = PipeTiles.StartPicture;
        board.endTexture = PipeTiles.EndPicture;
        board.tileTextures.AddRange(PipeTiles.PictureNames);
        board.tileBehaviours.AddRange(PipeTiles.Behaviours);
        PipeAssist assist = tiles.AddComponent<PipeAssist>();
        assist.hintMarker = Marker(scene, "HintMarker", "pipeHint");
        assist.hintTarget = Marker(scene, "HintTarget", "pipeHintTarget");
        tiles.AddComponent<PipeBoardLook>().sparks = scene.Create("WinSparks").AddComponent<SparkBurst>();
        board._animatePlayer = scene.Create("WinAnimation").AddComponent<AnimatingSprites>();

        PipeHud hud = BuildHud(scene, board, assist);
        BuildNotification(scene, notifications);
        BuildPanels(scene, panels, pause, board, assist);
        hud.winPanel = panels.winPanel;
        hud.losePanel = panels.losePanel;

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
        board.menu = menu;
        UiKit.Label(scene, "ListTitle", list, new RectF(0, 40, UiKit.Width, 80), "Pipes", 64, UiKit.Gold, bold: true);
        UiKit.IconButton(scene, "ListBack", list, new RectF(24, 44, 72, 72), "iconBack", panels.MoveToMainMenu);
        UiKit.IconButton(scene, "ListHelp", list, new RectF(444, 44, 72, 72), "iconHelp", panels.ShowHowToPlayPanel);
        UiKit.Switch(scene, "ListSound", list, new RectF(150, 856, 72, 72), music: false);
        UiKit.Switch(scene, "ListMusic", list, new RectF(318, 856, 72, 72), music: true);
    }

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
        UiKit.Panel(scene, "TopBar", hud, new RectF(0, 0, UiKit.Width, 196), "white", 0, UiKit.Bar);
        UiKit.IconButton(scene, "PauseButton", hud, new RectF(18, 20, 72, 72), "iconPause", board.DoPause);
        UiKit.IconButton(scene, "BuyButton", hud, new RectF(450, 20, 72, 72), "iconGem", board.ShowBuyPanel, UiKit.Gold);
        GemCounter.Add(scene, hud, new RectF(436, 94, 100, 28));

        UiKit.Label(scene, "ScoreCaption", hud, new RectF(96, 16, 110, 24), "SCORE", 18, UiKit.SoftText);
        board._ScoreText = UiKit.Label(scene, "ScoreValue", hud, new RectF(96, 40, 110, 44), "0", 34, UiKit.Text, bold: true);
        UiKit.Label(scene, "LevelCaption", hud, new RectF(215, 16, 110, 24), "LEVEL", 18, UiKit.SoftText);
        board._leveltext = UiKit.Label(scene, "LevelValue", hud, new RectF(215, 40, 110, 44), "1", 34, UiKit.Gold, bold: true);
        UiKit.Label(scene, "TimeCaption", hud, new RectF(334, 16, 110, 24), "TIME", 18, UiKit.SoftText);
        board._TimeText = UiKit.Label(scene, "TimeValue", hud, new RectF(334, 40, 110, 44), "1:40", 34, UiKit.Text, bold: true);
        assist.movesText = UiKit.Label(scene, "MovesValue", hud, new RectF(0, 104, UiKit.Width, 32), "Moves 0", 24, UiKit.SoftText);

        UiSlider bar = scene.Create("TimeBar", hud).AddComponent<UiSlider>();
        bar.Rect = new RectF(30, 150, UiKit.Width - 60, 16);
        bar.Fill = UiKit.Primary;
        board._slider = bar;

        UiKit.Panel(scene, "BottomBar", hud, new RectF(0, 836, UiKit.Width, 124), "white", 0, UiKit.Bar);
        assist.undoButton = UiKit.Button(scene, "UndoButton", hud, new RectF(22, 858, 156, 80), "Undo", assist.Undo, UiKit.Secondary, "iconUndo", 26);
        UiKit.Button(scene, "RestartButton", hud, new RectF(192, 858, 156, 80), "Restart", assist.Restart, UiKit.Secondary, "iconRestart", 26);
        assist.hintButton = UiKit.Button(scene, "HintButton", hud, new RectF(362, 858, 156, 80), "Hint", assist.Hint, UiKit.Gold, "iconHint", 26);

        PipeHud look = hud.AddComponent<PipeHud>();
        look.board = board;
        look.time = board._TimeText;
        look.bar = bar;
        look.values.AddRange([board._ScoreText!, board._leveltext!, board._TimeText!, assist.movesText!]);
        return look;
    }

    private static void BuildNotification(Scene scene, NotificationController notifications)
    {
        UiPanel panel = UiKit.Panel(scene, "NotificationPanel", null, new RectF(40, 390, UiKit.Width - 80, 150));
        panel.Layer = UiKit.NoticeLayer;
        panel.Color = new Rgba(255, 255, 255, 235);
        UiLabel text = UiKit.Label(scene, "NotificationText", panel.SceneObject, new RectF(20, 30, UiKit.Width - 120, 90), "", 36, UiKit.Text, bold: true);
        text.Wrap = true;
        panel.SceneObject.AddComponent<AutoDisableMe>(a => a._time = 5f);
        panel.SceneObject.SetActive(false);
        notifications._notificationPanel = panel.SceneObject;
        notifications._notificationText = text;
    }

    private static void BuildPanels(Scene scene, ShowPanels panels, Pause pause, GameView board, PipeAssist assist)
    {
        panels.optionsTint = UiKit.Tint(scene, null);

        panels.winPanel = UiKit.Dialog(scene, "WinPanel", null, "Level Cleared", 560, out UiLabel winTitle);
        panels._levelUnlockWinPanel = winTitle;
        var stars = new UiImage[3];
        for (int i = 0; i < 3; i++)
        {
            UiImage star = scene.Create("Star" + (i + 1), panels.winPanel).AddComponent<UiImage>();
            star.Rect = new RectF(75 + (i * 110), 100, 100, 100);
            star.Picture = "starGrey";
            stars[i] = star;
        }

        assist.winStars = stars;
        UiKit.Label(scene, "ScoreCaption", panels.winPanel, new RectF(40, 224, 180, 36), "Score", 26, UiKit.SoftText, TextAlign.Left);
        panels._finalScoreWinPanel = UiKit.Label(scene, "ScoreValue", panels.winPanel, new RectF(220, 220, 200, 44), "0", 36, UiKit.Text, TextAlign.Right, bold: true);
        UiKit.Label(scene, "TimeCaption", panels.winPanel, new RectF(40, 280, 180, 36), "Time left", 26, UiKit.SoftText, TextAlign.Left);
        panels._TimeLeftWinPanel = UiKit.Label(scene, "TimeValue", panels.winPanel, new RectF(220, 276, 200, 44), "0", 36, UiKit.Text, TextAlign.Right, bold: true);
        assist.winMovesText = UiKit.Label(scene, "MovesLine", panels.winPanel, new RectF(0, 340, UiKit.Width - 80, 34), "", 24, UiKit.Gold);
        UiKit.Label(scene, "StarsRule", panels.winPanel, new RectF(0, 380, UiKit.Width - 80, 28), PipeAssist.StarsRule, 20, UiKit.SoftText);
        WinTally tally = panels.winPanel.AddComponent<WinTally>();
        tally.score = panels._finalScoreWinPanel;
        tally.timeLeft = panels._TimeLeftWinPanel;
        panels.AddWinPanelHandler(() => tally.Begin(board._lastTimeRegistered, board._highScore?.Score ?? 0));
        UiKit.Button(scene, "WinContinue", panels.winPanel, new RectF(24, 440, 196, 84), "Levels", () =>
        {
            tally.Stop();
            panels.HideWinPanel();
        }, UiKit.Secondary, "iconMenu", 28);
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
        UiKit.Label(scene, "ScoreCaption", panels.losePanel, new RectF(40, 120, 180, 36), "Score", 26, UiKit.SoftText, TextAlign.Left);
        panels._finalScoreLosePanel = UiKit.Label(scene, "ScoreValue", panels.losePanel, new RectF(220, 116, 200, 44), "0", 36, UiKit.Text, TextAlign.Right, bold: true);
        UiKit.Label(scene, "TimeCaption", panels.losePanel, new RectF(40, 176, 180, 36), "Time left", 26, UiKit.SoftText, TextAlign.Left);
        panels._TimeLeftLosePanel = UiKit.Label(scene, "TimeValue", panels.losePanel, new RectF(220, 172, 200, 44), "0", 36, UiKit.Text, TextAlign.Right, bold: true);
        UiKit.Button(scene, "LoseRetry", panels.losePanel, new RectF(100, 260, 260, 84), "Try again", panels.HideLosePanel, icon: "iconRestart");
        UiKit.Button(scene, "LoseLevels", panels.losePanel, new RectF(100, 360, 260, 84), "Levels", () =>
        {
            panels.losePanel.SetActive(false);
            panels.optionsTint.SetActive(false);
            board.LeaveToList();
        }, UiKit.Secondary);

        panels.pausePanel = UiKit.Dialog(scene, "PausePanel", null, "Paused", 600, out _);
        UiKit.Button(scene, "Resume", panels.pausePanel, new RectF(100, 110, 260, 80), "Resume", pause.UnPause, icon: "iconPlay");
        UiKit.Button(scene, "PauseRestart", panels.pausePanel, new RectF(100, 205, 260, 80), "Restart", () =>
        {
            pause.UnPause();
            assist.Restart();
        }, UiKit.Secondary, "iconRestart");
        UiKit.Button(scene, "PauseLevels", panels.pausePanel, new RectF(100, 300, 260, 80), "Levels", () =>
        {
            pause.UnPause();
            board.LeaveToList();
        }, UiKit.Secondary, "iconMenu");
        UiKit.Button(scene, "PauseMainMenu", panels.pausePanel, new RectF(100, 395, 260, 80), "Main menu", () =>
        {
            pause.UnPause();
            panels.MoveToMainMenu();
        }, UiKit.Warm, "iconBack");
        UiKit.Switch(scene, "PauseSound", panels.pausePanel, new RectF(130, 496, 76, 76), music: false);
        UiKit.Switch(scene, "PauseMusic", panels.pausePanel, new RectF(254, 496, 76, 76), music: true);

        panels.howToPlayPanel = UiKit.Dialog(scene, "HowToPlayPanel", null, "How to play", 640, out _);
        UiLabel how = UiKit.Label(scene, "Text", panels.howToPlayPanel, new RectF(30, 100, UiKit.Width - 140, 400),
            "Drag a tile along its row or column into the empty cells.\n\nLead the water from the tap at the bottom left to the drain at the top right. The time left is your bonus: 50 points a second.\n\n" + PipeAssist.StarsRule + ".\n\nClick or press Space to skip the start messages. Keys: Z undo, R restart, H hint, Esc pause.", 24, UiKit.Text);
        how.Wrap = true;
        UiKit.Button(scene, "CloseHowToPlay", panels.howToPlayPanel, new RectF(100, 530, 260, 80), "Got it", panels.HideHowToPlayPanel);
        panels.howToPlayPanel.AddComponent<CloseOnOutsideClick>().close = panels.HideHowToPlayPanel;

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
        board.LevelFailed += (_, _) =>
        {
            failed.SetActive(true);
            panels.optionsTint.SetActive(true);
        };
    }
}
