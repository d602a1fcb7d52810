using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Quartet.Platform.Cameras;
using Quartet.Platform.Desktop.Audio;
using Quartet.Platform.Desktop.Automation;
using Quartet.Platform.Desktop.Diagnostics;
using Quartet.Platform.Desktop.Drawing;
using Quartet.Platform.Desktop.Input;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.Services;
using Quartet.Platform.UI;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Quartet.Platform.Desktop;

/// <summary>
/// The desktop window: runs the engine at its fixed logical step, draws the current scene and its
/// UI letterboxed into the window, feeds mouse and keyboard in, and serves the automation channel.
/// </summary>
public sealed class DesktopHost : Game, IAutomationHost, IDisplayOptions
{
    // A still picture is shown again this often, in case the window was covered meanwhile.
    private const double RepresentSeconds = 0.5;

    // Where the back buffer keeps the picture, buffers are still swapped this often.
    private const double SwapSeconds = 10;

    // The first swaps of a window are timed; waiting longer than this on average means v-sync.
    private const int SwapsToMeasure = 5;
    private const double VsyncSwapMs = 4;

    private static readonly Rgba DefaultBackground = new(30, 34, 48);

    private readonly Task<HostSetup> _setup;
    private readonly DesktopInput _input;
    private readonly DesktopHostOptions _options;
    private readonly GraphicsDeviceManager _graphics;

    // Both there from the content load on: the app is put together while the window comes up.
    private Engine _engine = null!;
    private StepDriver _steps = null!;
    private Func<int, (System.Numerics.Vector2 At, bool Held)>? _benchPointer;
    private readonly FrameStats _stats = new();
    private readonly FrameCapture _captures = new();
    private readonly StringBuilder _overlayText = new(128);
    private readonly Action<QuadBatch> _drawOverlay;
    private readonly BenchRecorder? _bench;
    private Task<AtlasPages>? _painting;
    private PictureAtlas? _atlas;
    private Fonts? _fonts;
    private FramePainter? _painter;
    private AutomationLink? _automation;
    private long _lastFrameTicks;
    private long _lastShownTicks;
    private long _lastAllocated;
    private int _drawCalls;
    private int _benchFrame;
    private bool _overlay;
    private bool _fullscreenWanted;

    // Frames after a mode change in which the window's real size is asked of X.
    private const int SizeCheckFrames = 90;
    private int _sizeChecks;
    private Rectangle? _xBounds;
    private bool _resizing;
    private bool _shutDown;
    private bool _wasActive;
    private bool _swap = true;
    private bool _showAll;
    private int _swapFrames;
    private int _swapsTimed;
    private double _swapMs;
    private Point _shownSize;
    private long _lastSwapTicks;
    private Point _windowedSize = new(540, 960);

    /// <summary>
    /// A window for an app put together meanwhile: <paramref name="begin"/> is called once the window
    /// library is up (starting it earlier only slows that down) and starts the work on another thread,
    /// where it runs while the window and graphics device come up. Nothing of the engine is touched
    /// here before it is done; the first frame waits for it, and its failure ends the run with its exception.
    /// </summary>
    public DesktopHost(Func<Task<HostSetup>> begin, DesktopInput input, DesktopHostOptions options)
    {
        StartupTimeline.Mark("window library up");
        Task<HostSetup> setup = _setup = begin();
        _input = input;
        _options = options;
        _drawOverlay = DrawOverlay;
        // The pictures are painted while the window and graphics device come up.
        _painting = Task.Run(() =>
        {
            HostSetup ready = setup.GetAwaiter().GetResult();
            Engine engine = ready.Engine;
            var clock = Stopwatch.StartNew();
            AtlasPages pages = AtlasPages.Paint(engine.Pictures, engine.Log, ready.AtlasCacheFolder);
            StartupTimeline.Mark(pages.FromCache ? "atlas read" : "atlas painted");
            engine.Log.Info($"atlas {(pages.FromCache ? "read from its cache" : "painted")} in {clock.ElapsedMilliseconds} ms");
            return pages;
        });
        bool bench = options.BenchFrames > 0;
        if (bench)
        {
            _bench = new BenchRecorder(options.BenchScene, options.BenchFrames);
        }

        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = (int)options.CanvasSize.X,
            PreferredBackBufferHeight = (int)options.CanvasSize.Y,
            SynchronizeWithVerticalRetrace = !bench,
            HardwareModeSwitch = false,
            // Where the back buffer keeps the picture, the lit meshes need depth in it.
            PreferredDepthStencilFormat = DepthFormat.Depth24,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += OnHostKey;
        _input.Attach(Window, () => ClientBounds);
        Exiting += (_, _) => Shutdown();

        // A terminal's Ctrl+C or hang-up, or a session's SIGTERM, closes the app as its quit button does, settings saved.
        // (The app installs this first thing; here for a host started otherwise.)
        ShutdownSignals.Install();
    }

    public Letterbox Letterbox { get; private set; } = new(1f, 0, 0, 540, 960);

    /// <summary>The client area on the screen: as X has it after a mode change, which may not be what was asked.</summary>
    public Rectangle ClientBounds => _xBounds ?? Window.ClientBounds;

    public bool IsFullScreen => _graphics.IsFullScreen;

    /// <summary>Fullscreen as the player chose it in the app; the change happens at the next frame, as F11's does.</summary>
    public bool FullScreen
    {
        get => _graphics.IsFullScreen != _fullscreenWanted;
        set => _fullscreenWanted = value != _graphics.IsFullScreen;
    }

    public int Smoothing
    {
        get => _painter?.MultiSamples ?? 0;
        set
        {
            if (_painter is not null && FramePainter.MultiSamplesFromEnvironment is null)
            {
                _painter.MultiSamples = value is IDisplayOptions.AutoSmoothing or 0 or 2 or 4 or 8 ? value : IDisplayOptions.AutoSmoothing;
            }
        }
    }

    public Point BackBufferSize => new(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    public FrameStats Stats => _stats;

    public double StartupMs { get; private set; } = -1;

    public int? AutomationPort => _automation?.Port;

    public (string Scene, double Ms) LastOpen { get; private set; } = ("", -1);

    public (long Bytes, IReadOnlyList<string> Groups) HeldPictures => _atlas is null ? (0, []) : (_atlas.HeldBytes, _atlas.HeldGroups);

    private long _openAskedTicks;
    private double _openBuiltMs;
    private double _openPicturesMs;

    /// <summary>A scene opened: its pictures are made ready before its first frame, and the time to that frame is taken.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        _openBuiltMs = Stopwatch.GetElapsedTime(_engine.SceneAskedTicks).TotalMilliseconds;
        _atlas?.Show(scene.PictureGroups);
        _openPicturesMs = Stopwatch.GetElapsedTime(_engine.SceneAskedTicks).TotalMilliseconds - _openBuiltMs;
        _openAskedTicks = _engine.SceneAskedTicks;
        LastOpen = (scene.Name, -1);
    }

    public void CaptureNextFrame(string path, AutomationRequest request) => _captures.Add(path, request);

    public void Quit() => _engine?.Quit();

    protected override void Initialize()
    {
        // Start at the canvas size, scaled down when the screen is smaller.
        DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        System.Numerics.Vector2 canvas = _options.CanvasSize;
        float fit = MathF.Min(1f, MathF.Min((display.Width - 16) / canvas.X, (display.Height - 48) / canvas.Y));
        if (fit > 0.1f && fit < 1f)
        {
            _graphics.PreferredBackBufferWidth = (int)(canvas.X * fit);
            _graphics.PreferredBackBufferHeight = (int)(canvas.Y * fit);
        }

        _graphics.ApplyChanges();
        XErrors.Install();
        StartupTimeline.Mark("window open");
        _windowedSize = new Point(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
        base.Initialize();
    }

    protected override void LoadContent()
    {
        var clock = Stopwatch.StartNew();
        // The app's own failure to start comes first: the painting waits for it too.
        _engine = _setup.GetAwaiter().GetResult().Engine;
        _steps = new StepDriver(_engine);
        PaceToDisplay();
        (_engine.Audio as DesktopAudio)?.BeginOnThisThread();
        _benchPointer = _bench is null ? null : _options.BenchPointer?.Invoke(_engine);
        StartupTimeline.Mark("app ready");
        AtlasPages painted = _painting!.GetAwaiter().GetResult();
        long paintedMs = clock.ElapsedMilliseconds;
        _atlas = new PictureAtlas(GraphicsDevice, painted, _engine.Log, _engine.CurrentScene.PictureGroups);
        _engine.SceneLoaded += OnSceneLoaded;
        _fonts = new Fonts(_atlas, _engine.Log);
        _painter = new FramePainter(GraphicsDevice, _engine, _atlas, _fonts, _engine.Log);
        _engine.Services.Set<IDisplayOptions>(this);
        _engine.Log.Info($"atlas: {_atlas.PictureCount} pictures on {_atlas.PageCount} page(s), {_atlas.HeldBytes / 1048576.0:0.0} MB of them held; the glyphs' page {painted.PageWidth(painted.GlyphPage)}x{painted.PageHeights[painted.GlyphPage]} with {painted.UsedHeights[painted.GlyphPage]} rows taken; waited {paintedMs} ms for painting, {clock.ElapsedMilliseconds - paintedMs} ms to upload");

        // The painted pixels are on the GPU now (the atlas keeps what brings the other pages back).
        _painting = null;
        StartupTimeline.Mark("atlas uploaded");
        if (_options.AutomationPort is int port && _bench is null)
        {
            _automation = AutomationLink.TryStart(port, _engine, this, _engine.Log);
        }

        _lastFrameTicks = Stopwatch.GetTimestamp();
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    protected override void Update(GameTime gameTime)
    {
        long now = Stopwatch.GetTimestamp();
        if (_bench is null && StartupMs >= 0)
        {
            // Where v-sync holds frames back this sleeps for nothing; elsewhere it keeps to the display's rate.
            // (Not before the first frame is shown: nothing is there to pace yet.)
            TimeSpan sleep = StepDriver.SleepBefore(Stopwatch.GetElapsedTime(_lastFrameTicks, now).TotalSeconds, _steps.FramePeriod);
            if (sleep > TimeSpan.Zero)
            {
                Thread.Sleep(sleep);
                now = Stopwatch.GetTimestamp();
            }
        }

        MeasureFrame(now);
        if (_fullscreenWanted)
        {
            _fullscreenWanted = false;
            ToggleFullscreen();
        }
        else if (_sizeChecks > 0)
        {
            FollowRealWindowSize();
        }

        if (_bench is not null && _benchPointer is { } script)
        {
            // Only the script moves the pointer, also not in the clear-only frames between: a drag
            // of the bench is never let go (the real mouse, up, would drop the tile every block).
            if (_bench.DrawsScene)
            {
                (System.Numerics.Vector2 at, bool held) = script(_benchFrame++);
                _input.SampleCanvas(at, held);
            }
        }
        else
        {
            MouseState mouse = Mouse.GetState();
            if (IsActive && GlobalPointer.TryGet(out int gx, out int gy))
            {
                Rectangle client = ClientBounds;
                mouse = new MouseState(gx - client.X, gy - client.Y, mouse.ScrollWheelValue, mouse.LeftButton, mouse.MiddleButton, mouse.RightButton, mouse.XButton1, mouse.XButton2);
            }

            _input.Sample(mouse, Letterbox, IsActive);
        }

        if (_bench is not null)
        {
            if (_bench.DrawsScene)
            {
                _engine.Step(_engine.Clock.FixedStep);
            }
        }
        else
        {
            _automation?.Serve();
            _steps.Run(gameTime.ElapsedGameTime.TotalSeconds);
            if (_engine.Audio is DesktopAudio audio)
            {
                audio.Pump();
                if (_stats.TotalFrames % 120 == 0)
                {
                    audio.Collect();
                }
            }
        }

        if (_engine.QuitRequested || ShutdownSignals.Requested || XErrors.WindowGone)
        {
            if (XErrors.WindowGone && !_shutDown)
            {
                _engine.Log.Info("the window was destroyed from outside; closing");
            }

            Exit();
        }

        base.Update(gameTime);
        if (!WantsDrawing(now))
        {
            // Nothing on screen changed: no drawing and no presenting until something does.
            _drawCalls = 0;
            _bench?.Note(false, false, 0);
            SuppressDraw();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice device = GraphicsDevice;
        PresentationParameters pp = device.PresentationParameters;
        bool showAll = _showAll || Stopwatch.GetElapsedTime(_lastShownTicks).TotalSeconds >= RepresentSeconds;
        _showAll = false;
        _lastShownTicks = Stopwatch.GetTimestamp();
        _stats.CountDrawn();
        if (_bench is { DrawsScene: false })
        {
            _swap = true;
            Letterbox = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight, _engine.ScreenSize);
            device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
            device.Clear(Colors.Opaque(_engine.CurrentScene.MainCamera?.Background ?? DefaultBackground));
            _drawCalls = (int)device.Metrics.DrawCount;
            base.Draw(gameTime);
            return;
        }

        FramePainter painter = _painter!;
        if (painter.PresentsItself && Stopwatch.GetElapsedTime(_lastSwapTicks).TotalSeconds > SwapSeconds)
        {
            // Now and then a real swap, which also lets the device finish its own per-frame chores.
            _swap = true;
        }

        if (pp.BackBufferWidth != _shownSize.X || pp.BackBufferHeight != _shownSize.Y)
        {
            // A new or resized window: the driver sizes its buffers anew at a swap, so swap a few
            // frames before showing rectangles of a buffer that may not have its new size yet.
            _shownSize = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
            _swapFrames = 3;
        }

        if (SubBufferPresent.TakeFailure())
        {
            _swapFrames = SwapsToMeasure;
        }

        if (_swapFrames > 0)
        {
            _swapFrames--;
            _swap = true;
        }


        Letterbox = painter.Draw(pp.BackBufferWidth, pp.BackBufferHeight, _overlay ? _drawOverlay : null);
        _drawCalls = painter.DrawCalls;
        _stats.NotePainted(painter.LastWasWhole, painter.LastMoved);
        if (showAll && painter.ShowsByRectangles)
        {
            painter.ShowAgain(pp.BackBufferWidth, pp.BackBufferHeight);
        }

        _bench?.Note(true, painter.LastWasWhole, painter.LastRedrawnPixels);
        if (_captures.Waiting)
        {
            _captures.Take(device);
            if (_captures.WantsWhole)
            {
                // The same frame, nothing stepped in between, drawn whole and shown the plain way: what
                // a partial redraw shown by the quick copy must equal.
                painter.RedrawWhole(plainly: true);
                painter.Draw(pp.BackBufferWidth, pp.BackBufferHeight, _overlay ? _drawOverlay : null);
                _captures.TakeWhole(device);
            }
        }

        base.Draw(gameTime);
    }

    /// <summary>Whether this frame is drawn: something changed, a capture waits, or the picture is due again.</summary>
    private bool WantsDrawing(long now)
    {
        if (_overlay || _captures.Waiting || _painter is null || _bench is { DrawsScene: false })
        {
            return true;
        }

        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        if (_bench is not null)
        {
            // Measured as the app runs: a frame in which nothing changed is not drawn.
            return _painter.Pending(pp.BackBufferWidth, pp.BackBufferHeight);
        }

        if (IsActive != _wasActive)
        {
            // Focus moved (the window may have been covered): show the picture again.
            _wasActive = IsActive;
            _showAll = true;
            return true;
        }

        return _painter.Pending(pp.BackBufferWidth, pp.BackBufferHeight)
            || Stopwatch.GetElapsedTime(_lastShownTicks, now).TotalSeconds >= RepresentSeconds;
    }

    protected override void EndDraw()
    {
        if (_painter is { ShowsByRectangles: true } painter && !_swap && _bench is not { DrawsScene: false })
        {
            painter.Present(GraphicsDevice.PresentationParameters.BackBufferHeight);
        }
        else
        {
            long swapStart = Stopwatch.GetTimestamp();
            base.EndDraw();
            NoteSwap(Stopwatch.GetElapsedTime(swapStart).TotalMilliseconds);
            _painter?.Swapped();
            _swap = false;
            _lastSwapTicks = Stopwatch.GetTimestamp();
        }

        if (_openAskedTicks != 0)
        {
            LastOpen = (LastOpen.Scene, Stopwatch.GetElapsedTime(_openAskedTicks).TotalMilliseconds);
            _openAskedTicks = 0;
            _engine.Log.Info($"scene {LastOpen.Scene} shown {LastOpen.Ms:0.0} ms after it was asked for (built after {_openBuiltMs:0.0} ms, its pictures ready {_openPicturesMs:0.0} ms later)");
        }

        if (StartupMs < 0)
        {
            StartupMs = ProcessMemory.SinceStartMs();
            StartupTimeline.Mark("first frame");
            _engine.Log.Info($"first frame after {StartupMs:0} ms ({StartupTimeline.Summary()})");
            if (_options.StartupProbe)
            {
                // The managed share of memory: what the collector holds, and what it has taken from the system.
                GCMemoryInfo gc = GC.GetGCMemoryInfo();
                var inv = System.Globalization.CultureInfo.InvariantCulture;
                _options.Output.WriteLine($"{{\"startup_ms\":{StartupMs.ToString("0.0", inv)},\"peak_rss_mb\":{ProcessMemory.PeakRssMb().ToString("0.0", inv)},"
                    + $"\"managed_mb\":{(GC.GetTotalMemory(false) / 1048576.0).ToString("0.0", inv)},\"managed_committed_mb\":{(gc.TotalCommittedBytes / 1048576.0).ToString("0.0", inv)}}}");
                Exit();
            }
        }
    }

    /// <summary>
    /// The first swaps tell whether v-sync holds frames back here (a swap then waits for the display);
    /// where it does, frames keep being swapped rather than shown by rectangles.
    /// </summary>
    private void NoteSwap(double ms)
    {
        if (_swapsTimed >= SwapsToMeasure || _painter is null || _bench is not null)
        {
            return;
        }

        _swapMs += ms;
        if (++_swapsTimed == SwapsToMeasure && _swapMs / SwapsToMeasure > VsyncSwapMs)
        {
            _painter.AllowRectangles = false;
            _engine.Log.Info($"swaps wait for the display ({_swapMs / SwapsToMeasure:0.0} ms): frames are swapped, not shown by rectangles");
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Shutdown();
            _painter?.Dispose();
            _fonts?.Dispose();
            _atlas?.Dispose();
            (_engine?.Audio as IDisposable)?.Dispose();
        }

        base.Dispose(disposing);
    }

    private void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;

        _automation?.Dispose();
        if (_engine is null)
        {
            // Closed before the app was put together: its setup closes what it opened.
            return;
        }

        try
        {
            // Flushing also retries the values earlier writes could not save (a disk that was full).
            bool saved = _engine.Store.Flush();

            // Events a full disk refused are held until now too.
            if (!_engine.Analytics.Flush())
            {
                _engine.Log.Warn("closing; some analytics events could not be written");
            }

            _engine.Log.Info(saved ? "closing; settings saved" : $"closing; settings not saved: {_engine.Store.NotSavedReason}");
            if (_fonts is not null && _atlas is not null)
            {
                _engine.Log.Info($"the glyph page's rows taken: {_fonts.RowsTaken} of {_atlas.FontPage.Height}");
            }
        }
        catch (Exception e)
        {
            _engine.Log.Error($"settings could not be saved on exit: {e.Message}");
        }
    }

    private void MeasureFrame(long now)
    {
        double ms = Stopwatch.GetElapsedTime(_lastFrameTicks, now).TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long bytes = allocated - _lastAllocated;
        _lastFrameTicks = now;
        _lastAllocated = allocated;
        _stats.Add(ms, bytes, _drawCalls);
        if (_bench is not null && _stats.TotalFrames > 1)
        {
            _bench.Record(ms, bytes, _drawCalls);
            if (_bench.Done)
            {
                _options.Output.WriteLine(_bench.ResultLine(ProcessMemory.PeakRssMb()));
                _options.Output.Flush();
                _engine.Quit();
            }
        }
    }

    private void DrawOverlay(QuadBatch batch)
    {
        StringBuilder t = _overlayText;
        t.Clear();
        t.Append("fps ").Append(Math.Round(_stats.Fps, 1))
            .Append("  frame ").Append(Math.Round(_stats.MeanMs, 2)).Append(" ms")
            .Append("  draws ").Append(_stats.LastDrawCalls)
            .Append("  alloc ").Append((long)_stats.MeanAllocatedBytes).Append(" B");
        UiDrawer ui = _painter!.Ui;
        ui.FillRect(new RectF(0, 0, _engine.ScreenSize.X, 26), new Rgba(0, 0, 0, 170), batch);
        ui.DrawLine(t, 6, 3, 16, new Rgba(140, 255, 160), batch);
    }

    private void OnHostKey(object? sender, InputKeyEventArgs e)
    {
        KeyboardState keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(XnaKeys.LeftAlt) || keys.IsKeyDown(XnaKeys.RightAlt);
        if (e.Key == XnaKeys.F11 || (e.Key == XnaKeys.Enter && alt))
        {
            _fullscreenWanted = true;
        }
        else if (e.Key == XnaKeys.F3)
        {
            _overlay = !_overlay;
        }
    }

    private void ToggleFullscreen()
    {
        if (!_graphics.IsFullScreen)
        {
            _windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = display.Width;
            _graphics.PreferredBackBufferHeight = display.Height;
            _graphics.IsFullScreen = true;
        }
        else
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }

        _resizing = true;
        _graphics.ApplyChanges();
        _resizing = false;
        PaceToDisplay();

        // The window manager (if any) grants the new size a little later, or never: follow what X says.
        _sizeChecks = SizeCheckFrames;
        Rectangle? real = NativeWindowBounds.Get(Window.Handle);
        _xBounds = _graphics.IsFullScreen ? real : null;
        _engine.Log.Info($"fullscreen {(_graphics.IsFullScreen ? "on" : "off")}: asked {_graphics.PreferredBackBufferWidth}x{_graphics.PreferredBackBufferHeight}, the window library says {Window.ClientBounds}, X says {real?.ToString() ?? "nothing"}");
    }

    /// <summary>Sizes the back buffer to the window X really has, when a mode change was not granted as asked.</summary>
    private void FollowRealWindowSize()
    {
        _sizeChecks--;
        if (NativeWindowBounds.Get(Window.Handle) is not { Width: > 0, Height: > 0 } real)
        {
            return;
        }

        _xBounds = _graphics.IsFullScreen ? real : null;

        if (real.Width != _graphics.PreferredBackBufferWidth || real.Height != _graphics.PreferredBackBufferHeight)
        {
            _engine.Log.Info($"the window is {real.Width}x{real.Height}, not the {_graphics.PreferredBackBufferWidth}x{_graphics.PreferredBackBufferHeight} asked: the back buffer follows it");
            _resizing = true;
            _graphics.PreferredBackBufferWidth = real.Width;
            _graphics.PreferredBackBufferHeight = real.Height;
            _graphics.ApplyChanges();
            _resizing = false;
        }
    }

    /// <summary>Frames are paced to the refresh of the display the window is on (it may have moved to another).</summary>
    private void PaceToDisplay()
    {
        double hz = DisplayRefresh.Of(Window.Handle);
        if (Math.Abs((1.0 / hz) - _steps.FramePeriod) > 1e-6)
        {
            _steps.FramePeriod = 1.0 / hz;
            _engine.Log.Info($"frames paced to the display's {hz:0} a second");
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing || _graphics.IsFullScreen)
        {
            return;
        }

        Rectangle client = Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0)
        {
            return;
        }

        if (client.Width != _graphics.PreferredBackBufferWidth || client.Height != _graphics.PreferredBackBufferHeight)
        {
            _resizing = true;
            _graphics.PreferredBackBufferWidth = client.Width;
            _graphics.PreferredBackBufferHeight = client.Height;
            _graphics.ApplyChanges();
            _resizing = false;
        }

        if (_steps is not null)
        {
            PaceToDisplay();
        }
    }
}
