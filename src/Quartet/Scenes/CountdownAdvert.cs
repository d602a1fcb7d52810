/*
 * Puts a modal countdown over the scene that is current when Show is called, and turns a full
 * watch into one call of the given callback. Show builds the tint, the box and an AdvertCountdown;
 * from then on that component runs the clock and decides whether the callback fires. The class
 * keeps only a reference to the last countdown, which IsReady reads so that one advert runs at a
 * time.
 */
using Quartet.Platform;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.Services;
using Quartet.Platform.UI;
using Quartet.Services;

namespace Quartet.Scenes;

/// <summary>
/// A rewarded advert with no advert network: a short countdown panel over the current scene.
/// Watched to the end it reports completion; closed early, or left with its scene, it reports nothing.
/// </summary>
public sealed class CountdownAdvert(Engine engine) : IRewardedAdvert
{
    public const float Seconds = 5f;
    public const int Layer = 30;

    private AdvertCountdown? _open;

    /// <summary>
    /// A countdown destroyed without finishing, as when its scene goes, also counts as ready, so it
    /// can't block later adverts.
    /// </summary>
    public bool IsReady => _open is null || _open.IsDestroyed || _open.Finished;

    public bool Show(Action completed)
    {
        if (!IsReady)
        {
            return false;
        }

        Scene scene = engine.CurrentScene;
        SceneObject root = scene.Create("AdvertPanel");
        // Kept inactive until the countdown has its time, label and callback, so it can't run half
        // set up.
        root.SetActive(false);
        UiPanel tint = UiKit.Panel(scene, "AdvertTint", root, new RectF(0, 0, UiKit.Width, UiKit.Height), "white", 0, UiKit.Dim);
        tint.Layer = Layer;
        tint.BlocksPointer = true;
        UiPanel box = UiKit.Panel(scene, "AdvertBox", root, new RectF(50, 250, UiKit.Width - 100, 460));
        box.Layer = Layer + 1;
        box.BlocksPointer = true;
        UiKit.Label(scene, "AdvertTitle", box.SceneObject, new RectF(0, 28, UiKit.Width - 100, 50), "Advert", 40, UiKit.Gold, bold: true);
        UiLabel line = UiKit.Label(scene, "AdvertText", box.SceneObject, new RectF(30, 90, UiKit.Width - 160, 70),
            "A short break from Quartet. Watch to the end for 100 gems.", 24, UiKit.SoftText);
        line.Wrap = true;
        UiLabel count = UiKit.Label(scene, "AdvertCount", box.SceneObject, new RectF(0, 170, UiKit.Width - 100, 140), "5", 110, UiKit.Text, bold: true);
        AdvertCountdown countdown = root.AddComponent<AdvertCountdown>();
        countdown.seconds = Seconds;
        countdown.countText = count;
        countdown.completed = completed;
        UiKit.Button(scene, "AdvertClose", box.SceneObject, new RectF(110, 350, 220, 76), "Close", countdown.Close, UiKit.Warm);
        root.SetActive(true);
        engine.Services.Get<Overlays>()?.Push(root, countdown.Close);
        _open = countdown;
        return true;
    }
}
