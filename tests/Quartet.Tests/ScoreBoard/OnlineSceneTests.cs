/*
 * Plays the online score board screens against scripted web requests, so no network is involved.
 * The constructor puts the scripted service in place and stores a score and a level; a test then
 * opens a screen, looks at the request it sent, answers or fails it and steps a frame before
 * reading the labels. xUnit creates a new instance for each test, so host, requests and store
 * start fresh. OpenScreen, Click and Label hold the steps the tests share.
 */
using Quartet.Platform.Hosting;
using Quartet.Platform.Input;
using Quartet.Platform.UI;
using Quartet.Scenes;
using Quartet.Services.ScoreBoard;

namespace Quartet.Tests.ScoreBoard;

[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public sealed class OnlineSceneTests
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedWebRequests _web = new();

    public OnlineSceneTests()
    {
        // The service is set before any scene loads, so a screen that sends a request on opening
        // already finds the scripted one.
        _host.Engine.Services.Set<Quartet.Platform.Web.IWebRequests>(_web);
        QuartetScenes.Register(_host.Engine);
        _host.Store.SetString("score", "1500");
        _host.Store.SetString("level", "4");
    }

    [Fact]
    public void The_menu_opens_the_screen_which_shows_the_progress_and_asks_for_the_top()
    {
        _host.Load(QuartetScenes.MainMenu);
        _host.Scene.Find("Online")!.GetComponent<UiButton>()!.Click();
        _host.Step(2);

        Assert.Equal(OnlineScene.Name, _host.Scene.Name);
        Assert.Equal("Your score 1500 · level 4", Label("Progress"));
        // Assert.Single also proves that opening the screen sent exactly one request.
        Assert.Equal(ScoreBoardSettings.DefaultAddress + "scores/top?count=7", Assert.Single(_web.Sent).Url);
        // Fields are parted by bars: the name is third, the score fifth and the level sixth. The
        // place shown before the name is 1 or 2, in the order of the rows.
        _web.Answer("1||Zed|t|9000|9|\n2||Ann|t|100|1|\n");
        _host.Step();
        Assert.Equal("1. Zed — 9000 (level 9)", Label("Top1"));
        Assert.Equal("2. Ann — 100 (level 1)", Label("Top2"));
    }

    [Fact]
    public void Typed_entries_are_posted_then_the_record_is_fetched_back_and_shown()
    {
        OpenScreen();
        Click("NameField");
        _host.Input.Type("Ann Leex");
        _host.Step();
        // Removes the extra x, so the name posted below is "Ann Lee". This shows that editing
        // works and not just typing.
        _host.PressKey(Key.Backspace);
        _host.Input.Tap(Key.Tab);
        _host.Step();
        _host.Input.Type("ann@example.com");
        _host.Step();
        // Opening the screen has already sent a request, so the post is counted relative to this
        // number.
        int sent = _web.Sent.Count;
        _host.PressKey(Key.Enter);
        Assert.Equal(sent + 1, _web.Sent.Count);

        string id = _host.Store.GetString(ScoreBoardSettings.PlayerIdKey);
        // The test stores no player id, so the screen has made one and kept it under this key.
        Assert.Equal(32, id.Length);
        string post = _web.Sent[^1].Url;
        // The values are form-encoded: @ becomes %40 and the space becomes +. The hash is checked
        // for presence, not for its value.
        Assert.Contains($"playerId={id}&email=ann%40example.com&name=Ann+Lee&score=1500&level=4&hash=", post, StringComparison.Ordinal);
        // The button stays disabled while the post is on its way, which keeps a second press from
        // sending it twice.
        Assert.False(_host.Scene.Find("PostScore")!.GetComponent<UiButton>()!.Interactable);

        _web.Answer("stored");
        _host.Step();
        // A stored post leads to a second request, for this player's own record; the label is
        // filled from that answer and not from what was typed.
        Assert.EndsWith("scores/list?playerId=" + id, _web.Sent[^1].Url, StringComparison.Ordinal);
        _web.Answer($"1|ann@example.com|Ann Lee|t|1500|4|{id}");
        _host.Step();
        Assert.Equal("On the board: Ann Lee — 1500 (level 4)", Label("Record"));
        Assert.Equal("Posted and fetched back.", Label("Status"));
        Assert.Equal(("Ann Lee", "ann@example.com"), (_host.Store.GetString(ScoreBoardSettings.NameKey), _host.Store.GetString(ScoreBoardSettings.EmailKey)));
    }

    /// <summary>
    /// The bar in "A|B" is the character that separates fields in the board's answers, so such a
    /// name would break a row apart.
    /// </summary>
    [Theory]
    [InlineData("", "ann@example.com", "Enter a name")]
    [InlineData("A|B", "ann@example.com", "Enter a name")]
    [InlineData("Ann", "not an address", "Enter an e-mail")]
    public void Entries_the_board_would_refuse_are_explained_and_not_sent(string name, string email, string message)
    {
        OpenScreen();
        _host.Scene.Find("NameField")!.GetComponent<UiTextField>()!.Text = name;
        _host.Scene.Find("EmailField")!.GetComponent<UiTextField>()!.Text = email;
        int sent = _web.Sent.Count;
        Click("PostScore");

        Assert.Equal(sent, _web.Sent.Count);
        Assert.StartsWith(message, Label("Status"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Status 0 is this test's own mark for a request that got no answer at all; the other values
    /// are HTTP status codes.
    /// </summary>
    [Theory]
    [InlineData(0, "No score board at 127.0.0.1:5080 — start one or change the address")]
    [InlineData(403, "The board refused the post")]
    [InlineData(429, "The board is busy")]
    public void A_failed_post_says_why_and_the_buttons_come_back(int status, string message)
    {
        OpenScreen();
        _host.Scene.Find("NameField")!.GetComponent<UiTextField>()!.Text = "Ann";
        _host.Scene.Find("EmailField")!.GetComponent<UiTextField>()!.Text = "ann@example.com";
        Click("PostScore");
        if (status == 0)
        {
            _web.Fail("Connection refused");
        }
        else
        {
            _web.Answer("no", status);
        }

        _host.Step();
        Assert.StartsWith(message, Label("Status"), StringComparison.Ordinal);
        // The 403 message itself contains "refused", so the check looks for the word followed by a
        // bracket.
        Assert.DoesNotContain("refused (", Label("Status"), StringComparison.Ordinal);
        Assert.True(_host.Scene.Find("PostScore")!.GetComponent<UiButton>()!.Interactable);
        // A failed post must not cost the player the local score.
        Assert.Equal("1500", _host.Store.GetString("score"));
    }

    [Theory]
    [InlineData(37, "The board is busy; try again in 37 s.")]
    [InlineData(null, "The board is busy; try again in a minute.")]
    public void A_busy_board_says_when_to_try_again_in_the_top_list_and_the_status(int? seconds, string message)
    {
        // OpenScreen is not used here, because it would answer the opening request, and that is
        // the one that has to meet the busy board.
        _host.Load(OnlineScene.Name);
        _web.Answer("too many requests", 429, seconds is int s ? TimeSpan.FromSeconds(s) : null);
        _host.Step();
        Assert.Equal(message, Label("Top1"));
        Assert.Equal(message, Label("Status"));
    }

    [Fact]
    public void The_leaderboards_show_the_top_of_the_online_board_and_lead_to_the_online_screen()
    {
        // The view has to be registered before the scene loads; the missing OnlineNone object and
        // the request for six rows show that the scene found it.
        _host.Engine.Services.Set<Quartet.Services.IOnlineBoardView>(new OnlineBoardView());
        _host.Load(LeaderboardsScene.Name);
        Assert.Null(_host.Scene.Find("OnlineNone"));
        Assert.EndsWith("scores/top?count=6", Assert.Single(_web.Sent).Url, StringComparison.Ordinal);
        _web.Answer("1||Zed|t|9000|9|\n");
        _host.Step();
        Assert.Equal("1. Zed — 9000 (level 9)", Label("OnlineTop1"));

        Click("OpenOnlineBoard");
        // Click has already run one frame; this second one gives the scene change time to finish.
        _host.Step();
        Assert.Equal(OnlineScene.Name, _host.Scene.Name);
    }

    /// <summary>
    /// Answers the opening request for the top list with an empty text, so the next answer a test
    /// gives belongs to the request it caused itself.
    /// </summary>
    private void OpenScreen()
    {
        _host.Load(OnlineScene.Name);
        _web.Answer("");
        _host.Step();
    }

    /// <summary>
    /// Calls the button's click directly instead of going through the pointer, then runs one frame.
    /// A name that is not in the scene ends in a null reference.
    /// </summary>
    private void Click(string name)
    {
        _host.Scene.Find(name)!.GetComponent<UiButton>()!.Click();
        _host.Step();
    }

    private string Label(string name) => _host.Scene.Find(name)!.GetComponent<UiLabel>()!.Text;
}
