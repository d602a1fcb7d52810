/*
 * Polls the manager every frame and rewrites the shots and points labels only when their value
 * changes. Score pop-ups arrive by event instead: Start subscribes to the manager's Burst and
 * Dropped, whose handlers call Popup to claim a label slot, and Update then moves, fades and hides
 * it. One index ties together a slot's label, start point and age, and the age alone tells whether
 * the slot is in use.
 */
using System.Numerics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Shell;

namespace Quartet.Bubbles;

/// <summary>The bubble game's own displays: shots until the ceiling drops, the level points, and score pop-ups.</summary>
public sealed class BubbleHud : Component
{
    public const int PopupCount = 6;
    public const float PopupSeconds = 0.9f;

    public BubbleManager? manager;
    public UiLabel? shotsText;
    public UiLabel? pointsText;
    public UiLabel[] popups = [];

    private readonly float[] _age = new float[PopupCount];
    private readonly Vector2[] _from = new Vector2[PopupCount];
    private readonly string[] _shotsTexts = new string[8];
    /// <summary>
    /// −1 differs from a real count of 0, so the first Update writes the label even then.
    /// </summary>
    private int _shownShots = -1;
    private int _shownPoints = -1;
    private int _nextPopup;

    protected override void Start()
    {
        for (int i = 0; i < _shotsTexts.Length; i++)
        {
            _shotsTexts[i] = i == 1 ? "Ceiling drops next shot" : "Ceiling drops in " + TextCache.Number(i) + " shots";
        }

        for (int i = 0; i < _age.Length; i++)
        {
            // A full age marks the slot free; left at 0, Update would animate labels that no score
            // had claimed.
            _age[i] = PopupSeconds;
        }

        if (manager is not null)
        {
            manager.Burst += (n, at) => Popup(n * BubbleManager.BurstPoints, at);
            manager.Dropped += (n, at) => Popup(n * BubbleManager.DropPoints, at);
        }
    }

    protected override void Update()
    {
        if (manager is null)
        {
            return;
        }

        // No level in play, no ceiling to warn of.
        int shots = manager.Unplayable || manager.Decided ? 0 : manager.ShotsUntilDrop;
        if (shots != _shownShots && shotsText is not null)
        {
            _shownShots = shots;
            // Only 1 to 7 have a text to show; 0 and anything from 8 up blank the label.
            shotsText.Text = shots > 0 && shots < _shotsTexts.Length ? _shotsTexts[shots] : "";
            shotsText.Color = shots <= 2 ? UiColours.Warn : UiColours.Soft;
        }

        // With the time bonus once won, as the win panel counts it.
        if (manager.LevelTotal != _shownPoints && pointsText is not null)
        {
            _shownPoints = manager.LevelTotal;
            pointsText.Text = TextCache.Number(_shownPoints);
        }

        float dt = Clock.DeltaTime;
        for (int i = 0; i < popups.Length && i < PopupCount; i++)
        {
            if (_age[i] >= PopupSeconds)
            {
                continue;
            }

            _age[i] += dt;
            UiLabel label = popups[i];
            if (_age[i] >= PopupSeconds)
            {
                // A pop-up always ends: hidden and free for the next one.
                label.SceneObject.SetActive(false);
                continue;
            }

            // Halfway, at 0.45 s, t is 0.5: the label has risen 35 pixels and its alpha is 191,
            // since squaring t keeps it bright early and fades it fast at the end.
            float t = _age[i] / PopupSeconds;
            Vector2 p = _from[i] - new Vector2(0, 70f * t);
            label.Rect = new RectF(p.X - 80, p.Y - 24, 160, 48);
            label.Color = new Rgba(255, 228, 120, (byte)(255 * (1f - (t * t))));
        }
    }

    /// <summary>Shows "+points" rising from a world point.</summary>
    public void Popup(int points, Vector3 world)
    {
        Camera? camera = Engine.CurrentScene.MainCamera;
        if (camera is null || popups.Length == 0 || points <= 0)
        {
            return;
        }

        int i = _nextPopup;
        // Slots are taken in turn, so with six labels a seventh quick score takes over the oldest
        // pop-up. The empty check above keeps the divisor from being 0.
        _nextPopup = (_nextPopup + 1) % Math.Min(PopupCount, popups.Length);
        Vector3 s = camera.WorldToScreen(world);
        // Projected once, so the pop-up rises from this screen point even if the camera moves
        // later.
        _from[i] = new Vector2(s.X, s.Y);
        _age[i] = 0f;
        UiLabel label = popups[i];
        label.Text = "+" + TextCache.Number(points);
        label.Rect = new RectF(s.X - 80, s.Y - 24, 160, 48);
        label.SceneObject.SetActive(true);
    }

    /// <summary>Pop-ups still on screen.</summary>
    public int ActivePopups
    {
        get
        {
            int n = 0;
            for (int i = 0; i < popups.Length && i < PopupCount; i++)
            {
                n += _age[i] < PopupSeconds ? 1 : 0;
            }

            return n;
        }
    }
}
