using Quartet.Platform.Audio;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Shell;

namespace Quartet.Bubbles;

/// <summary>
/// The win panel turns the seconds left into the time bonus where the player can watch it: the
/// time counts down while the level's points count up by ten a second, with a blip as they go.
/// </summary>
public sealed class BubbleWinTally : Component
{
    public const float Delay = 0.4f;
    public const float Length = 1.5f;

    // At most one blip in this long, however fast the numbers run.
    public const float TickEvery = 0.09f;

    public BubbleManager? manager;
    public SoundClip? tick;
    public UiLabel? timeLeft;
    public UiLabel? points;

    private int _seconds;
    private int _basePoints;
    private float _elapsed;
    private float _sinceTick;
    private int _shownLeft = -1;

    public bool Running { get; private set; }

    /// <summary>Starts from the bubbles' points and the whole seconds left; ends on points + 10 × seconds.</summary>
    public void Begin(int basePoints, int seconds)
    {
        _seconds = Math.Max(0, seconds);
        _basePoints = basePoints;
        _elapsed = 0f;
        _sinceTick = TickEvery;
        _shownLeft = -1;
        Running = _seconds > 0;
        Show(_seconds);
    }

    /// <summary>Shows the final figures at once (a panel closed mid-count).</summary>
    public void Finish()
    {
        Running = false;
        Show(0);
    }

    protected override void Update()
    {
        if (!Running)
        {
            return;
        }

        _elapsed += Clock.DeltaTime;
        _sinceTick += Clock.DeltaTime;
        float done = Math.Clamp((_elapsed - Delay) / Length, 0f, 1f);
        int left = (int)MathF.Ceiling(_seconds * (1f - done));
        if (left != _shownLeft && _sinceTick >= TickEvery)
        {
            _sinceTick = 0f;
            manager?.Cue(tick);
        }

        Show(left);
        if (done >= 1f)
        {
            Running = false;
        }
    }

    private void Show(int left)
    {
        if (left == _shownLeft)
        {
            return;
        }

        _shownLeft = left;
        points?.Text = TextCache.Number(_basePoints + (BubbleManager.TimeBonusPerSecond * (_seconds - left)));
        timeLeft?.Text = TextCache.Time(left);
    }
}
