/*
 * Checks how the data folder is chosen, created and probed for writing. The choice is made from
 * arguments, an environment lookup and a home path that are all passed in, so the tests supply
 * made-up values instead of changing the process's environment. One table lists inputs that
 * resolve to a folder and another lists those that must be refused with a message. The creation
 * tests work on real files in a temporary folder.
 */
using Quartet.Platform.Storage;

namespace Quartet.Tests.Platform.Storage;

public sealed class DataFolderTests : IDisposable
{
    private const string Home = "/home/player";
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Columns are the case name, arguments, variable, XDG data home, home and expected folder. An
    /// argument or the variable names the folder itself, while the other sources get a subfolder:
    /// /env/q stays /env/q, but /xdg becomes /xdg/Quartet.
    /// </summary>
    public static TheoryData<string, string[], string?, string?, string?, string> Resolutions => new()
    {
        { "default under home", [], null, null, Home, "/home/player/.local/share/Quartet" },
        { "XDG data home", [], null, "/xdg", Home, "/xdg/Quartet" },
        { "relative XDG data home is ignored", [], null, "rel/xdg", Home, "/home/player/.local/share/Quartet" },
        { "empty variable is ignored", [], "", "/xdg", Home, "/xdg/Quartet" },
        { "variable before XDG", [], "/env/q", "/xdg", Home, "/env/q" },
        { "argument before variable", ["--data-dir", "/arg"], "/env/q", "/xdg", Home, "/arg" },
        { "argument with equals", ["--data-dir=/arg2"], "/env/q", null, Home, "/arg2" },
        { "last argument wins", ["--data-dir", "/a", "--data-dir", "/b"], null, null, Home, "/b" },
        { "other arguments pass by", ["--fullscreen", "--data-dir", "/x", "--automation"], null, null, Home, "/x" },
        { "dots are resolved", ["--data-dir", "/a/../b/./c"], null, null, Home, "/b/c" },
        { "tilde after equals", ["--data-dir=~/games"], null, null, Home, "/home/player/games" },
        { "shell characters stay literal", ["--data-dir", "/tmp/a b;$(rm -rf ~)"], null, null, Home, "/tmp/a b;$(rm -rf ~)" },
        { "relative argument is from the working folder", ["--data-dir", "rel/q"], null, null, Home, Path.GetFullPath("rel/q") },
    };

    [Theory]
    [MemberData(nameof(Resolutions))]
    public void The_folder_comes_from_argument_then_variable_then_XDG_then_home(string name, string[] args, string? variable, string? xdg, string? home, string expected)
    {
        // The name only labels the case in the test run.
        _ = name;
        Assert.True(DataFolder.TryResolve(args, Environment(variable, xdg), home, out string folder, out string error), error);
        Assert.Equal(expected, folder);
    }

    /// <summary>
    /// Columns are arguments, variable and home. A bad value is refused, not passed over for the
    /// next source: a bare --data-dir fails although home is usable.
    /// </summary>
    public static TheoryData<string[], string?, string?> BadInputs => new()
    {
        { ["--data-dir"], null, Home },
        { ["--data-dir", "--fullscreen"], null, Home },
        { ["--data-dir="], null, Home },
        { ["--data-dir", "   "], null, Home },
        { ["--data-dir", "/a\nb"], null, Home },
        { ["--data-dir", "/a\0b"], null, Home },
        { [], "/env\0x", Home },
        { [], null, "" },
        { [], null, "relative/home" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void A_value_that_is_not_a_usable_path_is_refused_with_a_message(string[] args, string? variable, string? home)
    {
        Assert.False(DataFolder.TryResolve(args, Environment(variable, null), home, out _, out string error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        // Some inputs hold a line break or a null character, which the message must not repeat.
        Assert.DoesNotContain('\0', error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void A_folder_is_created_with_its_parents_and_found_writable_without_leaving_anything()
    {
        string folder = Path.Combine(_dir.Path, "a", "b", "Quartet");
        Assert.True(DataFolder.TryCreate(folder, out string error), error);
        Assert.True(DataFolder.CanWrite(folder, out error), error);
        // However CanWrite finds its answer, it has to leave the folder empty.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_folder_under_a_regular_file_can_be_neither_made_nor_written()
    {
        // A path below a regular file fails for every user, root included, so no permission bits
        // are needed.
        File.WriteAllText(_dir.File("plain"), "x");
        string folder = Path.Combine(_dir.File("plain"), "Quartet");
        Assert.False(DataFolder.TryCreate(folder, out string error));
        Assert.NotEmpty(error);
        Assert.False(DataFolder.CanWrite(folder, out error));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// Captures the two values and returns the lookup that TryResolve takes; a name other than
    /// these two reads as unset.
    /// </summary>
    private static Func<string, string?> Environment(string? dataDir, string? xdg) => name => name switch
    {
        DataFolder.EnvironmentVariable => dataDir,
        "XDG_DATA_HOME" => xdg,
        _ => null,
    };
}
