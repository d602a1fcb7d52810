/*
 * Runs the real scenes in a headless host and reads back the notices about saving. One test
 * switches a fake store between failing and working; the other two put text that is no database
 * where the SQLite store expects its file, so the store moves it aside. The order is the same
 * throughout: prepare the store or file, build the host, load a scene, then look for the notice by
 * object name.
 */
using Quartet.Platform.Hosting;
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;
using Quartet.Platform.UI;
using Quartet.Scenes;
using Quartet.Shell;
using Quartet.Tests.Platform.Storage;

namespace Quartet.Tests.Shell;

/// <summary>What the player is told about progress that is not being saved, or that could not be read.</summary>
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public sealed class SaveNoticeTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private static HeadlessHost Menu(ISettingsStore store)
    {
        var host = new HeadlessHost(store);
        QuartetScenes.Register(host.Engine);
        host.Load(QuartetScenes.MainMenu);
        return host;
    }

    /// <summary>
    /// Null covers a missing object, an object without a label and a label without text, so a null
    /// result alone does not tell these apart.
    /// </summary>
    private static string? Shown(HeadlessHost host, string name) => host.Scene.Find(name)?.GetComponent<UiLabel>()?.Text;

    [Fact]
    public void The_not_saved_line_shows_while_writes_fail_and_goes_when_they_work_again()
    {
        var store = new SwitchingStore();
        HeadlessHost host = Menu(store);
        Assert.Null(Shown(host, "NotSavedNotice"));

        store.Reason = "the disk is full";
        // A step must follow each change of Reason, so that the scene can read it before the label
        // is checked.
        host.Step();
        Assert.Equal("Progress is not being saved: the disk is full.", Shown(host, "NotSavedNotice"));

        host.Engine.LoadSceneNow(Quartet.Pipes.PipeScene.Name);
        host.Step();
        Assert.Equal("Progress is not being saved: the disk is full.", Shown(host, "NotSavedNotice"));

        store.Reason = "";
        host.Step();
        Assert.Null(Shown(host, "NotSavedNotice"));
    }

    [Fact]
    public void A_damaged_settings_file_is_announced_once_with_the_name_it_was_kept_under()
    {
        // The file has to be there before the store is built on the next line, because the test
        // expects it to be found unreadable at opening.
        File.WriteAllText(_dir.File("settings.db"), "not a database at all, but it was the player's");
        using var store = new SqliteSettingsStore(_dir.File("settings.db"), new MemoryLog());
        HeadlessHost host = Menu(store);

        Assert.NotNull(host.Scene.Find("RecoveredNotice"));
        // The text sits on a direct child of the notice. Children without a label give null, which
        // the comparison turns into false, and Single fails unless exactly one child matches.
        string text = host.Scene.Find("RecoveredNotice")!.Transform.Children
            .Select(c => c.SceneObject.GetComponent<UiLabel>()?.Text).Single(t => t?.Contains("could not be read") == true)!;
        Assert.Contains(Path.GetFileName(store.MovedAsideTo), text, StringComparison.Ordinal);
        Assert.StartsWith("settings.corrupt-", Path.GetFileName(store.MovedAsideTo), StringComparison.Ordinal);
        Assert.Contains("fresh start", text, StringComparison.Ordinal);
        Assert.Null(Shown(host, "NotSavedNotice"));

        host.Click("RecoveredOk");
        Assert.Null(host.Scene.Find("RecoveredNotice"));
        // The host and store are unchanged, so MovedAsideTo still holds a name here; the notice
        // must stay away because it was already told.
        host.Engine.LoadSceneNow(Quartet.Pipes.PipeScene.Name);
        host.Step();
        Assert.Null(host.Scene.Find("RecoveredNotice"));
    }

    [Fact]
    public void The_back_key_closes_the_recovered_progress_notice_and_does_nothing_else()
    {
        File.WriteAllText(_dir.File("settings.db"), "scrambled");
        using var store = new SqliteSettingsStore(_dir.File("settings.db"), new MemoryLog());
        var host = new HeadlessHost(store);
        QuartetScenes.Register(host.Engine);
        // Starts in the pipe scene rather than the menu, so the last assertion can show that
        // Escape did not also leave the game.
        host.Load(Quartet.Pipes.PipeScene.Name);
        Assert.NotNull(host.Scene.Find("RecoveredNotice"));

        host.PressKey(Quartet.Platform.Input.Key.Escape);
        Assert.Null(host.Scene.Find("RecoveredNotice"));
        Assert.Equal(Quartet.Pipes.PipeScene.Name, host.Scene.Name);
    }

    /// <summary>A store whose saving can be switched off and on, as a disk that fills and is cleared.</summary>
    private sealed class SwitchingStore : ISettingsStore
    {
        private readonly MemorySettingsStore _values = new();

        /// <summary>
        /// Empty means saving works. Any other text is the reason shown to the player and makes
        /// Flush return false.
        /// </summary>
        public string Reason { get; set; } = "";

        public bool IsPersistent => true;

        public string NotSavedReason => Reason;

        public string MovedAsideTo => "";

        public string GetString(string key) => _values.GetString(key);

        /// <summary>
        /// The left side runs first, so the value reaches memory whatever Reason says; an empty
        /// Reason makes the result true even if the inner store returns false.
        /// </summary>
        public bool SetString(string key, string value) => _values.SetString(key, value) || Reason.Length == 0;

        public int GetInt(string key) => _values.GetInt(key);

        public bool SetInt(string key, int value) => _values.SetInt(key, value) || Reason.Length == 0;

        public float GetFloat(string key) => _values.GetFloat(key);

        public bool SetFloat(string key, float value) => _values.SetFloat(key, value) || Reason.Length == 0;

        public bool HasKey(string key) => _values.HasKey(key);

        public bool Flush() => Reason.Length == 0;
    }
}
