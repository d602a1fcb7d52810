using System.Numerics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.Storage;
using Quartet.Platform.UI;

namespace Quartet.Shell;

/// <summary>
/// The first level's guide: a hand that shows the game's gesture over and over (press, move, lift)
/// wherever <see cref="Path"/> says, until the player has done it once (<see cref="Done"/>); kept in
/// the store, so it never comes back, unless the progress is reset.
/// </summary>
public sealed class GuideHand : Component
{
    /// <summary>One showing of the gesture, in seconds: a press, the move, a hold, the lift.</summary>
    public const float Cycle = 1.8f;

    // Where the fingertip is on the hand's picture, as fractions of its size.
    private static readonly Vector2 Tip = new(34f / 96f, 8f / 128f);
    private static readonly Vector2 Size = new(66, 88);

    private UiImage? _hand;
    private float _time;

    /// <summary>The store key that says the gesture was done ("done").</summary>
    public string key = "";

    /// <summary>Where to show the gesture now; null hides the hand (not in play, a panel open).</summary>
    public Func<GuidePath?>? Path { get; set; }

    public bool IsShowing => Enabled && _hand is { Enabled: true, SceneObject.ActiveSelf: true };

    public static bool IsDone(ISettingsStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetString(key) == "done";
    }

    /// <summary>A guide for a game, on a layer of its own over the board and under the dialogs.</summary>
    public static GuideHand Add(Scene scene, string key, Func<GuidePath?> path)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject o = scene.Create("GuideHand");
        UiImage hand = o.AddComponent<UiImage>();
        hand.Picture = "guideHand";
        hand.Rect = new RectF(0, 0, Size.X, Size.Y);
        hand.Layer = 6;
        GuideHand guide = o.AddComponent<GuideHand>();
        guide.key = key;
        guide.Path = path;
        return guide;
    }

    /// <summary>The player did it: no more guide, now or later.</summary>
    public void Done()
    {
        if (key.Length > 0 && !IsDone(Engine.Store, key))
        {
            Engine.Store.SetString(key, "done");
        }

        _hand?.SceneObject.SetActive(false);
        Enabled = false;
    }

    protected override void Start()
    {
        _hand = GetComponent<UiImage>();
        if (IsDone(Engine.Store, key))
        {
            Done();
        }
        else if (SceneObject.Scene.Find("QuickStart") is not null)
        {
            // A scene that goes straight into play (benchmarks, screenshots) shows no guide and keeps none.
            _hand?.SceneObject.SetActive(false);
            Enabled = false;
        }
    }

    protected override void Update()
    {
        if (_hand is null)
        {
            return;
        }

        GuidePath? path = Path?.Invoke();
        if (path is not { } p)
        {
            _time = 0;
            Show(false);
            return;
        }

        Show(true);
        _time += Clock.UnscaledDeltaTime;
        float t = (_time % Cycle) / Cycle;

        // Press (0–0.15), move (0.15–0.65, eased), hold (0.65–0.8), lift and fade (0.8–1).
        float along = t < 0.15f ? 0 : t < 0.65f ? Ease((t - 0.15f) / 0.5f) : 1;
        Vector2 at = Vector2.Lerp(p.From, p.To, along);
        float press = t < 0.15f ? t / 0.15f : t < 0.8f ? 1 : 1 - ((t - 0.8f) / 0.2f);
        float scale = 1f - (0.12f * press);
        var size = Size * scale;
        _hand.Rect = new RectF(at.X - (Tip.X * size.X), at.Y - (Tip.Y * size.Y) + ((1 - press) * 10), size.X, size.Y);
        _hand.Color = new Rgba(255, 255, 255, (byte)(t > 0.8f ? 255 * (1 - ((t - 0.8f) / 0.2f)) : 255));
    }

    private void Show(bool on)
    {
        if (_hand is not null && _hand.Enabled != on)
        {
            _hand.Enabled = on;
        }
    }

    private static float Ease(float x) => x * x * (3 - (2 * x));
}
