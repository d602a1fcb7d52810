using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Services;
using Quartet.Shell;

namespace Quartet.Scenes;

/// <summary>Keeps a label showing the gem total; it changes only when the total does.</summary>
public sealed class GemCounter : Component
{
    public UiLabel? label;

    private GemWallet? _wallet;

    protected override void OnEnable()
    {
        _wallet = Engine.Services.Get<GemWallet>();
        if (_wallet is null)
        {
            return;
        }

        _wallet.Changed += Show;
        Show(_wallet.Total);
    }

    protected override void OnDisable()
    {
        _wallet?.Changed -= Show;
    }

    /// <summary>A gem total label for a game's bar.</summary>
    public static UiLabel Add(Scene scene, SceneObject parent, RectF rect)
    {
        UiLabel label = UiKit.Label(scene, "GemCount", parent, rect, "0", 24, UiKit.Gold, bold: true);
        label.SceneObject.AddComponent<GemCounter>(c => c.label = label);
        return label;
    }

    /// <summary>A gem picture with the total beside it, for a bar that has no gem button.</summary>
    public static UiLabel AddWithIcon(Scene scene, SceneObject parent, float x, float y)
    {
        UiImage icon = scene.Create("GemIcon", parent).AddComponent<UiImage>();
        icon.Rect = new RectF(x, y, 36, 36);
        icon.Picture = "iconGem";
        icon.Color = UiKit.Gold;
        UiLabel label = Add(scene, parent, new RectF(x + 40, y + 2, 80, 32));
        label.Align = TextAlign.Left;
        return label;
    }

    private void Show(int total) => label?.Text = TextCache.Number(total);
}
