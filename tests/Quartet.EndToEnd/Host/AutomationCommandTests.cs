/*
 * Sends JSON request lines to AutomationCommands against a headless engine and checks the JSON
 * replies. A line goes through AutomationServer.Parse, which gives a request or an error reply,
 * then through Serve, and the answer is read back from the request; Ask wraps this path. The
 * constructor builds a new host, settings store and "Test" scene for each case, and the expected
 * names and rectangles come from Build. FakeWindow stands in for the real window and records
 * captures. Scene loads and screenshots are not finished by Serve alone, so those tests step the
 * host or inspect the unanswered request.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quartet.Platform.Cameras;
using Quartet.Platform.Desktop;
using Quartet.Platform.Desktop.Automation;
using Quartet.Platform.Desktop.Diagnostics;
using Quartet.Platform.Drawing;
using Quartet.Platform.Hosting;
using Quartet.Platform.Logging;
using Quartet.Platform.Scenes;
using Quartet.Platform.Storage;
using Quartet.Platform.UI;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Quartet.EndToEnd.Host;

public sealed class AutomationCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quartet-automation-").FullName;
    private readonly SqliteSettingsStore _store;
    private readonly HeadlessHost _host;
    private readonly FakeWindow _window;
    private readonly AutomationCommands _commands;

    public AutomationCommandTests()
    {
        // A store that really saves, so "set" can answer that it did.
        _store = new SqliteSettingsStore(Path.Combine(_folder, "settings.db"), new MemoryLog());
        _host = new HeadlessHost(_store);
        _window = new FakeWindow(_host);
        _commands = new AutomationCommands(_host.Engine, _window);
        // Both scenes must be registered before anything loads them by name; "Other" stays empty
        // because it is just a target for the load command.
        _host.Engine.Scenes.Register("Test", Build);
        _host.Engine.Scenes.Register("Other", _ => { });
        _host.Load("Test");
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("[1,2]")]
    [InlineData("{}")]
    [InlineData("{\"cmd\":5}")]
    [InlineData("{\"cmd\":\"\"}")]
    [InlineData("{\"cmd\":\"scene\"")]
    public void Malformed_requests_get_an_error_reply(string line)
    {
        // On failure Parse returns null and its out value is already a complete JSON reply, not a
        // bare message, so it is parsed like any other answer.
        Assert.Null(AutomationServer.Parse(line, out string? error));
        JsonObject reply = JsonNode.Parse(error!)!.AsObject();
        Assert.False(reply["ok"]!.GetValue<bool>());
        Assert.False(string.IsNullOrEmpty(reply["error"]!.GetValue<string>()));
    }

    [Fact]
    public void An_overlong_request_is_refused_unread()
    {
        Assert.Null(AutomationServer.Parse("{\"cmd\":\"" + new string('x', 100_000) + "\"}", out string? error));
        Assert.Contains("too long", error);
    }

    /// <summary>
    /// These lines are well-formed requests, so they pass Parse and fail in Serve. The second
    /// column is a fragment of the expected reason, compared without regard to case. "taking 1" is
    /// the count of arguments sent: Add exists but takes two.
    /// </summary>
    [Theory]
    [InlineData("{\"cmd\":\"dance\"}", "unknown command")]
    [InlineData("{\"cmd\":\"find\"}", "name")]
    [InlineData("{\"cmd\":\"find\",\"name\":\"Nobody\"}", "no object")]
    [InlineData("{\"cmd\":\"get\"}", "key")]
    [InlineData("{\"cmd\":\"get\",\"key\":\"k\",\"type\":\"bool\"}", "type")]
    [InlineData("{\"cmd\":\"set\",\"key\":\"k\"}", "value")]
    [InlineData("{\"cmd\":\"set\",\"key\":\"k\",\"type\":\"int\",\"value\":\"7\"}", "does not fit")]
    [InlineData("{\"cmd\":\"set\",\"key\":\"k\",\"type\":\"int\",\"value\":2.5}", "does not fit")]
    [InlineData("{\"cmd\":\"set\",\"key\":\"k\",\"type\":\"float\",\"value\":\"x\"}", "does not fit")]
    [InlineData("{\"cmd\":\"load\"}", "scene")]
    [InlineData("{\"cmd\":\"load\",\"scene\":\"Nowhere\"}", "no scene")]
    [InlineData("{\"cmd\":\"field\",\"object\":\"Probe\"}", "component")]
    [InlineData("{\"cmd\":\"field\",\"object\":\"Probe\",\"component\":\"Camera\",\"field\":\"x\"}", "no component")]
    [InlineData("{\"cmd\":\"field\",\"object\":\"Probe\",\"component\":\"Probe\",\"field\":\"Missing\"}", "no field")]
    [InlineData("{\"cmd\":\"call\",\"object\":\"Probe\",\"component\":\"Probe\"}", "method")]
    [InlineData("{\"cmd\":\"call\",\"object\":\"Probe\",\"component\":\"Probe\",\"method\":\"Add\",\"args\":[1]}", "taking 1")]
    [InlineData("{\"cmd\":\"call\",\"object\":\"Probe\",\"component\":\"Probe\",\"method\":\"Add\",\"args\":[\"a\",1]}", "no public method")]
    [InlineData("{\"cmd\":\"call\",\"object\":\"Probe\",\"component\":\"Probe\",\"method\":\"Hidden\"}", "no public method")]
    [InlineData("{\"cmd\":\"call\",\"object\":\"Probe\",\"component\":\"Probe\",\"method\":\"Boom\"}", "kaboom")]
    [InlineData("{\"cmd\":\"screenshot\"}", "path")]
    [InlineData("{\"cmd\":\"screenshot\",\"path\":\"relative.png\"}", "full path")]
    public void Requests_that_cannot_be_served_say_why(string line, string because)
    {
        JsonObject reply = Ask(line);
        Assert.False(reply["ok"]!.GetValue<bool>(), reply.ToJsonString());
        Assert.Contains(because, reply["error"]!.GetValue<string>(), StringComparison.OrdinalIgnoreCase);

        // The game goes on after any of them.
        _host.Step();
        Assert.Equal("Test", _host.Scene.Name);
    }

    /// <summary>
    /// Values are inserted as raw JSON, so strings carry their own quotes. An empty string is a
    /// stored value like any other and must still read back with exists true.
    /// </summary>
    [Theory]
    [InlineData("string", "\"plain text\"", "\"plain text\"")]
    [InlineData("string", "\"\"", "\"\"")]
    [InlineData("int", "-42", "-42")]
    [InlineData("float", "2.5", "2.5")]
    public void Stored_keys_are_set_and_read_by_type(string type, string value, string expected)
    {
        Assert.True(Ask($"{{\"cmd\":\"set\",\"key\":\"k\",\"type\":\"{type}\",\"value\":{value}}}")["ok"]!.GetValue<bool>());
        JsonObject reply = Ask($"{{\"cmd\":\"get\",\"key\":\"k\",\"type\":\"{type}\"}}");
        Assert.Equal(expected, reply["value"]!.ToJsonString());
        Assert.True(reply["exists"]!.GetValue<bool>());
    }

    [Fact]
    public void A_missing_key_reads_as_missing()
    {
        JsonObject reply = Ask("{\"cmd\":\"get\",\"key\":\"never\",\"type\":\"int\"}");
        // A missing int reads as 0, so the exists flag is what tells it from a stored 0.
        Assert.Equal(0, reply["value"]!.GetValue<int>());
        Assert.False(reply["exists"]!.GetValue<bool>());
    }

    /// <summary>
    /// An inactive object can be found too, but it is reported as inactive and without a rectangle.
    /// </summary>
    [Theory]
    [InlineData("Play", "Play", true)]          // object name
    [InlineData("play-button", "Play", true)]   // UI id
    [InlineData("Start game", "Play", true)]    // button caption
    [InlineData("Hidden panel", "Hidden panel", false)]
    public void Objects_are_found_by_name_id_or_caption(string query, string name, bool active)
    {
        JsonObject reply = Ask($"{{\"cmd\":\"find\",\"name\":\"{query}\"}}");
        Assert.Equal(name, reply["name"]!.GetValue<string>());
        Assert.Equal(active, reply["active"]!.GetValue<bool>());
        Assert.Equal(active, reply["rect"] is not null);
    }

    /// <summary>
    /// At 1280x960 the 540-wide screen keeps its scale and is centred, so (1280 - 540) / 2 = 370 is
    /// added to x: 20 becomes 390. "Inside" starts at 300 + 50 = 350 and its view ends at 400,
    /// which leaves 50 of its 100 pixels. "Scrolled away" starts at 300 + 500 = 800, past that end.
    /// The sprite is 96 pixels wide around x 270, so it starts at 222.
    /// </summary>
    [Theory]
    [InlineData(540, 960, "Play", "[20,100,200,60]")]
    [InlineData(1280, 960, "Play", "[390,100,200,60]")]      // bars left and right
    [InlineData(1080, 1920, "Play", "[40,200,400,120]")]     // twice the size
    [InlineData(540, 960, "Inside", "[0,350,100,50]")]       // clipped by its scroll view
    [InlineData(540, 960, "Scrolled away", null)]            // wholly outside its scroll view
    [InlineData(540, 960, "Sprite", "[222,432,96,96]")]      // one unit at the centre, 96 px a unit
    [InlineData(1280, 960, "Sprite", "[592,432,96,96]")]
    [InlineData(540, 960, "Main Camera", null)]              // draws nothing
    public void Rectangles_are_in_client_pixels(int windowWidth, int windowHeight, string name, string? expected)
    {
        // The letterbox is replaced before asking, since the command takes the scale and bars from
        // the window.
        _window.Letterbox = Letterbox.Fit(windowWidth, windowHeight, _host.Engine.ScreenSize);
        JsonNode? rect = Ask($"{{\"cmd\":\"find\",\"name\":\"{name}\"}}")["rect"];
        Assert.Equal(expected, rect?.ToJsonString());
    }

    [Fact]
    public void The_object_list_holds_active_objects_with_their_texts()
    {
        JsonArray objects = Ask("{\"cmd\":\"objects\"}")["objects"]!.AsArray();
        // Unlike find, the list leaves inactive objects out.
        Assert.DoesNotContain(objects, o => o!["name"]!.GetValue<string>() == "Hidden panel");
        JsonNode play = Assert.Single(objects, o => o!["name"]!.GetValue<string>() == "Play")!;
        Assert.Equal("play-button", play["id"]!.GetValue<string>());
        Assert.Equal("Start game", play["text"]!.GetValue<string>());
        Assert.Equal("UiButton", play["type"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("Secret", "7")]           // private field
    [InlineData("Label", "\"hello\"")]    // property
    [InlineData("Shared", "3")]           // static field
    [InlineData("Where", "[1,2,3]")]
    [InlineData("Mode", "\"Fast\"")]      // enums by name
    public void Fields_and_properties_are_read_by_reflection(string field, string expected)
    {
        JsonObject reply = Ask($"{{\"cmd\":\"field\",\"object\":\"Probe\",\"component\":\"Probe\",\"field\":\"{field}\"}}");
        Assert.Equal(expected, reply["value"]!.ToJsonString());
    }

    [Theory]
    [InlineData("Add", "[2,3]", "5")]
    [InlineData("Echo", "[\"a\",1.5]", "\"a:1.5\"")]
    [InlineData("SetMode", "[\"Slow\"]", "null")]
    public void Public_methods_are_called_with_converted_arguments(string method, string args, string expected)
    {
        JsonObject reply = Ask($"{{\"cmd\":\"call\",\"object\":\"Probe\",\"component\":\"Probe\",\"method\":\"{method}\",\"args\":{args}}}");
        Assert.True(reply["ok"]!.GetValue<bool>(), reply.ToJsonString());
        // A method without a result may reply with a JSON null or with no value at all; both read
        // as a null node here and become "null".
        Assert.Equal(expected, reply["value"]?.ToJsonString() ?? "null");
    }

    [Fact]
    public void Load_takes_effect_at_the_end_of_the_frame()
    {
        Assert.True(Ask("{\"cmd\":\"load\",\"scene\":\"Other\"}")["ok"]!.GetValue<bool>());
        // The load has been accepted but the old scene stays current until the step, so a client
        // that asks too early still gets "Test".
        Assert.Equal("Test", Ask("{\"cmd\":\"scene\"}")["scene"]!.GetValue<string>());
        _host.Step();
        Assert.Equal("Other", Ask("{\"cmd\":\"scene\"}")["scene"]!.GetValue<string>());
    }

    [Fact]
    public void A_screenshot_is_answered_by_the_next_frame_and_quit_asks_the_engine()
    {
        string path = Path.Combine(Path.GetTempPath(), "shot.png");
        AutomationRequest request = AutomationServer.Parse($"{{\"cmd\":\"screenshot\",\"path\":{System.Text.Json.JsonSerializer.Serialize(path)}}}", out _)!;
        // Serve is called directly because Ask waits for a reply, and none comes until a frame has
        // been captured. The fake window just records the path, so the request stays unanswered.
        _commands.Serve(request);
        Assert.False(request.IsAnswered);
        Assert.Equal(path, Assert.Single(_window.Captures));

        Assert.True(Ask("{\"cmd\":\"quit\"}")["ok"]!.GetValue<bool>());
        Assert.True(_host.Engine.QuitRequested);
    }

    /// <summary>
    /// The rules cover a full path, the extension and an existing folder. A line feed inside an
    /// otherwise full path is refused with the same reason as a relative one.
    /// </summary>
    [Theory]
    [InlineData("relative/shot.png", "full path")]
    [InlineData("/tmp/shot.txt", ".png")]
    [InlineData("/no/such/folder/shot.png", "does not exist")]
    [InlineData("/tmp/a\nb.png", "full path")]
    public void Screenshot_paths_must_be_full_png_paths_in_an_existing_folder(string path, string because)
    {
        Assert.False(ScreenshotPath.TryValidate(path, out _, out string? error));
        Assert.Contains(because, error);
    }

    public void Dispose()
    {
        // The store goes first so that its database file is closed before the folder is deleted;
        // an open file would block that on Windows.
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_set_that_is_not_saved_says_so_and_the_value_is_kept_for_the_run()
    {
        // The memory store is given the reason why nothing can be saved, and set has to pass that
        // reason on. The reply is a failure although the value can be read from the store, so ok
        // means saved, not just accepted. The request has no type and its value is handled as a
        // string.
        var memory = new HeadlessHost(new MemorySettingsStore(SettingsStoreFactory.HeldReason));
        var commands = new AutomationCommands(memory.Engine, new FakeWindow(memory));
        AutomationRequest request = AutomationServer.Parse("{\"cmd\":\"set\",\"key\":\"score\",\"value\":\"90\"}", out _)!;
        commands.Serve(request);
        JsonObject reply = JsonNode.Parse(request.WaitForReply(TimeSpan.FromSeconds(1))!)!.AsObject();

        Assert.False(reply["ok"]!.GetValue<bool>());
        Assert.Contains("not saved: Quartet is already running", reply["error"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Equal("90", memory.Store.GetString("score"));
    }

    /// <summary>
    /// These public methods of the component could start others by name, which would let a client
    /// reach Hidden although calling it directly is refused.
    /// </summary>
    [Theory]
    [InlineData("Invoke", "[\"Hidden\",0]")]
    [InlineData("InvokeRepeating", "[\"Hidden\",0,1]")]
    [InlineData("StartRoutine", "[\"Hidden\",[]]")]
    [InlineData("StopAllRoutines", "[]")]
    [InlineData("GetType", "[]")]
    public void The_engines_by_name_entry_points_cannot_be_called(string method, string args)
    {
        JsonObject reply = Ask($"{{\"cmd\":\"call\",\"object\":\"Probe\",\"component\":\"Probe\",\"method\":\"{method}\",\"args\":{args}}}");
        Assert.False(reply["ok"]!.GetValue<bool>(), reply.ToJsonString());
        // A second of game time lets a delayed or repeating call fire, so the counter would show a
        // call that was scheduled in spite of the error reply.
        _host.RunFor(1f);
        Assert.Equal(0, Ask("{\"cmd\":\"field\",\"object\":\"Probe\",\"component\":\"Probe\",\"field\":\"HiddenCalls\"}")["value"]!.GetValue<int>());
    }

    /// <summary>
    /// Serves the request on the test's own thread and waits up to one second for its reply. The
    /// line must parse, otherwise this throws with the error reply as message. Commands answered by
    /// a later frame cannot go through here, because no frame runs while it waits.
    /// </summary>
    private JsonObject Ask(string line)
    {
        AutomationRequest request = AutomationServer.Parse(line, out string? error) ?? throw new InvalidOperationException(error);
        _commands.Serve(request);
        return JsonNode.Parse(request.WaitForReply(TimeSpan.FromSeconds(1))!)!.AsObject();
    }

    private static void Build(Scene scene)
    {
        SceneObject camera = scene.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 0, -10);
        // Half the view height is 5 units, so 10 units fill 960 pixels and one unit is 96 pixels.
        camera.AddComponent<Camera>().OrthographicSize = 5;

        UiButton play = scene.Create("Play").AddComponent<UiButton>();
        play.Rect = new RectF(20, 100, 200, 60);
        play.Id = "play-button";
        play.Text = "Start game";

        SceneObject hidden = scene.Create("Hidden panel");
        hidden.AddComponent<UiPanel>().Rect = new RectF(0, 0, 100, 100);
        hidden.SetActive(false);

        SceneObject list = scene.Create("List");
        UiScrollView view = list.AddComponent<UiScrollView>();
        view.Rect = new RectF(0, 300, 540, 100);
        // The content is taller than the view's 100 pixels, so children can lie partly or wholly
        // outside what is visible.
        view.ContentHeight = 1000;
        scene.Create("Inside", list).AddComponent<UiLabel>().Rect = new RectF(0, 50, 100, 100);
        scene.Create("Scrolled away", list).AddComponent<UiLabel>().Rect = new RectF(0, 500, 100, 100);

        SpriteRenderer sprite = scene.Create("Sprite").AddComponent<SpriteRenderer>();
        // 96 pixels at 96 to the unit make the sprite one unit wide, and the pivot in its middle
        // centres it on the object.
        sprite.Sprite = new Sprite("any", new RectF(0, 0, 96, 96), new Vector2(0.5f, 0.5f), 96);

        scene.Create("Probe").AddComponent<Probe>();
    }

    /// <summary>
    /// Stands in for the window without opening one. It has the engine of the given host so that
    /// quit can be passed on.
    /// </summary>
    private sealed class FakeWindow(HeadlessHost host) : IAutomationHost
    {
        public List<string> Captures { get; } = new();

        public Letterbox Letterbox { get; set; } = Letterbox.Fit(540, 960, new Vector2(540, 960));

        /// <summary>
        /// The window sits at (370, 32) on the desktop, yet "Play" is expected at x 20, so a
        /// rectangle that wrongly included the window's position would fail the tests.
        /// </summary>
        public Rectangle ClientBounds => new(370, 32, 540, 960);

        public FrameStats Stats { get; } = new();

        public double StartupMs => 1;

        /// <summary>
        /// Leaves the request unanswered on purpose, which lets a test see that the command itself
        /// did not reply.
        /// </summary>
        public void CaptureNextFrame(string path, AutomationRequest request) => Captures.Add(path);

        public void Quit() => host.Engine.Quit();
    }
}
