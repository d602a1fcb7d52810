/*
 * Builds the not-saved line and the recovered-progress dialog, then hands both to a SaveNotice
 * component added to the given UI object. Both start hidden with empty text, so nothing shows
 * until they are filled and switched on.
 */
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Shell;

namespace Quartet.Scenes;

/// <summary>The save notices every scene carries: the not-saved line and the recovered-progress dialog.</summary>
public static class SaveNoticeParts
{
    public static SaveNotice Add(Scene scene, SceneObject ui)
    {
        UiLabel line = UiKit.Label(scene, "NotSavedNotice", null, new RectF(0, 936, UiKit.Width, 24), "", 16, UiKit.Warm);
        line.Layer = UiKit.NoticeLayer;
        line.SceneObject.SetActive(false);

        UiPanel tint = UiKit.Panel(scene, "RecoveredTint", null, new RectF(0, 0, UiKit.Width, UiKit.Height), "white", 0, UiKit.Dim);
        tint.Layer = UiKit.DialogLayer + 2;
        tint.BlocksPointer = true;
        SceneObject dialog = UiKit.Dialog(scene, "RecoveredNotice", tint.SceneObject, "Saved progress", 440, out _);
        // UiKit.Dialog returns a hidden object. It is switched on here so that the tint above it,
        // which is all SaveNotice receives as its panel, decides alone whether the dialog shows.
        dialog.SetActive(true);
        UiLabel text = UiKit.Label(scene, "Text", dialog, new RectF(30, 100, UiKit.Width - 140, 200), "", 26, UiKit.Text);
        text.Wrap = true;

        SaveNotice notice = ui.AddComponent<SaveNotice>(n =>
        {
            n.notSavedText = line;
            n.recoveredPanel = tint.SceneObject;
            n.recoveredText = text;
        });
        // Added after the component, because the handler is a method of that instance.
        UiKit.Button(scene, "RecoveredOk", dialog, new RectF(100, 320, 260, 84), "OK", notice.CloseRecovered);
        tint.SceneObject.SetActive(false);
        return notice;
    }
}
