/*
 * Drives a score board panel as routines over PostEmailIds: a button handler checks and stores the
 * typed entries, then starts a routine that yields each request and reads the outcome from the
 * ScoreBoardCall it passed in. The settings store links the two components: entries and progress
 * are read from it, and a fetch may merge the board's record into it. IsBusy keeps posts and
 * fetches from overlapping, while the refresh begun in Start runs outside that guard. The widget
 * fields are optional and, like the board, must be assigned before Start runs, so a view with only
 * a board and rows works too.
 */
using System.Collections;
using System.Globalization;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Services.ScoreBoard;

/// <summary>
/// The Online screen: the player's name and e-mail address, posting the stored score and level,
/// fetching the record back, and the top of the board; says plainly when the board is out of reach.
/// </summary>
public sealed class OnlineScreen : Component
{
    public const int TopRows = 7;

    public PostEmailIds? board;
    public UiTextField? nameField;
    public UiTextField? emailField;
    public UiTextField? addressField;
    public UiLabel? progressText;
    public UiLabel? statusText;
    public UiLabel? recordText;
    /// <summary>
    /// The length of this array sets how many entries are requested and painted, so a view may
    /// supply any number of labels.
    /// </summary>
    public UiLabel[] topRows = [];
    public UiButton? postButton;
    public UiButton? fetchButton;

    public bool IsBusy { get; private set; }

    public void Post()
    {
        // The entry check comes last because it writes to the settings; while a request runs,
        // nothing is stored and the board's addresses stay as they are.
        if (!IsBusy && board is not null && TryTakeEntries(needPlayer: true, out string name, out string email))
        {
            StartRoutine(PostAndFetch(name, email));
        }
    }

    public void Fetch()
    {
        // Asks for no name or e-mail, since the fetch goes by the stored player id.
        if (!IsBusy && board is not null && TryTakeEntries(needPlayer: false, out _, out _))
        {
            StartRoutine(FetchOnly());
        }
    }

    protected override void Start()
    {
        var store = Engine.Store;
        if (nameField is not null)
        {
            nameField.Text = store.GetString(ScoreBoardSettings.NameKey);
        }

        if (emailField is not null)
        {
            emailField.Text = store.GetString(ScoreBoardSettings.EmailKey);
        }

        if (addressField is not null)
        {
            addressField.Text = ScoreBoardSettings.Address(store);
        }

        ShowProgress();
        if (board is not null)
        {
            // The addresses and key must be in place before the first request is built.
            board.Configure(store);
            StartRoutine(RefreshTop());
        }
    }

    /// <summary>
    /// Checks the trimmed entries and stores them as it goes. A valid address is kept even if the
    /// name or e-mail is then refused, while those two are stored only once both pass. Callers must
    /// have checked that the board is not null.
    /// </summary>
    private bool TryTakeEntries(bool needPlayer, out string name, out string email)
    {
        var store = Engine.Store;
        name = (nameField?.Text ?? "").Trim();
        email = (emailField?.Text ?? "").Trim();
        string address = (addressField?.Text ?? "").Trim();
        if (!ScoreBoardSettings.IsWebAddress(address))
        {
            Say("The board address must start with http:// or https://.");
            return false;
        }

        store.SetString(ScoreBoardSettings.AddressKey, address);
        board!.Configure(store);
        if (!needPlayer)
        {
            return true;
        }

        if (name.Length == 0 || name.Length > 64 || name.Contains('|', StringComparison.Ordinal))
        {
            Say("Enter a name of up to 64 characters (no \"|\").");
            return false;
        }

        if (email.Length > 254 || email.Contains('|', StringComparison.Ordinal) || !email.Contains('@', StringComparison.Ordinal) || email.StartsWith('@') || email.EndsWith('@'))
        {
            Say("Enter an e-mail address such as you@example.com.");
            return false;
        }

        store.SetString(ScoreBoardSettings.NameKey, name);
        store.SetString(ScoreBoardSettings.EmailKey, email);
        return true;
    }

    private IEnumerator PostAndFetch(string name, string email)
    {
        SetBusy(true);
        var store = Engine.Store;
        string playerId = ScoreBoardSettings.PlayerId(store);
        string score = Count(store.GetString("score"));
        string level = Count(store.GetString("level"));
        Say("Posting score " + score + ", level " + level + "…");
        // An iterator cannot have out parameters, so the request routine reports through this
        // object; it is read only after the yield has waited for that routine.
        var post = new ScoreBoardCall();
        yield return board!.PostScores(playerId, email, name, score, level, post);
        // A failed post ends here, with the buttons released and no fetch made, so the reason
        // stays in the status line.
        if (!post.Succeeded)
        {
            Say(Explain(post));
            SetBusy(false);
            yield break;
        }

        Say("Posted. Fetching your record…");
        var fetch = new ScoreBoardCall();
        yield return board.GetScores(playerId, fetch);
        ShowFetch(fetch, "Posted and fetched back.");
        // Runs even when the fetch failed. The screen is still busy, so a failure here shows in
        // the rows and leaves the status line alone.
        yield return RefreshTop();
        SetBusy(false);
    }

    private IEnumerator FetchOnly()
    {
        SetBusy(true);
        Say("Fetching your record…");
        var fetch = new ScoreBoardCall();
        yield return board!.GetScores(ScoreBoardSettings.PlayerId(Engine.Store), fetch);
        ShowFetch(fetch, null);
        yield return RefreshTop();
        SetBusy(false);
    }

    private IEnumerator RefreshTop()
    {
        var top = new ScoreBoardCall();
        // Asks for at least one entry even when there are no labels.
        yield return board!.GetTopScores(Math.Max(1, topRows.Length), top);
        if (!top.Succeeded)
        {
            ShowRows(top.StatusCode == 429 ? Busy(top) : "The board cannot be reached right now.");
            // During a post or fetch the status line belongs to that request's result.
            if (!IsBusy)
            {
                Say(Explain(top));
            }

            yield break;
        }

        // Also the case when no line of the reply could be read, as GetTopScores skips such lines.
        if (top.Top.Count == 0)
        {
            ShowRows("No scores on the board yet.");
            yield break;
        }

        for (int i = 0; i < topRows.Length; i++)
        {
            if (i < top.Top.Count)
            {
                ScoreRecord e = top.Top[i];
                // Keeps a name within 18 characters: 18 are shown whole, 19 become the first 17
                // and an ellipsis.
                string shown = e.Name.Length > 18 ? e.Name[..17] + "…" : e.Name;
                topRows[i].Text = string.Create(CultureInfo.InvariantCulture, $"{i + 1}. {shown} — {e.Score} (level {e.Level})");
            }
            else
            {
                topRows[i].Text = "";
            }
        }
    }

    private void ShowRows(string first)
    {
        for (int i = 0; i < topRows.Length; i++)
        {
            topRows[i].Text = i == 0 ? first : "";
        }
    }

    private void ShowFetch(ScoreBoardCall fetch, string? done)
    {
        if (!fetch.Succeeded)
        {
            Say(Explain(fetch));
            return;
        }

        // The fetch may have merged the board's record into the store, so the progress line is
        // read again.
        ShowProgress();
        if (!fetch.Record.Known)
        {
            if (recordText is not null)
            {
                recordText.Text = "The board has no record of you yet.";
            }

            Say(done ?? "Post a score to get on the board.");
            return;
        }

        if (recordText is not null)
        {
            recordText.Text = $"On the board: {fetch.Record.Name} — {fetch.Record.Score} (level {fetch.Record.Level})";
        }

        // A text passed in wins over the merge result, so after a post the merge outcome is not
        // shown; a plain fetch passes null and reports it.
        Say(done ?? fetch.Merge switch
        {
            ScoreMergeResult.Stored => "Your progress here was brought up to the board's record.",
            ScoreMergeResult.BadStoredProgress => "The stored progress here could not be read; nothing was changed.",
            _ => "Your progress here is already as far as the board's record.",
        });
    }

    // In words a player can act on; the library's own message is in the log (the board client writes it there).
    private string Explain(ScoreBoardCall call) => call.StatusCode switch
    {
        0 => NoBoardAt(ScoreBoardSettings.Address(Engine.Store)),
        403 => "The board refused the post: its key is not this app's key.",
        429 => Busy(call),
        400 => "The board refused the name or e-mail address.",
        >= 500 => "The score board has a problem of its own; try again later.",
        _ => "The score board's answer could not be read; try again later.",
    };

    /// <summary>
    /// A wait of 0 seconds is shown as 1.
    /// </summary>
    private static string Busy(ScoreBoardCall call) => call.RetryAfterSeconds is int seconds
        ? string.Create(CultureInfo.InvariantCulture, $"The board is busy; try again in {Math.Max(1, seconds)} s.")
        : "The board is busy; try again in a minute.";
    /// <summary>What the screen says when nothing answers at the board's address.</summary>
    public static string NoBoardAt(string address)
    {
        string where = Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) ? uri.Authority : address;
        return "No score board at " + where + " — start one or change the address";
    }

    private void ShowProgress()
    {
        if (progressText is not null)
        {
            var store = Engine.Store;
            progressText.Text = "Your score " + Count(store.GetString("score")) + " · level " + Count(store.GetString("level"));
        }
    }

    // A missing stored value counts as 0, as everywhere else in the app.
    private static string Count(string stored) => stored.Length == 0 ? "0" : stored;

    /// <summary>
    /// Each path out of a post or fetch routine must end with false here, or both handlers stay
    /// blocked.
    /// </summary>
    private void SetBusy(bool busy)
    {
        IsBusy = busy;
        if (postButton is not null)
        {
            postButton.Interactable = !busy;
        }

        if (fetchButton is not null)
        {
            fetchButton.Interactable = !busy;
        }
    }

    private void Say(string message)
    {
        if (statusText is not null)
        {
            statusText.Text = message;
        }
    }
}
