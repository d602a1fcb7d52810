using System.Globalization;

namespace Quartet.App;

/// <summary>The command line of the app. Bad values become one readable line each and a safe default.</summary>
public sealed class AppOptions
{
    public const string DefaultScene = "MainMenu";
    public const int DefaultBenchFrames = 300;

    public const string Usage =
        """
        usage: Quartet [options]

          --data-dir DIR          where settings, analytics and the log live
                                  (default: $XDG_DATA_HOME/Quartet, else ~/.local/share/Quartet)
          --scene NAME            start in MainMenu, Game1, Game2, Game3 or Game4
          --automation PORT       a loopback JSON channel for tests
          --bench SCENE           measure frame cost against an empty window, one JSON line
          --frames N              frames to measure in --bench (300)
          --drag                  in --bench, drag a pipe tile on every frame
          --startup-probe app|empty
                                  time to the first frame and peak memory, one JSON line
          --version               print the version and exit
          --help                  print this help and exit
        """;

    /// <summary>The scene to start in.</summary>
    public string Scene { get; private set; } = DefaultScene;

    /// <summary>Whether a start scene was asked for (it is checked against the registered scenes later).</summary>
    public bool SceneGiven { get; private set; }

    public int? AutomationPort { get; private set; }

    /// <summary>The scene to measure in bench mode, or null for a normal run.</summary>
    public string? BenchScene { get; private set; }

    public int BenchFrames { get; private set; } = DefaultBenchFrames;

    /// <summary>In bench mode, drag a tile of the pipe game back and forth on every frame.</summary>
    public bool BenchDrag { get; private set; }

    /// <summary>Print the time to the first frame and close; "app" or "empty" (a bare window), or null.</summary>
    public string? StartupProbe { get; private set; }

    /// <summary>Print the version and close.</summary>
    public bool ShowVersion { get; private set; }

    /// <summary>Print the options and close.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Options the app does not know: the run is refused with the help, so a typo is not silently played past.</summary>
    public IReadOnlyList<string> Unknown => _unknown;

    private readonly List<string> _unknown = [];

    /// <summary>The raw arguments, for the data folder's own reading of <c>--data-dir</c>.</summary>
    public IReadOnlyList<string> Arguments { get; private set; } = [];

    public static AppOptions Parse(IReadOnlyList<string> args, List<string> problems)
    {
        var o = new AppOptions { Arguments = args };
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            switch (arg)
            {
                case "--data-dir":
                    // Read by the data folder itself; only step over its value here.
                    if (inline is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        i++;
                    }

                    break;
                case "--scene":
                    if (Value(args, ref i, inline, arg, problems) is { } scene)
                    {
                        o.Scene = scene;
                        o.SceneGiven = true;
                    }

                    break;
                case "--automation":
                    string? port = Value(args, ref i, inline, arg, problems);
                    if (port is null)
                    {
                        break;
                    }

                    if (int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= 1 and <= 65535)
                    {
                        o.AutomationPort = p;
                    }
                    else
                    {
                        problems.Add($"--automation needs a port from 1 to 65535, not \"{Printable(port)}\"; automation is off");
                    }

                    break;
                case "--bench":
                    o.BenchScene = Value(args, ref i, inline, arg, problems);
                    break;
                case "--drag":
                    o.BenchDrag = true;
                    break;
                case "--frames":
                    string? frames = Value(args, ref i, inline, arg, problems);
                    if (frames is null)
                    {
                        break;
                    }

                    if (int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 1_000_000)
                    {
                        o.BenchFrames = n;
                    }
                    else
                    {
                        problems.Add($"--frames needs a count from 1 to 1000000, not \"{Printable(frames)}\"; using {DefaultBenchFrames}");
                    }

                    break;
                case "--startup-probe":
                    string kind = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "app");
                    if (kind is "app" or "empty")
                    {
                        o.StartupProbe = kind;
                    }
                    else
                    {
                        problems.Add($"--startup-probe takes app or empty, not \"{Printable(kind)}\"");
                    }

                    break;
                case "--version":
                    o.ShowVersion = true;
                    break;
                case "--help" or "-h" or "-?":
                    o.ShowHelp = true;
                    break;
                case not null when arg.StartsWith("-psn_", StringComparison.Ordinal):
                    // Older macOS Finders pass the process serial number to an app they start.
                    break;
                default:
                    o._unknown.Add(Printable(args[i]));
                    problems.Add($"unknown option \"{Printable(args[i])}\"");
                    break;
            }
        }

        return o;
    }

    private static string? Value(IReadOnlyList<string> args, ref int i, string? inline, string name, List<string> problems)
    {
        if (inline is not null)
        {
            if (inline.Length > 0)
            {
                return inline;
            }
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            return args[++i];
        }

        problems.Add($"{name} needs a value after it");
        return null;
    }

    private static string Printable(string text)
    {
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
            {
                chars[i] = '?';
            }
        }

        return chars.Length > 80 ? new string(chars, 0, 80) + "…" : new string(chars);
    }
}
