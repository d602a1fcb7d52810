/*
 * Builds the whole menu at once, dialogs included, and leaves the behaviour to ShowPanels,
 * QuitApplication and the button handlers. ShellParts.AddUi must come early, because the
 * ShowPanels and SoundSource on its object are used throughout, and MetaMenuRow looks that object
 * up by name. Some buttons are bound to methods of panels and quit before the dialogs exist; the
 * dialog fields are filled later in the same Build. A game starts through its card's handler,
 * which plays the click and loads the scene named in Games.
 */
using Quartet.Platform.Audio;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Shell;

namespace Quartet.Scenes;

/// <summary>The main menu: the title, the four games, the sound and music switches, credits and quit.</summary>
public static class MainMenuScene
{
    /// <summary>
    /// Scene serves as the scene to load, as the card's object name and Id, and as the key
    /// MenuProgress switches on. The grid in Build has four places, so a fifth entry would land on
    /// the third.
    /// </summary>
    public static readonly (string Scene, string Name, string Picture, Rgba Color)[] Games =
    [
        ("Game1", "Pipes", "menuPipes", new Rgba(96, 210, 190)),
        ("Game2", "Hex Tiles", "menuHex", new Rgba(255, 170, 90)),
        ("Game3", "Bubbles", "menuBubbles", new Rgba(130, 160, 255)),
        ("Game4", "Golf", "menuGolf", new Rgba(140, 220, 110)),
    ];

    public static void Build(Scene scene)
    {
        ShellParts.AddCamera(scene, "backdropMenu");
        SceneObject ui = ShellParts.AddUi(scene, inMainMenu: true);
        ShowPanels panels = ui.GetComponent<ShowPanels>()!;
        SoundSource music = ui.GetComponent<SoundSource>()!;

        SceneObject root = scene.Create("MenuRoot");
        UiKit.Label(scene, "Title", root, new RectF(0, 70, UiKit.Width, 100), "Quartet", 88, UiKit.Gold, bold: true);
        UiKit.Label(scene, "Subtitle", root, new RectF(0, 172, UiKit.Width, 36), "four little games", 26, UiKit.SoftText);

        for (int i = 0; i < Games.Length; i++)
        {
            var game = Games[i];
            // Indexes 0 and 2 go left, 1 and 3 right; the first two form the top row, so index 3
            // lands at 290, 530.
            float x = i % 2 == 0 ? 40 : 290;
            float y = i < 2 ? 240 : 530;
            UiButton card = UiKit.Button(scene, game.Scene, root, new RectF(x, y, 210, 260), "", () =>
            {
                panels.PlayClick();
                scene.Engine.LoadScene(game.Scene);
            }, game.Color);
            card.Id = game.Scene;
            card.Picture = "panel";
            card.SliceBorder = 48;
            UiImage picture = scene.Create("Picture", card.SceneObject).AddComponent<UiImage>();
            picture.Rect = new RectF(33, 16, 144, 144);
            picture.Picture = game.Picture;
            UiKit.Label(scene, "Name", card.SceneObject, new RectF(0, 166, 210, 40), game.Name, 32, UiKit.Text, bold: true);
            // Read once here, so the line is only as fresh as the menu's last build.
            UiKit.Label(scene, "Progress", card.SceneObject, new RectF(0, 212, 210, 26), MenuProgress.For(game.Scene, scene.Engine), 18, UiKit.Gold);
        }

        UiKit.Switch(scene, "SoundSwitch", root, new RectF(70, 840, 84, 84), music: false);
        UiKit.Switch(scene, "MusicSwitch", root, new RectF(180, 840, 84, 84), music: true);
        UiKit.IconButton(scene, "Credits", root, new RectF(290, 840, 84, 84), "iconInfo", panels.ShowCreditsPanel);
        QuitApplication quit = root.AddComponent<QuitApplication>();
        UiKit.IconButton(scene, "Quit", root, new RectF(400, 840, 84, 84), "iconQuit", quit.Quit, UiKit.Warm);
        MetaMenuRow.Add(scene, root);
        UiKit.Button(scene, "Online", root, new RectF(84, 12, 120, 60), "Online", () => { panels.PlayClick(); scene.Engine.LoadScene(OnlineScene.Name); }, UiKit.Secondary, size: 24);

        panels.optionsTint = UiKit.Tint(scene, null);
        panels.creditsPanel = UiKit.Dialog(scene, "CreditsPanel", null, "Credits", 420, out _);
        UiLabel credits = UiKit.Label(scene, "Text", panels.creditsPanel, new RectF(30, 100, UiKit.Width - 140, 200),
            "Quartet\nPipes, hex tiles, bubbles and golf.\nPictures and sounds are made by the game itself.", 24, UiKit.SoftText);
        credits.Wrap = true;
        UiKit.Button(scene, "CloseCredits", panels.creditsPanel, new RectF(130, 320, 200, 72), "Close", panels.HideCreditsPanel);
        // Called after the close button is added, since it moves the buttons it finds; it also
        // replaces the 420 height, the text and the text's rectangle set above.
        Credits.AddTo(scene, panels.creditsPanel, credits);
        panels.creditsPanel.AddComponent<CloseOnOutsideClick>().close = panels.HideCreditsPanel;

        panels.optionsPanel = SettingsPanel.Build(scene, panels);
        UiKit.IconButton(scene, "SettingsButton", root, new RectF(326, 12, 60, 60), "iconSettings", panels.ShowOptionsPanel, UiKit.Gold);

        // Filled in before Build returns, ahead of any click on the quit button wired above.
        quit.panels = panels;
        quit.quitPanel = UiKit.Dialog(scene, "QuitPanel", null, QuitApplication.Question, 300, out _);
        UiKit.Label(scene, "Text", quit.quitPanel, new RectF(30, 100, UiKit.Width - 140, 40), "Your progress is saved.", 24, UiKit.SoftText);
        UiKit.Button(scene, "QuitStay", quit.quitPanel, new RectF(30, 170, 200, 80), "Stay", () => quit.Stay());
        UiKit.Button(scene, "QuitConfirm", quit.quitPanel, new RectF(230, 170, 200, 80), "Quit", quit.QuitNow, UiKit.Warm, "iconQuit");
        quit.quitPanel.AddComponent<CloseOnOutsideClick>().close = () => quit.Stay();

        // The clip is set before Play so that the source has something to play.
        music.Clip = ShellParts.Music;
        music.Play();
    }
}
