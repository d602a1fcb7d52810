using System.Collections;
using Quartet.Platform.Scenes;
using Quartet.Platform.Timing;
using Quartet.Platform.UI;

namespace Quartet.Shell;

/// <summary>Queues the start-of-level messages and shows them last-queued first, each for its own time.</summary>
public sealed class NotificationController : Component
{
    public List<string> Notifications = new();
    public List<float> NotificationsDelayTime = new();
    public SceneObject? _notificationPanel;
    public UiLabel? _notificationText;
    public string _notification = "";
    private int i;

    public void ShowNotification(string a_notification, float _delay)
    {
        _notification = a_notification;
        Notifications.Add(a_notification);
        NotificationsDelayTime.Add(_delay);
        i++;
    }

    public string GetNotification() => _notification;

    /// <summary>
    /// The display time of the messages now queued. (A running total kept across calls would make the
    /// wait before play grow at every level start although the messages always take the same time.)
    /// </summary>
    public float GetFinalDelayedTime()
    {
        float total = 0f;
        foreach (float d in NotificationsDelayTime)
        {
            total += d;
        }

        return total;
    }

    /// <summary>Empties both lists at the end of a level.</summary>
    public void ClearQueue()
    {
        Notifications.Clear();
        NotificationsDelayTime.Clear();

        // Left as it was, the count would point past the emptied lists at the next level.
        i = 0;
    }

    /// <summary>The display routine; each level controller runs it as its own routine.</summary>
    public IEnumerator DelayedNotification()
    {
        ShowPanels? panels = SceneObject.GetComponent<ShowPanels>() ?? Engine.CurrentScene.Find("UI")?.GetComponent<ShowPanels>();
        while (i > 0)
        {
            i--;

            // The lists may have been emptied under a running display (a level ended early).
            if (i >= Notifications.Count || i >= NotificationsDelayTime.Count)
            {
                i = 0;
                yield break;
            }

            _notificationPanel?.SetActive(true);
            if (_notificationText is not null)
            {
                _notificationText.Text = Notifications[i];
            }

            panels?.PlayWhipSound();
            yield return new WaitForSeconds(NotificationsDelayTime[i]);
        }
    }
}
