using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Shell;

namespace Quartet.Scenes;

/// <summary>The stand-in advert on screen: it counts down and pays out only if it reaches zero.</summary>
public sealed class AdvertCountdown : Component
{
    public float seconds = CountdownAdvert.Seconds;
    public UiLabel? countText;
    public Action? completed;

    private int _shown = -1;

    public float Left => seconds;

    public bool Finished { get; private set; }

    protected override void Update()
    {
        if (Finished)
        {
            return;
        }

        // Real seconds: the player watches it whether or not a game behind it is paused.
        seconds -= Clock.UnscaledDeltaTime;
        int whole = Math.Max(0, (int)MathF.Ceiling(seconds));
        if (whole != _shown)
        {
            _shown = whole;
            countText?.Text = TextCache.Number(whole);
        }

        if (seconds <= 0f)
        {
            Finished = true;
            Action? done = completed;
            completed = null;
            SceneObject.Destroy();
            done?.Invoke();
        }
    }

    /// <summary>The close button: the advert ends unwatched and pays nothing.</summary>
    public void Close()
    {
        completed = null;
        Finished = true;
        SceneObject.Destroy();
    }
}
