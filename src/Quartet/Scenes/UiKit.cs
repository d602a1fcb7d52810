/*
 * Creates UI objects with shared sizes, colours and layers, so scene builders pass only what
 * differs. Panel, Label, Button and IconButton each make one object with its component; Dialog,
 * Tint, Switch and the larger builders are put together from these. Child rectangles are written
 * relative to the parent, so a dialog's rows count from its own top left corner. Dialogs, tints
 * and the notification panel are returned or stored hidden, and other code must switch them on.
 * Several builders also store what they make in fields of ShowPanels, LevelController or
 * NotificationController, which is how those components reach it.
 */
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Shell;

namespace Quartet.Scenes;

/// <summary>Builds the app's UI pieces in one consistent look: panels, captions, buttons, dialogs.</summary>
public static class UiKit
{
    /// <summary>
    /// The layout area that top-level rectangles are written against, with y running downwards: the
    /// not-saved line at 936 with height 24 ends exactly at 960.
    /// </summary>
    public const float Width = 540f;
    public const float Height = 960f;
    /// <summary>
    /// Layers from back to front are notices at 8, the tint at 10 and dialogs at 11, so an open
    /// dialog covers a notice. A dialog that must cover another one uses DialogLayer + 2.
    /// </summary>
    public const int DialogLayer = 10;
    public const int NoticeLayer = 8;

    public static readonly Rgba Text = new(244, 242, 255);
    public static readonly Rgba SoftText = new(196, 190, 230);
    public static readonly Rgba Gold = new(255, 214, 102);
    public static readonly Rgba Primary = new(96, 210, 190);
    public static readonly Rgba Secondary = new(140, 150, 255);
    public static readonly Rgba Warm = new(255, 150, 110);
    /// <summary>
    /// The fourth number is the opacity; at 170 of 255 the scene stays faintly visible behind a
    /// dialog.
    /// </summary>
    public static readonly Rgba Dim = new(8, 6, 24, 170);
    public static readonly Rgba Bar = new(20, 18, 48, 200);

    /// <summary>
    /// A null colour stands for white, because a static readonly value cannot be a default
    /// argument. Passing "white" with a slice of 0 and a colour gives a flat filled area, as the
    /// tint and the top bar use it.
    /// </summary>
    public static UiPanel Panel(Scene scene, string name, SceneObject? parent, RectF rect, string? picture = "panel", float slice = 48, Rgba? color = null)
    {
        UiPanel panel = scene.Create(name, parent).AddComponent<UiPanel>();
        panel.Rect = rect;
        panel.Picture = picture;
        // Without a picture there is nothing to slice, so the border is dropped whatever the
        // caller passed.
        panel.SliceBorder = picture is null ? 0 : slice;
        panel.Color = color ?? Rgba.White;
        return panel;
    }

    public static UiLabel Label(Scene scene, string name, SceneObject? parent, RectF rect, string text, float size = 30, Rgba? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        UiLabel label = scene.Create(name, parent).AddComponent<UiLabel>();
        label.Rect = rect;
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Text;
        label.Align = align;
        label.Bold = bold;
        return label;
    }

    /// <summary>
    /// The handler is added to the Clicked event, not set as the only one, so a caller can attach
    /// more to the returned button, as Switch does with the one from IconButton.
    /// </summary>
    public static UiButton Button(Scene scene, string name, SceneObject? parent, RectF rect, string text, Action onClick, Rgba? color = null, string? icon = null, float size = 30)
    {
        SceneObject o = scene.Create(name, parent);
        UiButton button = o.AddComponent<UiButton>();
        button.Rect = rect;
        button.Text = text;
        button.FontSize = size;
        button.Picture = "button";
        button.SliceBorder = 32;
        button.Color = color ?? Primary;
        button.Icon = icon;
        button.Clicked += onClick;
        o.AddComponent<ButtonAnimationContoller>();
        return button;
    }

    public static UiButton IconButton(Scene scene, string name, SceneObject? parent, RectF rect, string icon, Action onClick, Rgba? color = null)
    {
        SceneObject o = scene.Create(name, parent);
        UiButton button = o.AddComponent<UiButton>();
        button.Rect = rect;
        button.Picture = "buttonRound";
        button.Color = color ?? Secondary;
        button.Icon = icon;
        button.Clicked += onClick;
        o.AddComponent<ButtonAnimationContoller>();
        return button;
    }

    /// <summary>The dimming layer shown behind any open dialog; it also keeps presses from what is below.</summary>
    public static SceneObject Tint(Scene scene, SceneObject? parent, string name = "Tint")
    {
        UiPanel tint = Panel(scene, name, parent, new RectF(0, 0, Width, Height), "white", 0, Dim);
        // One layer below the dialogs, so the dialog itself is neither dimmed nor cut off from
        // presses.
        tint.Layer = DialogLayer;
        tint.BlocksPointer = true;
        tint.SceneObject.SetActive(false);
        return tint.SceneObject;
    }

    /// <summary>A centred dialog with a title; starts hidden.</summary>
    public static SceneObject Dialog(Scene scene, string name, SceneObject? parent, string title, float height, out UiLabel titleLabel)
    {
        // Centres the panel vertically: a height of 700 gives (960 - 700) / 2 = 130, leaving 130
        // above and below. Heights over 960 would make the top negative.
        float top = (Height - height) / 2f;
        UiPanel panel = Panel(scene, name, parent, new RectF(40, top, Width - 80, height));
        panel.Layer = DialogLayer + 1;
        panel.BlocksPointer = true;
        // The title spans the panel's full width of 460 with centred text, so it stays in the
        // middle for any caption that fits.
        titleLabel = Label(scene, "Title", panel.SceneObject, new RectF(0, 28, Width - 80, 56), title, 44, Gold, bold: true);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>A sound or music switch button showing the stored setting.</summary>
    public static ToggleMusicAndSfx Switch(Scene scene, string name, SceneObject? parent, RectF rect, bool music)
    {
        // The handler is empty because the toggle does not exist yet: it is added to this button's
        // object on the next line, and the real handler is attached further down.
        UiButton button = IconButton(scene, name, parent, rect, music ? "iconMusicOn" : "iconSoundOn", () => { });
        ToggleMusicAndSfx toggle = button.SceneObject.AddComponent<ToggleMusicAndSfx>();
        toggle.musicstoggle = music;
        // Exactly one of the two flags is true, so a toggle serves either music or sound cues.
        toggle.fxtoggle = !music;
        toggle.BType = music ? ToggleMusicAndSfx.Music : ToggleMusicAndSfx.SoundCues;
        toggle.texNor = music ? "iconMusicOn" : "iconSoundOn";
        toggle.texOver = music ? "iconMusicOff" : "iconSoundOff";
        // Copied so that the handler keeps the value from build time, even if BType is changed
        // later.
        int bType = toggle.BType;
        button.Clicked += () => toggle.Clicked(bType);
        return toggle;
    }

    /// <summary>The notice panel the notification controller fills and hides again after a while.</summary>
    public static void Notification(Scene scene, NotificationController notifications, float textSize)
    {
        UiPanel panel = Panel(scene, "NotificationPanel", null, new RectF(40, 390, Width - 80, 150));
        panel.Layer = NoticeLayer;
        panel.Color = new Rgba(255, 255, 255, 235);
        UiLabel text = Label(scene, "NotificationText", panel.SceneObject, new RectF(20, 30, Width - 120, 90), "", textSize, Text, bold: true);
        text.Wrap = true;
        panel.SceneObject.AddComponent<AutoDisableMe>(a => a._time = 5f);
        panel.SceneObject.SetActive(false);
        // The controller gets the panel object to show and, separately, the label to write into.
        notifications._notificationPanel = panel.SceneObject;
        notifications._notificationText = text;
    }

    /// <summary>
    /// The pause dialog: Resume on top, the game's own rows, Main menu, then the sound and music switches.
    /// Rows stand 95 apart; the switches sit at <paramref name="switchTop"/>.
    /// </summary>
    public static SceneObject PausePanel(Scene scene, ShowPanels panels, Pause pause, float height, float switchTop, params (string Name, string Text, Action OnClick, string Icon)[] rows)
    {
        // A params array is empty when no rows are given, but a caller can still pass null itself;
        // that is stopped before any object is made.
        ArgumentNullException.ThrowIfNull(rows);
        SceneObject dialog = Dialog(scene, "PausePanel", null, "Paused", height, out _);
        panels.pausePanel = dialog;
        Button(scene, "Resume", dialog, new RectF(100, 110, 260, 80), "Resume", pause.UnPause, icon: "iconPlay");
        // Starts at the top of Resume and moves down 95 per row. With two rows they stand at 205
        // and 300, and Main menu at 395 ends at 475. Height and switchTop are not checked against
        // this, so adding a row means raising both.
        float top = 110;
        foreach ((string name, string text, Action onClick, string icon) in rows)
        {
            top += 95;
            Button(scene, name, dialog, new RectF(100, top, 260, 80), text, onClick, Secondary, icon);
        }

        Button(scene, "PauseMainMenu", dialog, new RectF(100, top + 95, 260, 80), "Main menu", () =>
        {
            // The pause is lifted before leaving, so the paused state is not carried over to the
            // main menu.
            pause.UnPause();
            panels.MoveToMainMenu();
        }, Warm, "iconBack");
        // The two switches span 130 to 330 in a dialog 460 wide, which leaves 130 on either side.
        Switch(scene, "PauseSound", dialog, new RectF(130, switchTop, 76, 76), music: false);
        Switch(scene, "PauseMusic", dialog, new RectF(254, switchTop, 76, 76), music: true);
        return dialog;
    }

    /// <summary>The how-to-play dialog with the game's own text and a button that closes it.</summary>
    public static SceneObject HowToPlay(Scene scene, ShowPanels panels, string text, Rgba textColor)
    {
        SceneObject dialog = Dialog(scene, "HowToPlayPanel", null, "How to play", 640, out _);
        // HideHowToPlayPanel, used by the button below, works on ShowPanels, so the dialog has to
        // be stored there.
        panels.howToPlayPanel = dialog;
        UiLabel how = Label(scene, "Text", dialog, new RectF(30, 100, Width - 140, 400), text, 24, textColor);
        how.Wrap = true;
        Button(scene, "CloseHowToPlay", dialog, new RectF(100, 530, 260, 80), "Got it", panels.HideHowToPlayPanel);
        return dialog;
    }

    /// <summary>The top bar of a level game: pause and shop buttons, the gem count, then score, level and time.</summary>
    public static void TopBar(Scene scene, SceneObject parent, float height, LevelController controller, Action openShop)
    {
        // Checked before the first object is created, so a null controller does not leave half a
        // bar in the scene.
        ArgumentNullException.ThrowIfNull(controller);
        Panel(scene, "TopBar", parent, new RectF(0, 0, Width, height), "white", 0, Bar);
        IconButton(scene, "PauseButton", parent, new RectF(18, 20, 72, 72), "iconPause", controller.DoPause);
        IconButton(scene, "BuyButton", parent, new RectF(450, 20, 72, 72), "iconGem", openShop, Gold);
        GemCounter.Add(scene, parent, new RectF(436, 94, 100, 28));

        Label(scene, "ScoreCaption", parent, new RectF(96, 16, 110, 24), "SCORE", 18, SoftText);
        // Captions never change and are not kept, while the value labels go into the controller's
        // fields. The three columns are 110 wide and 119 apart, starting at 96, 215 and 334; the
        // texts are starting values.
        controller._ScoreText = Label(scene, "ScoreValue", parent, new RectF(96, 40, 110, 44), "0", 34, Text, bold: true);
        Label(scene, "LevelCaption", parent, new RectF(215, 16, 110, 24), "LEVEL", 18, SoftText);
        controller._leveltext = Label(scene, "LevelValue", parent, new RectF(215, 40, 110, 44), "1", 34, Gold, bold: true);
        Label(scene, "TimeCaption", parent, new RectF(334, 16, 110, 24), "TIME", 18, SoftText);
        controller._TimeText = Label(scene, "TimeValue", parent, new RectF(334, 40, 110, 44), "1:40", 34, Text, bold: true);
    }

    /// <summary>A result row of a level dialog: the caption on the left, the value on the right; returns the value.</summary>
    public static UiLabel ResultRow(Scene scene, SceneObject? parent, string prefix, string caption, float top)
    {
        // The prefix keeps object names apart between rows: "Score" gives ScoreCaption and
        // ScoreValue. The caption starts 4 lower because it is 36 high against 44 for the value,
        // so their middles line up.
        Label(scene, prefix + "Caption", parent, new RectF(40, top + 4, 180, 36), caption, 26, SoftText, TextAlign.Left);
        return Label(scene, prefix + "Value", parent, new RectF(220, top, 200, 44), "0", 36, Text, TextAlign.Right, bold: true);
    }
}
