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
        label.SceneObject.AddComponent<GemCounter>().label = label;
        return label;
    }

    private void Show(int total) => label?.Text = TextCache.Number(total);
}
