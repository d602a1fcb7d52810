/*
 * Drives the PostEmailIds component on a headless host, with scripted requests in place of the
 * network, and checks what it sends, stores, remembers and logs. The constructor puts the
 * component in an empty scene, and Run starts one of its routines, which then waits on its
 * request. A test completes that request and must step the host once more before it looks at the
 * call, the store or the log. The last test swaps in the real HTTP client against a local listener
 * that stays silent.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Quartet.Platform.Hosting;
using Quartet.Platform.Web;
using Quartet.Services.ScoreBoard;

namespace Quartet.Tests.ScoreBoard;

public sealed class PostEmailIdsTests
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedWebRequests _web = new();
    private readonly PostEmailIds _board;

    public PostEmailIdsTests()
    {
        // An object needs a loaded scene to live in, so an empty one is registered and loaded
        // first. The scripted requests are set before the first step, so the component's first
        // stepped frame already has them.
        _host.Engine.Scenes.Register("Board", _ => { });
        _host.Engine.LoadSceneNow("Board");
        _board = _host.Scene.Create("Board").AddComponent<PostEmailIds>();
        _board.Web = _web;
        _host.Step();
    }

    [Fact]
    public void A_post_sends_the_query_keys_in_order_escaped_and_signs_only_address_name_and_key()
    {
        _host.Store.SetString(ScoreBoardSettings.AddressKey, "http://board.test:8080");
        _host.Store.SetString(ScoreBoardSettings.SecretKeyKey, "ourOwnKey11");
        // The settings are written before Configure gets the store, so that the address and key
        // are there to be read.
        _board.Configure(_host.Store);
        var call = new ScoreBoardCall();

        Run(_board.PostScores("id 7", "ann@example.com", "Ann Lee", "5000", "3", call));

        string url = Assert.Single(_web.Sent).Url;
        string hash = PostEmailIds.Md5Sum("ann@example.com" + "Ann Lee" + "ourOwnKey11");
        // The address was stored without a final slash, yet one stands before scores/post. The
        // query carries escaped values (a space as +, @ as %40), while the hash is taken over the
        // raw address, name and key joined without separators.
        Assert.Equal($"http://board.test:8080/scores/post?playerId=id+7&email=ann%40example.com&name=Ann+Lee&score=5000&level=3&hash={hash}", url);
        Assert.DoesNotContain("ourOwnKey11", url, StringComparison.Ordinal);
        // The request is still open here. Answer alone does not finish the call either; the
        // routine sees the reply in the following step.
        Assert.False(call.IsDone);
        _web.Answer("stored");
        _host.Step();
        Assert.True(call.IsDone && call.Succeeded);
    }

    [Fact]
    public void A_refused_post_logs_the_error_and_tells_the_caller()
    {
        var call = new ScoreBoardCall();
        Run(_board.PostScores("p", "e@x", "n", "1", "1", call));
        // Status 403 makes the double set the error text to HTTP 403, which is what the log line
        // must carry.
        _web.Answer("wrong digest", 403);
        _host.Step();

        Assert.True(call.IsDone);
        Assert.False(call.Succeeded);
        Assert.Equal(403, call.StatusCode);
        Assert.Single(_host.Log.Lines, l => l.Contains("There was an error posting the high score: HTTP 403", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fetched_record_that_is_ahead_is_stored_and_remembered()
    {
        _host.Store.SetString("score", "4000");
        _host.Store.SetString("level", "3");
        var call = new ScoreBoardCall();
        Run(_board.GetScores("p1", call));
        Assert.Equal(ScoreBoardSettings.DefaultAddress + "scores/list?playerId=p1", _web.Sent[0].Url);
        // Seven fields split by bars: the score is the fifth, the level the sixth and the player
        // id the seventh. 5000 beats the stored 4000 at the same level 3, so the record is taken.
        _web.Answer("1|ann@example.com|Ann Lee|2026-01-01T00:00:00Z|5000|3|p1");
        _host.Step();

        Assert.Equal(ScoreMergeResult.Stored, call.Merge);
        Assert.Equal(("5000", "3"), (_host.Store.GetString("score"), _host.Store.GetString("level")));
        Assert.Equal(("p1", "Ann Lee", "ann@example.com"), (_board._playerId, _board._name, _board._email));
    }

    /// <summary>
    /// The cases are a record one field short, a score that is a word, and plain text with no bars
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("1|e|n|t|5000|3")]
    [InlineData("1|e|n|t|five|3|p1")]
    [InlineData("Service Unavailable")]
    public void A_malformed_reply_logs_one_line_and_changes_nothing(string reply)
    {
        _host.Store.SetString("score", "4000");
        _host.Store.SetString("level", "3");
        var call = new ScoreBoardCall();
        Run(_board.GetScores("p1", call));
        _web.Answer(reply);
        _host.Step();

        Assert.True(call.IsDone);
        Assert.False(call.Succeeded);
        string line = Assert.Single(_host.Log.Lines);
        Assert.StartsWith("warn: The score board's reply is not a record", line, StringComparison.Ordinal);
        Assert.Equal(("4000", "3"), (_host.Store.GetString("score"), _host.Store.GetString("level")));
        // This key is written when the board holds no record for the player, so its absence shows
        // that a bad reply is not taken for that case.
        Assert.False(_host.Store.HasKey("lastscoreregistered"));
        Assert.Equal("", _board._playerId);
    }

    [Fact]
    public void A_failed_fetch_logs_the_error_and_changes_nothing()
    {
        var call = new ScoreBoardCall();
        Run(_board.GetScores("p1", call));
        _web.Fail("Connection refused");
        _host.Step();

        Assert.Contains(_host.Log.Lines, l => l.Contains("There was an error getting the high score: Connection refused", StringComparison.Ordinal));
        // No score was set beforehand, so this also shows that a failed fetch does not write a
        // first value.
        Assert.False(_host.Store.HasKey("score"));
        Assert.False(call.Succeeded);
    }

    [Fact]
    public void Two_fetches_finishing_in_one_frame_merge_one_after_the_other()
    {
        _host.Store.SetString("score", "100");
        _host.Store.SetString("level", "1");
        Run(_board.GetScores("a"));
        Run(_board.GetScores("b"));
        // Both requests are completed by index before one step, because Answer reaches just the
        // newest. Measured against the starting 100/1, the second record, 200/3, would be ahead
        // and would win; it loses because it is measured against 300/2.
        _web.Sent[0].Complete(200, "1|e|n|t|300|2|a", "");
        _web.Sent[1].Complete(200, "1|e|n|t|200|3|b", "");
        _host.Step();

        // The first makes it 300/2; the second is lower in score and changes nothing.
        Assert.Equal(("300", "2"), (_host.Store.GetString("score"), _host.Store.GetString("level")));
    }

    [Fact]
    public void A_board_that_never_answers_ends_at_the_timeout_while_frames_go_on()
    {
        // Port 0 lets the system pick a free port. The listener is started but never accepts or
        // writes, so it is the 300 ms timeout that has to end the request.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        int port = ((IPEndPoint)silent.LocalEndpoint).Port;
        using var web = new HttpWebRequests(TimeSpan.FromMilliseconds(300));
        _board.Web = web;
        _host.Store.SetString(ScoreBoardSettings.AddressKey, $"http://127.0.0.1:{port}/");
        _board.Configure(_host.Store);
        var call = new ScoreBoardCall();
        Run(_board.GetScores("p1", call));

        long framesBefore = _host.Engine.Clock.FrameCount;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The 20 second limit keeps a request that never ends from hanging the test run. Sleeping
        // 5 ms a turn gives at most about 60 frames in 300 ms, so asking for more than 10 leaves
        // room for a coarse timer but still catches a request that blocks the frame.
        while (!call.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _host.Step();
            Thread.Sleep(5);
        }

        Assert.True(call.IsDone, "the request never ended");
        Assert.True(_host.Engine.Clock.FrameCount - framesBefore > 10, "the frames stopped while the request waited");
        Assert.Contains("no answer within", call.Error, StringComparison.Ordinal);
        Assert.Contains(_host.Log.Lines, l => l.Contains("There was an error getting the high score: no answer within", StringComparison.Ordinal));
    }

    private void Run(IEnumerator routine) => _board.StartRoutine(routine);
}
