using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Shell;

namespace Quartet.Pipes;

/// <summary>
/// The win panel turns the seconds left into the bonus where the player can watch it: the time
/// counts down while the score counts up by 50 a second, done before the panel's final "0".
/// </summary>
public sealed class WinTally : Component
{
    public const float Delay = 0.3f;
    public const float Length = 1.8f;
    public const int PerSecond = 50;

    public UiLabel? score;
    public UiLabel? timeLeft;

    private int _seconds;
    private int _finalScore;
    private float _elapsed;
    private int _shownLeft = -1;
    private static readonly Platform.Audio.SoundClip TickClip = new("tick");

    public bool Running { get; private set; }

    /// <summary>Starts the tally from the whole seconds left; the final score already holds their bonus.</summary>
    public void Begin(int seconds, int finalScore)
    {
        _seconds = Math.Max(0, seconds);
        _finalScore = finalScore;
        _elapsed = 0f;
        _shownLeft = -1;
        Running = true;
        Show(_seconds);
    }

    public void Stop() => Running = false;

    protected override void Update()
    {
        if (!Running)
        {
            return;
        }

        _elapsed += Clock.DeltaTime;
        float done = Math.Clamp((_elapsed - Delay) / Length, 0f, 1f);
        Show((int)MathF.Ceiling(_seconds * (1f - done)));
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

        // Each second that goes over into the score ticks (not the first showing).
        if (_shownLeft >= 0)
        {
            Engine.CurrentScene.Find("UI")?.GetComponent<ShowPanels>()?.PlayCue(TickClip);
        }

        _shownLeft = left;
        score?.Text = TextCache.Number(_finalScore - (PerSecond * left));
        timeLeft?.Text = left == 0 ? "0" : TextCache.Time(left);
    }
}
