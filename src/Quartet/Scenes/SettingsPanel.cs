/*
 * Builds the settings dialog and the separate question asked before a reset, both served by one
 * SettingsScreen component on the settings dialog. The component is created first, since the
 * buttons take its methods as handlers, and the finished controls are then stored in its fields.
 * Slider builds one level row and is used for music and sound. Both dialogs start hidden; the
 * caller gets only the settings dialog, while the question is reached through the component.
 */
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Shell;

namespace Quartet.Scenes;

/// <summary>Builds the settings dialog of the main menu: two level sliders, fullscreen, smoothing, reset progress.</summary>
public static class SettingsPanel
{
    public static SceneObject Build(Scene scene, ShowPanels panels)
    {
        SceneObject dialog = UiKit.Dialog(scene, "SettingsPanel", null, "Settings", 700, out _);
        SettingsScreen screen = dialog.AddComponent<SettingsScreen>();
        screen.panels = panels;
        screen.music = Slider(scene, dialog, "MusicLevel", "Music", 110);
        screen.sound = Slider(scene, dialog, "SoundLevel", "Sound", 190);
        screen.fullScreenButton = UiKit.Button(scene, "FullScreenChoice", dialog, new RectF(60, 280, 340, 76), "Fullscreen: off", screen.ToggleFullScreen, UiKit.Secondary, size: 26);
        screen.smoothingButton = UiKit.Button(scene, "SmoothingChoice", dialog, new RectF(60, 370, 340, 76), "Smoothing: auto", screen.CycleSmoothing, UiKit.Secondary, size: 26);
        // The smoothing button ends at 370 + 76 = 446, so the hint at 448 sits right beneath it.
        UiKit.Label(scene, "SmoothingHint", dialog, new RectF(20, 448, UiKit.Width - 120, 24), "Fewer steps draw the 3D tiles quicker on a slow screen", 16, UiKit.SoftText);
        UiKit.Button(scene, "ResetProgress", dialog, new RectF(60, 486, 340, 76), "Reset progress", screen.AskReset, UiKit.Warm, "iconRestart", 26);
        UiKit.Button(scene, "CloseSettings", dialog, new RectF(100, 590, 260, 80), "Close", panels.HideOptionsPanel);

        // The question sits over the settings, in its own dialog layer.
        SceneObject ask = UiKit.Dialog(scene, "ResetPanel", null, SettingsScreen.ResetQuestion, 360, out _);
        // UiKit.Dialog puts both dialogs on layer 11. Raising this one to 12 keeps the question
        // from sharing a layer with the settings.
        ask.GetComponent<UiPanel>()!.Layer = UiKit.DialogLayer + 2;
        UiLabel what = UiKit.Label(scene, "Text", ask, new RectF(30, 96, UiKit.Width - 140, 110), "Scores, levels, stars and bests go back to the start. Your settings and gems stay.", 22, UiKit.SoftText);
        what.Wrap = true;
        UiKit.Button(scene, "ResetKeep", ask, new RectF(30, 240, 200, 80), "Keep", () => screen.KeepProgress());
        UiKit.Button(scene, "ResetConfirm", ask, new RectF(230, 240, 200, 80), "Reset", screen.ConfirmReset, UiKit.Warm);
        screen.resetPanel = ask;
        return dialog;
    }

    /// <summary>
    /// Here y is the top of a row 64 high. Caption and value are 36 high and start 14 lower, which
    /// centres them: 14 + 36 + 14 = 64.
    /// </summary>
    private static SettingSlider Slider(Scene scene, SceneObject dialog, string name, string caption, float y)
    {
        UiKit.Label(scene, name + "Caption", dialog, new RectF(24, y + 14, 100, 36), caption, 26, UiKit.Text, TextAlign.Left);
        UiButton area = scene.Create(name, dialog).AddComponent<UiButton>();
        // The press area is 64 high while the bar inside it is only 16, so a press slightly above
        // or below the bar still lands on the control.
        area.Rect = new RectF(120, y, 230, 64);
        area.Color = Rgba.Transparent;
        area.LightsOnHover = false;
        UiSlider bar = scene.Create("Bar", area.SceneObject).AddComponent<UiSlider>();
        bar.Rect = new RectF(8, 24, 214, 16);
        bar.Fill = UiKit.Primary;
        SettingSlider slider = area.SceneObject.AddComponent<SettingSlider>();
        slider.area = area;
        slider.bar = bar;
        slider.valueText = UiKit.Label(scene, name + "Value", dialog, new RectF(352, y + 14, 90, 36), "100 %", 24, UiKit.Gold, TextAlign.Right);
        return slider;
    }
}
