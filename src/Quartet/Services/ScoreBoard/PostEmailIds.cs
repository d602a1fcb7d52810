using System.Collections;
using System.Globalization;
using Quartet.Platform.Scenes;
using Quartet.Platform.Storage;
using Quartet.Platform.Web;

namespace Quartet.Services.ScoreBoard;

/// <summary>
/// Posts the player's score and level to the web score board and fetches the player's record
/// back. Each request is a timed routine that waits for the reply between frames.
/// </summary>
public sealed class PostEmailIds : Component
{
    public string addScoreURL = ScoreBoardSettings.DefaultAddress + ScoreBoardSettings.PostPath;
    public string highscoreURL = ScoreBoardSettings.DefaultAddress + ScoreBoardSettings.ListPath;

    /// <summary>The start of the top-of-board request, for the Online screen.</summary>
    public string topScoresURL = ScoreBoardSettings.DefaultAddress + ScoreBoardSettings.TopPath;

    public string _playerId = "";
    public string _email = "";
    public string _name = "";

    private string secretKey = ScoreBoardSettings.DefaultSecretKey;

    /// <summary>The request service; the engine's one unless a test sets another.</summary>
    public IWebRequests? Web { get; set; }

    /// <summary>The digest of a text: MD5 of its UTF-8 bytes as 32 lowercase hex digits.</summary>
    public static string Md5Sum(string strToEncrypt) => ScoreBoardText.Md5Sum(strToEncrypt);

    /// <summary>Takes the board address and the shared key from the settings.</summary>
    public void Configure(ISettingsStore store)
    {
        string address = ScoreBoardSettings.Address(store);
        addScoreURL = address + ScoreBoardSettings.PostPath;
        highscoreURL = address + ScoreBoardSettings.ListPath;
        topScoresURL = address + ScoreBoardSettings.TopPath;
        secretKey = ScoreBoardSettings.SecretKey(store);
    }

    public IEnumerator PostScores(string playerId, string email, string name, string score, string level) =>
        PostScores(playerId, email, name, score, level, null);

    public IEnumerator PostScores(string playerId, string email, string name, string score, string level, ScoreBoardCall? call)
    {
        // Only the address, the name and the key are signed; the key itself never leaves the app.
        string hash = Md5Sum(email + name + secretKey);
        string url = addScoreURL + "playerId=" + ScoreBoardText.Escape(playerId) + "&email=" + ScoreBoardText.Escape(email)
            + "&name=" + ScoreBoardText.Escape(name) + "&score=" + ScoreBoardText.Escape(score)
            + "&level=" + ScoreBoardText.Escape(level) + "&hash=" + hash;
        WebRequest request = Requests().Get(url);
        yield return WebRequestWait.For(request);

        if (!request.Succeeded)
        {
            Engine.Log.Warn("There was an error posting the high score: " + request.Error);
            call?.Fail(request.StatusCode, request.Error, request.RetryAfter);
            yield break;
        }

        call?.Succeed(request.StatusCode);
    }

    public IEnumerator GetScores(string a_playerId) => GetScores(a_playerId, null);

    public IEnumerator GetScores(string a_playerId, ScoreBoardCall? call)
    {
        WebRequest request = Requests().Get(highscoreURL + "playerId=" + ScoreBoardText.Escape(a_playerId));
        yield return WebRequestWait.For(request);

        if (!request.Succeeded)
        {
            Engine.Log.Warn("There was an error getting the high score: " + request.Error);
            call?.Fail(request.StatusCode, request.Error, request.RetryAfter);
            yield break;
        }

        // A reply that is not a record is one line in the log and changes nothing.
        if (!ScoreBoardText.TryReadRecord(request.Text, out ScoreRecord record, out string problem))
        {
            string shown = request.Text.Length > 200 ? request.Text[..200] + "…" : request.Text;
            Engine.Log.Warn($"The score board's reply is not a record ({problem}): {shown.ReplaceLineEndings(" ")}");
            call?.Fail(request.StatusCode, "The board sent a reply this app cannot read.");
            yield break;
        }

        // One line per fetch: the reply itself when it is a record, else the reason it is not.
        Engine.Log.Info(request.Text);
        if (record.Known)
        {
            _playerId = record.PlayerId;
            _name = record.Name;
            _email = record.Email;
        }

        ScoreMergeResult merge = ScoreMerge.Apply(record, Engine.Store);
        if (merge == ScoreMergeResult.BadStoredProgress)
        {
            Engine.Log.Warn("The stored score or level is not a number; the board's record was not merged.");
        }

        if (call is not null)
        {
            call.Record = record;
            call.Merge = merge;
            call.Succeed(request.StatusCode);
        }
    }

    /// <summary>Fetches the top of the board: one record per line, best first.</summary>
    public IEnumerator GetTopScores(int count, ScoreBoardCall call)
    {
        WebRequest request = Requests().Get(topScoresURL + "count=" + count.ToString(CultureInfo.InvariantCulture));
        yield return WebRequestWait.For(request);
        if (!request.Succeeded)
        {
            Engine.Log.Warn("There was an error getting the top scores: " + request.Error);
            call.Fail(request.StatusCode, request.Error, request.RetryAfter);
            yield break;
        }

        var top = new List<ScoreRecord>();
        foreach (string line in request.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (ScoreBoardText.TryReadTopLine(line, out ScoreRecord entry))
            {
                top.Add(entry);
            }
        }

        call.Top = top;
        call.Succeed(request.StatusCode);
    }

    // The app shares one request service; the first board component to need it makes it.
    private IWebRequests Requests()
    {
        if (Web is null)
        {
            Web = Engine.Services.Get<IWebRequests>();
            if (Web is null)
            {
                Web = new HttpWebRequests();
                Engine.Services.Set(Web);
            }
        }

        return Web;
    }
}
