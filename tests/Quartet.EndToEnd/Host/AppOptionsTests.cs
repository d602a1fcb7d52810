/*
 * Runs AppOptions.Parse on split command lines and checks the options it returns together with the
 * problems it adds to the caller's list. Bad input is not expected to throw: a refused value
 * leaves the default in place and adds one entry to the list. The last test looks at the text of
 * such an entry instead.
 */
using Quartet.App;

namespace Quartet.EndToEnd.Host;

public sealed class AppOptionsTests
{
    /// <summary>
    /// The columns after the line are scene, port, bench scene, frame count and number of problems.
    /// Port 1 is accepted, while 0 and 65536 both leave the port null and add one problem; a bad
    /// frame count falls back to 300.
    /// </summary>
    [Theory]
    [InlineData("", "MainMenu", null, null, 300, 0)]
    [InlineData("--scene Game2", "Game2", null, null, 300, 0)]
    [InlineData("--scene=Game3", "Game3", null, null, 300, 0)]
    [InlineData("--automation 47000", "MainMenu", 47000, null, 300, 0)]
    [InlineData("--automation=1", "MainMenu", 1, null, 300, 0)]
    [InlineData("--automation 0", "MainMenu", null, null, 300, 1)]
    [InlineData("--automation 65536", "MainMenu", null, null, 300, 1)]
    [InlineData("--automation -5", "MainMenu", null, null, 300, 1)]
    [InlineData("--automation abc", "MainMenu", null, null, 300, 1)]
    [InlineData("--automation", "MainMenu", null, null, 300, 1)]
    [InlineData("--bench MainMenu --frames 50", "MainMenu", null, "MainMenu", 50, 0)]
    [InlineData("--bench Game1", "MainMenu", null, "Game1", 300, 0)]
    [InlineData("--bench MainMenu --frames 0", "MainMenu", null, "MainMenu", 300, 1)]
    [InlineData("--bench MainMenu --frames lots", "MainMenu", null, "MainMenu", 300, 1)]
    [InlineData("--data-dir /tmp/x --scene Game1", "Game1", null, null, 300, 0)]
    [InlineData("--data-dir=/tmp/x", "MainMenu", null, null, 300, 0)]
    [InlineData("--fullscreen", "MainMenu", null, null, 300, 1)]
    [InlineData("--scene --automation 5", "MainMenu", 5, null, 300, 1)] // a missing value does not eat the next option
    public void Parses_the_command_line_and_reports_each_bad_value(string line, string scene, int? port, string? bench, int frames, int problems)
    {
        var found = new List<string>();
        AppOptions o = AppOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), found);
        Assert.Equal(scene, o.Scene);
        Assert.Equal(port, o.AutomationPort);
        Assert.Equal(bench, o.BenchScene);
        Assert.Equal(frames, o.BenchFrames);
        // Joining the entries into the message shows what was reported when the count is off.
        Assert.True(found.Count == problems, string.Join(" / ", found));
    }

    [Fact]
    public void Control_characters_in_bad_values_are_not_echoed()
    {
        var found = new List<string>();
        // The value holds an escape character, which would reach a terminal if the problem text
        // repeated it raw.
        AppOptions.Parse(["--automation", "1\u001b[2J"], found);
        Assert.DoesNotContain('\u001b', Assert.Single(found));
    }
}
