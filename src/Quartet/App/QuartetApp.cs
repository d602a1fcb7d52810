using Quartet.Art;
using Quartet.Platform;
using Quartet.Platform.Analytics;
using Quartet.Platform.Audio;
using Quartet.Platform.Desktop;
using Quartet.Platform.Desktop.Audio;
using Quartet.Platform.Desktop.Dev;
using Quartet.Platform.Desktop.Diagnostics;
using Quartet.Platform.Desktop.Input;
using Quartet.Platform.Drawing;
using Quartet.Platform.Logging;
using Quartet.Platform.Resources;
using Quartet.Platform.Storage;
using Quartet.Scenes;
using Quartet.Sound;

namespace Quartet.App;

/// <summary>Puts the app together: data folder, log, store, analytics, art, sound, scenes, window.</summary>
public static class QuartetApp
{
    public static int Run(string[] args)
    {
        StartupTimeline.Mark("main");
        var problems = new List<string>();
        AppOptions options = AppOptions.Parse(args, problems);
        if (options.StartupProbe == "empty")
        {
            RasteriserThreads.Apply(null);
            using var empty = new EmptyWindow(540, 960, Console.Out);
            empty.Run();
            return 0;
        }

        TextLog? log = null;
        try
        {
            string? folder = null;
            if (DataFolder.TryResolve(options.Arguments, out string resolved, out string folderError))
            {
                folder = resolved;
            }
            else
            {
                problems.Add(folderError + "; progress will not be saved this run");
            }

            bool writable = folder is not null && DataFolder.TryCreate(folder, out _) && DataFolder.CanWrite(folder, out _);

            // One copy per data folder: a second one reads the progress but writes nothing there, not even its log.
            DataFolderLock? folderLock = null;
            bool held = false;
            string lockError = "";
            if (writable && !DataFolderLock.TryAcquire(folder!, out folderLock, out held, out lockError) && held)
            {
                writable = false;
            }

            log = new TextLog(writable ? Path.Combine(folder!, "quartet.log") : null);
            foreach (string p in problems)
            {
                Say(log, p);
            }

            if (held)
            {
                Say(log, $"Quartet is already running with the data folder {folder}; this copy shows the saved progress but does not save any");
            }
            else if (writable && folderLock is null)
            {
                Say(log, $"the data folder {folder} cannot be locked ({lockError}); going on without the lock");
            }

            // Opened beside the window coming up; the first read waits for it.
            TextLog openLog = log;
            ISettingsStore store = folder is null ? new MemorySettingsStore()
                : new OpeningSettingsStore(() => held ? SettingsStoreFactory.OpenReadOnly(folder, openLog, SettingsStoreFactory.HeldReason)
                    : SettingsStoreFactory.Open(folder, openLog));
            IAnalytics analytics = writable ? new JsonLinesAnalytics(Path.Combine(folder!, "analytics.jsonl"), log) : new MemoryAnalytics();
            try
            {
                return RunWindow(options, store, analytics, log, writable ? folder : null);
            }
            finally
            {
                (store as IDisposable)?.Dispose();
                folderLock?.Dispose();
            }
        }
        catch (Exception e)
        {
            // Never a stack trace in the player's face: the details go to the log file.
            log?.Error($"the app stopped: {e}");
            Console.Error.WriteLine($"Quartet stopped: {e.Message}" + (log is null ? "" : " (details in quartet.log)"));
            return 1;
        }
        finally
        {
            log?.Dispose();
        }
    }

    private static int RunWindow(AppOptions options, ISettingsStore store, IAnalytics analytics, ILog log, string? dataFolder)
    {
        // Without a display the window library quietly draws offscreen, where nobody sees anything.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Say(log, "no display is set (DISPLAY or WAYLAND_DISPLAY); the window will not be seen");
        }
        else if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display && !XDisplayProbe.Answers(display))
        {
            Say(log, $"no X server answers on DISPLAY {display}; the window will not be seen");
        }

        var pictures = new PictureBook();
        pictures.Add(new ArtBook());
        pictures.Add(new DevPictures());
        // Finished sounds are kept beside the settings too, so the next start need not synthesise the music.
        ISoundBank sounds = new CombinedSoundBank(new SoundBank(Environment.GetEnvironmentVariable("QUARTET_SOUND_CACHE") != "0" ? dataFolder : null, log), new DevSounds());
        var input = new DesktopInput();
        using var audio = new DesktopAudio(sounds, log);
        var engine = new Engine(new EngineOptions
        {
            Store = store,
            Log = log,
            Audio = audio,
            Resources = new EmbeddedResources(typeof(Program).Assembly),
            Analytics = analytics,
            Input = input,
            Pictures = pictures,
        });
        MetaServices.UseDesktop(engine, dataFolder);
        engine.Services.Set<Services.IOnlineBoardView>(new Services.ScoreBoard.OnlineBoardView());
        QuartetScenes.Register(engine);
        DevGallery.Register(engine);

        string scene = options.BenchScene ?? options.Scene;
        if (!engine.Scenes.Contains(scene))
        {
            if (options.BenchScene is not null)
            {
                Say(log, $"there is no scene named \"{options.BenchScene}\" to measure");
                return 2;
            }

            Say(log, $"there is no scene named \"{options.Scene}\"; starting at the main menu");
            scene = AppOptions.DefaultScene;
        }

        string threads = RasteriserThreads.Apply(log);
        log.Info($"rasteriser threads: {(threads.Length == 0 ? "driver default" : threads)}");
        // The first scene is built while the window and the graphics device come up.
        Task preparing = Task.Run(() =>
        {
            var built = System.Diagnostics.Stopwatch.StartNew();
            engine.LoadSceneNow(scene);
            StartupTimeline.Mark("scene built");
            log.Info($"scene {scene} built in {built.ElapsedMilliseconds} ms");
        });
        using var host = new DesktopHost(engine, input, new DesktopHostOptions
        {
            AutomationPort = options.BenchScene is null ? options.AutomationPort : null,
            BenchFrames = options.BenchScene is null ? 0 : options.BenchFrames,
            BenchScene = scene,
            StartupProbe = options.StartupProbe == "app",
            Preparing = preparing,
            // The painted pictures are kept beside the settings, so the next start need not paint them.
            AtlasCacheFolder = Environment.GetEnvironmentVariable("QUARTET_ATLAS_CACHE") != "0" ? dataFolder : null,
            BenchPointer = options.BenchScene is not null && options.BenchDrag ? new Pipes.PipeDragBench(engine).At : null,
        });
        host.Run();
        return 0;
    }

    /// <summary>A line for the person at the terminal, also kept in the log.</summary>
    private static void Say(ILog log, string line) => log.Warn(line);
}
