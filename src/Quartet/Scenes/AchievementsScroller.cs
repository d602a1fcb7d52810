using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Scenes;

/// <summary>Scrolls the achievements list a few whole pixels every frame, back and forth: for benchmarks and screenshots.</summary>
public sealed class AchievementsScroller : Component
{
    public float pixelsPerFrame = 4f;

    private UiScrollView? _list;
    private float _direction = 1f;

    protected override void Update()
    {
        _list ??= Engine.CurrentScene.Find("AchievementList")?.GetComponent<UiScrollView>();
        if (_list is null || _list.MaxScroll <= 0)
        {
            return;
        }

        float next = _list.ScrollY + (_direction * pixelsPerFrame);
        if (next <= 0 || next >= _list.MaxScroll)
        {
            _direction = -_direction;
        }

        _list.ScrollBy(_direction * pixelsPerFrame);
    }
}
