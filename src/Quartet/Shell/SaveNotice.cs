using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Shell;

/// <summary>
/// Tells the player when progress is not being saved (for as long as that lasts: a full disk may
/// clear), and once per run that unreadable saved progress was moved aside for a fresh start.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string NotSavedPrefix = "Progress is not being saved: ";

    public UiLabel? notSavedText;
    public SceneObject? recoveredPanel;
    public UiLabel? recoveredText;

    private string _shownReason = "";

    /// <summary>The line shown while the store's values are not reaching the disk.</summary>
    public static string NotSavedLine(string reason) => NotSavedPrefix + reason + ".";

    /// <summary>The message about a settings file that could not be read.</summary>
    public static string RecoveredLine(string movedTo) =>
        "Your saved progress could not be read. It was kept as " + Path.GetFileName(movedTo) + " in the data folder, and a fresh start was made.";

    protected override void Start()
    {
        string movedTo = Engine.Store.MovedAsideTo;
        if (movedTo.Length > 0 && Engine.Services.Get<RecoveryTold>() is null && recoveredPanel is not null)
        {
            recoveredText?.Text = RecoveredLine(movedTo);
            recoveredPanel.SetActive(true);
        }

        Show();
    }

    protected override void Update() => Show();

    /// <summary>The notice's close button: told once, it stays closed for the rest of the run.</summary>
    public void CloseRecovered()
    {
        Engine.Services.Set(new RecoveryTold());
        recoveredPanel?.SetActive(false);
    }

    /// <summary>The back key's turn: closes the recovered-progress notice when it shows.</summary>
    public bool CloseRecoveredIfOpen()
    {
        if (recoveredPanel is not { ActiveSelf: true })
        {
            return false;
        }

        CloseRecovered();
        return true;
    }

    private void Show()
    {
        string reason = Engine.Store.NotSavedReason;
        if (string.Equals(reason, _shownReason, StringComparison.Ordinal))
        {
            return;
        }

        _shownReason = reason;
        if (notSavedText is null)
        {
            return;
        }

        notSavedText.SceneObject.SetActive(reason.Length > 0);
        if (reason.Length > 0)
        {
            notSavedText.Text = NotSavedLine(reason);
        }
    }

    private sealed class RecoveryTold;
}
