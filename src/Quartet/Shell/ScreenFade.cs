using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Shell;

/// <summary>
/// A new screen comes up out of a short dimming (about 150 ms) instead of in one cut. It never
/// hides the screen (it starts half dark) and takes no presses.
/// </summary>
public sealed class ScreenFade : Component
{
    public const float Seconds = 0.15f;
    public const byte StartAlpha = 150;

    private UiPanel? _veil;
    private float _left = Seconds;

    public static void AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject o = scene.Create("ScreenFade");
        UiPanel veil = o.AddComponent<UiPanel>();
        veil.Rect = new RectF(0, 0, scene.Engine.ScreenSize.X, scene.Engine.ScreenSize.Y);
        veil.Picture = "white";
        veil.Color = new Rgba(8, 6, 24, StartAlpha);
        veil.Layer = 100;
        veil.BlocksPointer = false;
        o.AddComponent<ScreenFade>();
    }

    protected override void Start() => _veil = GetComponent<UiPanel>();

    protected override void Update()
    {
        // Unscaled: a scene that starts paused still comes up.
        _left -= Clock.UnscaledDeltaTime;
        if (_left <= 0 || _veil is null)
        {
            SceneObject.SetActive(false);
            return;
        }

        _veil.Color = new Rgba(8, 6, 24, (byte)(StartAlpha * (_left / Seconds)));
    }
}
