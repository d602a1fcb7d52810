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
using Quartet.Platform.UI;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Quartet.Platform.Desktop;

/// <summary>
/// The desktop window: runs the engine at its fixed logical step, draws the current scene and its
/// UI letterboxed into the window, feeds mouse and keyboard in, and serves the automation channel.
/// </summary>
public sealed class DesktopHost : Game, IAutomationHost
{
    private const int MaxStepsPerFrame = 5;
    private const double SnapSeconds = 0.0005;

    // Where v-sync does not hold frames back (virtual screens), frames are capped here instead.
    private const double MinFrameSeconds = 1.0 / 240.0;

    private static readonly Rgba DefaultBackground = new(30, 34, 48);

    private readonly Engine _engine;
    private readonly DesktopInput _input;
    private readonly DesktopHostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly RendererOrder _order = new();
    private readonly FrameStats _stats = new();
    private readonly List<(string Path, AutomationRequest Request)> _captures = new();
    private readonly StringBuilder _overlayText = new(128);
    private readonly BenchRecorder? _bench;
    private readonly Task<AtlasPages> _painting;
    private PictureAtlas? _atlas;
    private Fonts? _fonts;
    private QuadBatch? _batch;
    private WorldDrawer? _world;
    private LitMeshPass? _lit;
    private SolidPass? _solids;
    private UiDrawer? _ui;
    private RenderTarget2D? _stillTarget;
    private SpriteBatch? _blit;
    private ulong _lastSignature;
    private ulong _stillSignature;
    private bool _stillValid;
    private AutomationServer? _automation;
    private AutomationCommands? _commands;
    private double _accumulator;
    private long _lastFrameTicks;
    private long _lastAllocated;
    private int _drawCalls;
    private bool _overlay;
    private bool _fullscreenWanted;
    private bool _resizing;
    private bool _shutDown;
    private volatile bool _signalled;
    private readonly PosixSignalRegistration[] _signals = [];
    private Point _windowedSize = new(540, 960);

    public DesktopHost(Engine engine, DesktopInput input, DesktopHostOptions options)
    {
        _engine = engine;
        _input = input;
        _options = options;
        // The pictures are painted while the window and graphics device come up.
        _painting = Task.Run(() => AtlasPages.Paint(engine.Pictures, engine.Log));
        bool bench = options.BenchFrames > 0;
        if (bench)
        {
            _bench = new BenchRecorder(options.BenchScene, options.BenchFrames);
        }

        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = (int)engine.ScreenSize.X,
            PreferredBackBufferHeight = (int)engine.ScreenSize.Y,
            SynchronizeWithVerticalRetrace = !bench,
            HardwareModeSwitch = false,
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
        _input.Attach(Window);
        Exiting += (_, _) => Shutdown();

        // A terminal's Ctrl+C or a session's SIGTERM closes the app as its quit button does, settings saved.
        _signals =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    public Letterbox Letterbox { get; private set; } = new(1f, 0, 0, 540, 960);

    public Rectangle ClientBounds => Window.ClientBounds;

    public FrameStats Stats => _stats;

    public double StartupMs { get; private set; } = -1;

    public int? AutomationPort => _automation?.Port;

    public void CaptureNextFrame(string path, AutomationRequest request) => _captures.Add((path, request));

    public void Quit() => _engine.Quit();

    protected override void Initialize()
    {
        // Start at the canvas size, scaled down when the screen is smaller.
        DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        float fit = MathF.Min(1f, MathF.Min((display.Width - 16) / _engine.ScreenSize.X, (display.Height - 48) / _engine.ScreenSize.Y));
        if (fit > 0.1f && fit < 1f)
        {
            _graphics.PreferredBackBufferWidth = (int)(_engine.ScreenSize.X * fit);
            _graphics.PreferredBackBufferHeight = (int)(_engine.ScreenSize.Y * fit);
        }

        _graphics.ApplyChanges();
        _windowedSize = new Point(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
        base.Initialize();
    }

    protected override void LoadContent()
    {
        var clock = Stopwatch.StartNew();
        AtlasPages painted = _painting.GetAwaiter().GetResult();
        long paintedMs = clock.ElapsedMilliseconds;
        _atlas = new PictureAtlas(GraphicsDevice, painted, _engine.Log);
        _fonts = new Fonts(_atlas, _engine.Log);
        _batch = new QuadBatch(GraphicsDevice);
        _world = new WorldDrawer(_atlas, _engine.Log);
        _lit = new LitMeshPass(GraphicsDevice);
        _solids = new SolidPass(GraphicsDevice, _atlas);
        _ui = new UiDrawer(_atlas, _fonts, _engine.Log);
        _engine.Log.Info($"atlas: {_atlas.PictureCount} pictures on {_atlas.PageCount} page(s) of {_atlas.PageSize} px; waited {paintedMs} ms for painting, {clock.ElapsedMilliseconds - paintedMs} ms to upload");
        if (_options.AutomationPort is int port && _bench is null)
        {
            _automation = AutomationServer.TryStart(port, _engine.Log);
            if (_automation is not null)
            {
                _commands = new AutomationCommands(_engine, this);
            }
        }

        _lastFrameTicks = Stopwatch.GetTimestamp();
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    protected override void Update(GameTime gameTime)
    {
        long now = Stopwatch.GetTimestamp();
        if (_bench is null && _graphics.SynchronizeWithVerticalRetrace)
        {
            double since = Stopwatch.GetElapsedTime(_lastFrameTicks, now).TotalSeconds;
            if (since < MinFrameSeconds)
            {
                Thread.Sleep(TimeSpan.FromSeconds(MinFrameSeconds - since));
                now = Stopwatch.GetTimestamp();
            }
        }

        MeasureFrame(now);
        if (_fullscreenWanted)
        {
            _fullscreenWanted = false;
            ToggleFullscreen();
        }

        MouseState mouse = Mouse.GetState();
        if (IsActive && GlobalPointer.TryGet(out int gx, out int gy))
        {
            Rectangle client = Window.ClientBounds;
            mouse = new MouseState(gx - client.X, gy - client.Y, mouse.ScrollWheelValue, mouse.LeftButton, mouse.MiddleButton, mouse.RightButton, mouse.XButton1, mouse.XButton2);
        }

        _input.Sample(mouse, Letterbox, IsActive);
        if (_bench is not null)
        {
            if (_bench.DrawsScene)
            {
                _engine.Step(_engine.Clock.FixedStep);
            }
        }
        else
        {
            ServeAutomation();
            RunSteps(gameTime.ElapsedGameTime.TotalSeconds);
            if (_engine.Audio is DesktopAudio audio)
            {
                audio.Pump();
                if (_stats.TotalFrames % 120 == 0)
                {
                    audio.Collect();
                }
            }
        }

        if (_engine.QuitRequested || _signalled)
        {
            Exit();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice device = GraphicsDevice;
        PresentationParameters pp = device.PresentationParameters;
        Letterbox = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight, _engine.ScreenSize);
        Scene scene = _engine.CurrentScene;
        Camera? camera = scene.MainCamera;
        Rgba background = camera?.Background ?? DefaultBackground;
        device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        if (_bench is { DrawsScene: false })
        {
            device.Clear(Colors.Opaque(background));
            _drawCalls = (int)device.Metrics.DrawCount;
            base.Draw(gameTime);
            return;
        }

        Letterbox lb = Letterbox;
        _order.Update(scene);
        IReadOnlyList<UiElement> ordered = _engine.Ui.Ordered(scene);
        bool still = UseStillFrames && !_overlay;
        ulong signature = still ? FrameSignature.Of(scene, camera, _order, ordered, pp.BackBufferWidth, pp.BackBufferHeight, lb.Scale) : 0;
        if (still && _stillValid && signature == _stillSignature && _stillTarget is { } kept && kept.Width == pp.BackBufferWidth && kept.Height == pp.BackBufferHeight)
        {
            // Nothing on screen changed since the kept picture was drawn: show it again.
            ShowStill(device, kept);
            _drawCalls = 1;
            FinishDraw(device, gameTime);
            return;
        }

        // A second frame in a row with the same fingerprint is drawn into the kept picture, to be reused.
        bool record = still && signature == _lastSignature;
        _lastSignature = signature;
        if (record)
        {
            device.SetRenderTarget(StillTarget(device, pp.BackBufferWidth, pp.BackBufferHeight));
        }

        bool bars = lb.Width != pp.BackBufferWidth || lb.Height != pp.BackBufferHeight;
        device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, Colors.Opaque(bars ? Colors.Darken(background, 0.55f) : background), 1f, 0);
        device.Viewport = new Viewport(lb.OffsetX, lb.OffsetY, lb.Width, lb.Height);
        QuadBatch batch = _batch!;
        batch.Begin(device.Viewport);
        _ui!.BeginFrame(scene, lb.Scale);
        if (bars)
        {
            // A clear would also paint the bars; the canvas gets its colour as the first quad instead.
            _ui.FillRect(new RectF(0, 0, _engine.ScreenSize.X, _engine.ScreenSize.Y), background.WithAlpha(255), batch);
        }

        int litCalls = 0;
        if (camera is not null)
        {
            if (camera.BackgroundPicture is { } picture)
            {
                _ui.Backdrop(picture, _engine.ScreenSize, batch);
            }

            litCalls = _lit!.Draw(_order, camera, batch);
            litCalls += _solids!.Draw(_order, camera, batch);
            var projector = new ScreenProjector(camera.ViewProjection, lb.Width, lb.Height);
            _world!.Draw(_order, batch, projector);
        }

        _ui.Draw(ordered, batch, _engine.ScreenSize);
        if (_overlay)
        {
            DrawOverlay(batch);
        }

        batch.Flush();
        _drawCalls = batch.DrawCalls + litCalls;
        if (record)
        {
            device.SetRenderTarget(null);
            device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
            ShowStill(device, _stillTarget!);
            _stillSignature = signature;
            _stillValid = true;
            _drawCalls++;
        }

        FinishDraw(device, gameTime);
    }

    /// <summary>Keeping still frames can be switched off (QUARTET_STILL_FRAMES=0) to compare.</summary>
    private static bool UseStillFrames { get; } = Environment.GetEnvironmentVariable("QUARTET_STILL_FRAMES") != "0";

    private void FinishDraw(GraphicsDevice device, GameTime gameTime)
    {
        if (_captures.Count > 0)
        {
            Capture(device);
        }

        base.Draw(gameTime);
    }

    private RenderTarget2D StillTarget(GraphicsDevice device, int width, int height)
    {
        if (_stillTarget is null || _stillTarget.Width != width || _stillTarget.Height != height)
        {
            _stillTarget?.Dispose();
            _stillTarget = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24);
            _stillValid = false;
        }

        return _stillTarget;
    }

    private void ShowStill(GraphicsDevice device, RenderTarget2D picture)
    {
        _blit ??= new SpriteBatch(device);
        _blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(picture, Vector2.Zero, Color.White);
        _blit.End();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (StartupMs < 0)
        {
            StartupMs = ProcessMemory.SinceStartMs();
            _engine.Log.Info($"first frame after {StartupMs:0} ms");
            if (_options.StartupProbe)
            {
                _options.Output.WriteLine($"{{\"startup_ms\":{StartupMs.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)},\"peak_rss_mb\":{ProcessMemory.PeakRssMb().ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)}}}");
                Exit();
            }
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Shutdown();
            _batch?.Dispose();
            _stillTarget?.Dispose();
            _blit?.Dispose();
            _lit?.Dispose();
            _solids?.Dispose();
            _fonts?.Dispose();
            _atlas?.Dispose();
            (_engine.Audio as IDisposable)?.Dispose();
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
        foreach (PosixSignalRegistration s in _signals)
        {
            s.Dispose();
        }

        _automation?.Dispose();
        try
        {
            _engine.Store.Flush();
            _engine.Log.Info("closing; settings saved");
        }
        catch (Exception e)
        {
            _engine.Log.Error($"settings could not be saved on exit: {e.Message}");
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Handled here: the game loop ends at its next frame instead of the process being cut off.
        context.Cancel = true;
        _signalled = true;
    }

    private void RunSteps(double elapsedSeconds)
    {
        // A v-synced frame lasts one step give or take timer noise; counting it as exactly one step
        // keeps the noise from giving some frames two steps and the next none (visible judder).
        double step0 = _engine.Clock.FixedStep;
        if (Math.Abs(elapsedSeconds - step0) < SnapSeconds)
        {
            elapsedSeconds = step0;
        }

        _accumulator += elapsedSeconds;
        int steps = 0;
        while (true)
        {
            float step = Math.Max(_engine.Clock.FixedStep, 1e-3f);
            if (_accumulator < step)
            {
                break;
            }

            if (steps == MaxStepsPerFrame)
            {
                // Too far behind (a stall, a dragged window): drop the backlog instead of racing.
                _accumulator = 0;
                break;
            }

            _engine.Step(step);
            _accumulator -= step;
            steps++;
            if (_engine.QuitRequested)
            {
                break;
            }
        }
    }

    private void ServeAutomation()
    {
        if (_automation is null || _commands is null)
        {
            return;
        }

        while (_automation.TryDequeue(out AutomationRequest request))
        {
            _commands.Serve(request);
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
        _ui!.FillRect(new RectF(0, 0, _engine.ScreenSize.X, 26), new Rgba(0, 0, 0, 170), batch);
        _ui.DrawLine(t, 6, 3, 16, new Rgba(140, 255, 160), batch);
    }

    private void Capture(GraphicsDevice device)
    {
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        byte[] pixels = new byte[w * h * 4];
        device.GetBackBufferData(pixels);
        foreach ((string path, AutomationRequest request) in _captures)
        {
            try
            {
                using (FileStream file = File.Create(path))
                {
                    PngWriter.Write(file, pixels, w, h);
                }

                request.Answer(AutomationCommands.Ok(j =>
                {
                    j.WriteString("path", path);
                    j.WriteNumber("width", w);
                    j.WriteNumber("height", h);
                }));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                request.Answer(AutomationCommands.Error($"screenshot could not be written: {e.Message}"));
            }
        }

        _captures.Clear();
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
    }
}
