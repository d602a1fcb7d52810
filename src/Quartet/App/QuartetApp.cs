using Quartet.Platform.Desktop;
using Quartet.Platform.Desktop.Diagnostics;
using Quartet.Platform.Desktop.Input;

namespace Quartet.App;

/// <summary>Runs the app: its window, and beside it everything else put together (see <see cref="AppStart"/>).</summary>
public static class QuartetApp
{
    public static int Run(string[] args)
    {
        // Before anything else: a signal during start-up then ends the run at its first frame, cleanly.
        ShutdownSignals.Install();

        // Before the window library: it hands errors on to the handler it found, and puts that one back when it closes.
        XErrors.Install();
        StartupTimeline.Mark("main");
        var problems = new List<string>();
        AppOptions options = AppOptions.Parse(args, problems);
        if (options.Unknown.Count > 0 || options.ShowHelp || options.ShowVersion)
        {
            ParentConsole.Attach();
        }

        if (options.Unknown.Count > 0)
        {
            Console.Error.WriteLine($"Quartet: unknown option {string.Join(", ", options.Unknown)}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.Out.WriteLine(AppOptions.Usage);
            return 0;
        }

        if (options.ShowVersion)
        {
            Console.Out.WriteLine("Quartet " + Scenes.Credits.Version);
            return 0;
        }

        if (options.StartupProbe == "empty")
        {
            RasteriserThreads.Apply(null);
            using var empty = new EmptyWindow(540, 960, Console.Out);
            empty.Run();
            return 0;
        }

        // Before the window: the rasteriser reads it when the graphics device comes up.
        string threads = RasteriserThreads.Apply(null);

        // Before the graphics device too: what it frees is then given back, not kept resident.
        NativeHeap.KeepLargeBlocksApart();
        var input = new DesktopInput();
        var start = new AppStart();

        // The app is put together while the window and graphics device come up.
        Task<HostSetup>? setup = null;
        try
        {
            bool bench = options.BenchScene is not null;
            using var host = new DesktopHost(() => setup = Task.Run(() => start.Build(options, problems, input, threads)), input, new DesktopHostOptions
            {
                AutomationPort = bench ? null : options.AutomationPort,
                BenchFrames = bench ? options.BenchFrames : 0,
                BenchScene = options.BenchScene ?? "",
                StartupProbe = options.StartupProbe == "app",
                BenchPointer = bench && options.BenchDrag ? engine => new Pipes.PipeDragBench(engine).At : null,
            });
            host.Run();
            return 0;
        }
        catch (Exception e)
        {
            // The app's own failure is the one to tell (the window waits for it, and fails with it).
            Exception? own = Settle(setup);
            if ((own ?? e) is AppStart.Refused)
            {
                return 2;
            }

            // Never a stack trace in the player's face: the details go to the log file.
            start.Log?.Error($"the app stopped: {e}");
            Console.Error.WriteLine($"Quartet stopped: {e.Message}" + (start.Log is null ? "" : " (details in quartet.log)"));
            return 1;
        }
        finally
        {
            // Where the window failed first, the setup may still be opening things: close them after it.
            Settle(setup);
            start.Dispose();
        }
    }

    /// <summary>Waits for the setup to end; its failure, if it failed.</summary>
    private static Exception? Settle(Task? setup)
    {
        try
        {
            setup?.GetAwaiter().GetResult();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }
}
