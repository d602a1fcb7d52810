using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Shell;

namespace Quartet.Scenes;

/// <summary>Builds the app's UI pieces in one consistent look: panels, captions, buttons, dialogs.</summary>
public static class UiKit
{
    public const float Width = 540f;
    public const float Height = 960f;
    public const int DialogLayer = 10;
    public const int NoticeLayer = 8;

    public static readonly Rgba Text = new(244, 242, 255);
    public static readonly Rgba SoftText = new(196, 190, 230);
    public static readonly Rgba Gold = new(255, 214, 102);
    public static readonly Rgba Primary = new(96, 210, 190);
    public static readonly Rgba Secondary = new(140, 150, 255);
    public static readonly Rgba Warm = new(255, 150, 110);
    public static readonly Rgba Dim = new(8, 6, 24, 170);
    public static readonly Rgba Bar = new(20, 18, 48, 200);

    public static UiPanel Panel(Scene scene, string name, SceneObject? parent, RectF rect, string? picture = "panel", float slice = 48, Rgba? color = null)
    {
        UiPanel panel = scene.Create(name, parent).AddComponent<UiPanel>();
        panel.Rect = rect;
        panel.Picture = picture;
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
        tint.Layer = DialogLayer;
        tint.BlocksPointer = true;
        tint.SceneObject.SetActive(false);
        return tint.SceneObject;
    }

    /// <summary>A centred dialog with a title; starts hidden.</summary>
    public static SceneObject Dialog(Scene scene, string name, SceneObject? parent, string title, float height, out UiLabel titleLabel)
    {
        float top = (Height - height) / 2f;
        UiPanel panel = Panel(scene, name, parent, new RectF(40, top, Width - 80, height));
        panel.Layer = DialogLayer + 1;
        panel.BlocksPointer = true;
        titleLabel = Label(scene, "Title", panel.SceneObject, new RectF(0, 28, Width - 80, 56), title, 44, Gold, bold: true);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>A sound or music switch button showing the stored setting.</summary>
    public static ToggleMusicAndSfx Switch(Scene scene, string name, SceneObject? parent, RectF rect, bool music)
    {
        UiButton button = IconButton(scene, name, parent, rect, music ? "iconMusicOn" : "iconSoundOn", () => { });
        ToggleMusicAndSfx toggle = button.SceneObject.AddComponent<ToggleMusicAndSfx>();
        toggle.musicstoggle = music;
        toggle.fxtoggle = !music;
        toggle.BType = music ? ToggleMusicAndSfx.Music : ToggleMusicAndSfx.SoundCues;
        toggle.texNor = music ? "iconMusicOn" : "iconSoundOn";
        toggle.texOver = music ? "iconMusicOff" : "iconSoundOff";
        int bType = toggle.BType;
        button.Clicked += () => toggle.Clicked(bType);
        return toggle;
    }
}
