using System.Globalization;
using Quartet.Platform.Scenes;
using Quartet.Platform.Storage;
using Quartet.Platform.UI;

namespace Quartet.Shell;

/// <summary>
/// Tells the player when progress is not being saved (for as long as that lasts: a full disk may
/// clear), once per run that unreadable saved progress was moved aside (with how much of it was
/// read back), and when stored numbers out of their range were changed.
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

    /// <summary>The message about a damaged settings file, with how many saved values were read back and lost (-1: some, number unknown).</summary>
    public static string RecoveredLine(string movedTo, int kept, int lost)
    {
        if (kept <= 0)
        {
            return RecoveredLine(movedTo);
        }

        string lostPart = lost == 0 ? "none was lost" : lost < 0 ? "some could not be read" : Count(lost) + " could not be read";
        return "Your saved progress was damaged. It was kept as " + Path.GetFileName(movedTo) + "; " + Count(kept) + " read back, " + lostPart + ".";
    }

    /// <summary>The short notice about stored numbers that were out of their range (the log names them).</summary>
    public static string ChangedLine(int keys) =>
        Count(keys) + (keys == 1 ? " was out of range: fixed" : " were out of range: fixed");

    private static string Count(int values) => values.ToString(CultureInfo.InvariantCulture) + (values == 1 ? " saved value" : " saved values");

    protected override void Start()
    {
        string movedTo = Engine.Store.MovedAsideTo;
        if (movedTo.Length > 0 && Engine.Services.Get<RecoveryTold>() is null && recoveredPanel is not null)
        {
            recoveredText?.Text = RecoveredLine(movedTo, Engine.Store.SalvagedKeys, Engine.Store.LostKeys);
            recoveredPanel.SetActive(true);
        }

        Show();
        TellChangedNumbers();
    }

    protected override void Update()
    {
        Show();
        TellChangedNumbers();
    }

    /// <summary>
    /// Numbers put back in their range (at start-up, or when a scene read them) are told in a short
    /// notice that does not stop play; each only once in a run.
    /// </summary>
    private void TellChangedNumbers()
    {
        int changed = StoredNumbers.ChangedCount(Engine.Store);
        if (changed == 0)
        {
            return;
        }

        NumbersTold? told = Engine.Services.Get<NumbersTold>();
        if (told is null)
        {
            told = new NumbersTold();
            Engine.Services.Set(told);
        }

        if (changed > told.Count)
        {
            Engine.Services.Get<Services.Toasts>()?.Post(ChangedLine(changed - told.Count));
            told.Count = changed;
        }
    }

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

    /// <summary>How many changed numbers the player was told of.</summary>
    private sealed class NumbersTold
    {
        public int Count { get; set; }
    }
}
