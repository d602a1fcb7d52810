using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Scenes;

/// <summary>
/// Scrolls the achievements list a few whole pixels every frame, back and forth over the first
/// <see cref="span"/> pixels: for benchmarks and screenshots. A short span soon shows every row it
/// will show, so a bench past its warm-up measures scrolling, not rows laid out for the first time.
/// </summary>
public sealed class AchievementsScroller : Component
{
    public float pixelsPerFrame = 4f;
    public float span = 240f;

    private UiScrollView? _list;

    /// <summary>Sets the pixels scrolled a frame (screenshots of other steps).</summary>
    public void SetSpeed(float pixels) => pixelsPerFrame = pixels;
    private float _direction = 1f;

    protected override void Update()
    {
        _list ??= Engine.CurrentScene.Find("AchievementList")?.GetComponent<UiScrollView>();
        if (_list is null || _list.MaxScroll <= 0)
        {
            return;
        }

        float end = MathF.Min(_list.MaxScroll, span);
        _list.ScrollY = Math.Clamp(_list.ScrollY + (_direction * pixelsPerFrame), 0, end);
        if (_list.ScrollY <= 0 || _list.ScrollY >= end)
        {
            _direction = -_direction;
        }
    }
}
