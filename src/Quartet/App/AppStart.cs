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

/// <summary>
/// The app put together beside its window (on a thread of its own, as the window library starts):
/// data folder and its lock, log, settings, analytics, sound, engine, scenes and the first scene.
/// Closes what it opened.
/// </summary>
internal sealed class AppStart : IDisposable
{
    private DataFolderLock? _folderLock;
    private ISettingsStore? _store;
    private DesktopAudio? _audio;

    /// <summary>The log, once the data folder is settled (null before, or when that failed).</summary>
    public TextLog? Log { get; private set; }

    public HostSetup Build(AppOptions options, IReadOnlyList<string> parseProblems, DesktopInput input, string rasteriserThreads)
    {
        var problems = new List<string>(parseProblems);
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
        bool held = false;
        string lockError = "";
        if (writable && !DataFolderLock.TryAcquire(folder!, out _folderLock, out held, out lockError) && held)
        {
            writable = false;
        }

        TextLog log = Log = new TextLog(writable ? Path.Combine(folder!, "quartet.log") : null);
        foreach (string p in problems)
        {
            Say(log, p);
        }

        if (held)
        {
            Say(log, $"Quartet is already running with the data folder {folder}; this copy shows the saved progress but does not save any");
        }
        else if (writable && _folderLock is null)
        {
            Say(log, $"the data folder {folder} cannot be locked ({lockError}); going on without the lock");
        }

        // Opened beside the rest; the first read waits for it.
        ISettingsStore store = _store = folder is null ? new MemorySettingsStore()
            : new OpeningSettingsStore(() => held ? SettingsStoreFactory.OpenReadOnly(folder, log, SettingsStoreFactory.HeldReason)
                : SettingsStoreFactory.Open(folder, log));
        IAnalytics analytics = writable ? new JsonLinesAnalytics(Path.Combine(folder!, "analytics.jsonl"), log) : new MemoryAnalytics();
        string? dataFolder = writable ? folder : null;

        WarnOfMissingDisplay(log);
        var pictures = new PictureBook();
        pictures.Add(new ArtBook());
        pictures.Add(new DevPictures());
        // Finished sounds are kept beside the settings too, so the next start need not synthesise the music.
        ISoundBank sounds = new CombinedSoundBank(new SoundBank(Environment.GetEnvironmentVariable("QUARTET_SOUND_CACHE") != "0" ? dataFolder : null, log), new DevSounds());
        _audio = new DesktopAudio(sounds, log);
        _audio.OpenDeviceAhead();
        var engine = new Engine(new EngineOptions
        {
            Store = store,
            Log = log,
            Audio = _audio,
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
                throw new Refused();
            }

            Say(log, $"there is no scene named \"{options.Scene}\"; starting at the main menu");
            scene = AppOptions.DefaultScene;
        }

        log.Info($"rasteriser threads: {(rasteriserThreads.Length == 0 ? "driver default" : rasteriserThreads)}");
        var built = System.Diagnostics.Stopwatch.StartNew();
        engine.LoadSceneNow(scene);
        StartupTimeline.Mark("scene built");
        log.Info($"scene {scene} built in {built.ElapsedMilliseconds} ms");

        // The painted pictures are kept beside the settings, so the next start need not paint them.
        return new HostSetup(engine, Environment.GetEnvironmentVariable("QUARTET_ATLAS_CACHE") != "0" ? dataFolder : null);
    }

    public void Dispose()
    {
        _audio?.Dispose();
        (_store as IDisposable)?.Dispose();
        _folderLock?.Dispose();
        Log?.Dispose();
    }

    /// <summary>A line for the person at the terminal, also kept in the log.</summary>
    public static void Say(ILog log, string line) => log.Warn(line);

    private static void WarnOfMissingDisplay(ILog log)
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
    }

    /// <summary>The run was refused with a message already said (a bench of a scene that does not exist).</summary>
    internal sealed class Refused : Exception
    {
    }
}
