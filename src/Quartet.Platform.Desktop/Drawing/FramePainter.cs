using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quartet.Platform.Cameras;
using Quartet.Platform.Drawing;
using Quartet.Platform.Logging;
using Quartet.Platform.Scenes;
using Quartet.Platform.Services;
using Quartet.Platform.UI;

namespace Quartet.Platform.Desktop.Drawing;

/// <summary>
/// Draws the current scene into a kept picture and shows that picture. Only the areas where
/// something changed are painted again (with everything that overlaps them, in order); a frame in
/// which nothing changed is not drawn at all.
/// </summary>
public sealed class FramePainter : IDisposable
{
    private static readonly Rgba DefaultBackground = new(30, 34, 48);

    // Copies of a new kept picture that may differ from it before the copy is given up.
    private const int CopyMissesAllowed = 5;

    // A new window's buffer may not have its size for its first frames: those are drawn, and the
    // copy is tried and checked after them (which also keeps the read-back out of the first frame).
    private const int PlainShowsFirst = 2;

    private readonly Engine _engine;
    private readonly GraphicsDevice _device;
    private readonly PictureAtlas _atlas;
    private readonly QuadBatch _batch;
    private readonly WorldDrawer _world;
    private readonly LitMeshPass _lit;
    private readonly SolidPass _solids;
    private readonly UiDrawer _ui;
    private readonly RendererOrder _order = new();
    private readonly FrameChanges _changes = new();
    private readonly Rectangle[] _scissors = new Rectangle[FrameChanges.MaxAreas];
    private readonly SpriteBatch _blit;
    private readonly SubBufferPresent? _direct;
    private readonly ILog _log;
    private FramebufferBlit? _copy;
    private int _keptFramebuffer;
    private bool _copyChecked;
    private int _copyMisses;
    private int _keptShows;
    private bool _copyTrusted;
    private bool _plainShowNext;
    private readonly List<Rectangle> _toShow = new(FrameChanges.MaxAreas + 1);
    private RenderTarget2D? _kept;
    private int _keptSamples;
    private bool _wholeNext = true;
    private bool _backKept;
    private int _smoothing;
    private RenderTarget2D? _scratch;
    private int _scratchFramebuffer;
    private bool _shiftFailed;
    private readonly PixelBounds[] _everything = new PixelBounds[1];

    public FramePainter(GraphicsDevice device, Engine engine, PictureAtlas atlas, Fonts fonts, ILog log)
    {
        _device = device;
        _engine = engine;
        _atlas = atlas;
        _batch = new QuadBatch(device);
        _world = new WorldDrawer(atlas, log);
        _lit = new LitMeshPass(device);
        _solids = new SolidPass(device, atlas, log);
        _ui = new UiDrawer(atlas, fonts, log);
        _blit = new SpriteBatch(device);
        _log = log;
        _copy = FramebufferBlit.TryCreate(log);
        _direct = SubBufferPresent.TryCreate(log);
        string renderer = GlRenderer.Read();
        SoftwareRenderer = GlRenderer.IsSoftware(renderer);
        MultiSamples = MultiSamplesFromEnvironment ?? IDisplayOptions.AutoSmoothing;
        log.Info($"GL renderer: {(renderer.Length > 0 ? renderer : "unknown")}");
        log.Info(_direct is null ? "frames are kept in a picture of their own and copied to the window" : "frames are kept in the back buffer and shown by the rectangles that changed");
    }

    /// <summary>
    /// Whether frames can be shown by <see cref="Present"/> (the back buffer keeps the picture)
    /// rather than by swapping buffers.
    /// </summary>
    public bool PresentsItself => _direct is not null;

    /// <summary>
    /// Whether the last frame was drawn into the back buffer to be shown by <see cref="Present"/>.
    /// Frames with a 3D pass are drawn into a kept picture of their own instead (multisampled
    /// where the device can), copied to the back buffer and swapped.
    /// </summary>
    public bool ShowsByRectangles { get; private set; }

    /// <summary>
    /// Whether frames may be shown by rectangles at all. Off where v-sync holds swaps back: showing
    /// rectangles is not synchronised with the display and could tear, and such a display's device
    /// copies the kept picture cheaply anyway.
    /// </summary>
    public bool AllowRectangles { get; set; } = true;

    /// <summary>Tells the painter the buffers were swapped: the back buffer no longer holds the last frame.</summary>
    public void Swapped() => _backKept = false;

    /// <summary>Partial redraws can be switched off (QUARTET_PARTIAL=0) to compare against whole ones.</summary>
    public bool PartialRedraws { get; set; } = Environment.GetEnvironmentVariable("QUARTET_PARTIAL") != "0";

    /// <summary>Unchanged frames are drawn again whole when off (QUARTET_STILL_FRAMES=0), as a yardstick.</summary>
    public bool SkipStillFrames { get; set; } = Environment.GetEnvironmentVariable("QUARTET_STILL_FRAMES") != "0";

    public UiDrawer Ui => _ui;

    public int DrawCalls { get; private set; }

    /// <summary>Whether the last frame was redrawn whole.</summary>
    public bool LastWasWhole { get; private set; }

    /// <summary>Whether the last frame moved part of the kept picture (a scrolled view) rather than painting it.</summary>
    public bool LastMoved { get; private set; }

    /// <summary>Canvas pixels painted again in the last frame.</summary>
    public long LastRedrawnPixels { get; private set; }

    /// <summary>
    /// The next frame is drawn whole (a capture that asks for it, a lost picture); with
    /// <paramref name="plainly"/> it is a reference for the frame just drawn: shown the plain way, by
    /// drawing the kept picture, and with no pictures made in between (those wait a frame more).
    /// </summary>
    public void RedrawWhole(bool plainly = false)
    {
        _wholeNext = true;
        _plainShowNext = plainly;
    }

    /// <summary>Whether anything on screen changed since the last drawn frame.</summary>
    public bool Pending(int width, int height)
    {
        if (_wholeNext || !SkipStillFrames)
        {
            return true;
        }

        Scene scene = _engine.CurrentScene;
        _order.Update(scene);
        IReadOnlyList<UiElement> ordered = _engine.Ui.Ordered(scene);
        int cover = _ui.FirstVisible(ordered, _engine.ScreenSize);
        float scale = Letterbox.Fit(width, height, _engine.ScreenSize).Scale;
        _engine.Ui.PixelScale = scale;
        return _changes.Pending(scene, scene.MainCamera, _order, ordered, width, height, Math.Max(0, cover), cover >= 0, scale);
    }

    /// <summary>Draws what changed into the kept picture and shows it in the back buffer; returns the letterbox used.</summary>
    public Letterbox Draw(int width, int height, Action<QuadBatch>? overlay)
    {
        Letterbox lb = Letterbox.Fit(width, height, _engine.ScreenSize);
        _engine.Ui.PixelScale = lb.Scale;

        // Pictures the 3D pieces asked for are made now, outside the frame, which is then drawn whole.
        // Not before a reference frame: it must show what the frame just drawn showed.
        if (!_plainShowNext)
        {
            _wholeNext |= _solids.MakeWaiting();
        }

        Scene scene = _engine.CurrentScene;
        Camera? camera = scene.MainCamera;
        Rgba background = camera?.Background ?? DefaultBackground;
        _order.Update(scene);
        IReadOnlyList<UiElement> ordered = _engine.Ui.Ordered(scene);
        int cover = _ui.FirstVisible(ordered, _engine.ScreenSize);
        bool worldHidden = cover >= 0;
        bool lit = camera is not null && !worldHidden && (LitMeshPass.Any(_order) || (!_solids.Flat && SolidPass.Any(_order)));

        bool direct = _direct is not null && AllowRectangles && !lit;
        if (direct != ShowsByRectangles || (direct && !_backKept))
        {
            // Changing where frames are kept, or a back buffer that was swapped: nothing to build on.
            _wholeNext = true;
        }

        ShowsByRectangles = direct;
        RenderTarget2D? kept = direct ? null : Kept(width, height, lit);
        bool whole = _wholeNext || !PartialRedraws || !SkipStillFrames || overlay is not null;
        _wholeNext = false;
        // Moving part of the picture needs the framebuffer copy and a kept picture of one sample a
        // pixel. Not in the back buffer: moved there, a pixel or two was seen to differ from the
        // frame drawn whole.
        bool mayShift = _copy is not null && !_shiftFailed && kept is not null && _keptSamples == 0;
        _changes.BeginFrame(scene, camera, width, height, Math.Max(0, cover), worldHidden, whole, lb.Scale, mayShift);
        _device.SetRenderTarget(kept);
        _keptFramebuffer = kept is not null && _copy is not null ? _copy.BoundFramebuffer() : 0;
        bool bars = lb.Width != width || lb.Height != height;
        if (_changes.Whole && bars)
        {
            _device.Viewport = new Viewport(0, 0, width, height);
            _device.Clear(ClearOptions.Target, Colors.Opaque(Colors.Darken(background, 0.55f)), 1f, 0);
        }

        _device.Viewport = new Viewport(lb.OffsetX, lb.OffsetY, lb.Width, lb.Height);
        QuadBatch batch = _batch;
        batch.Begin(_device.Viewport, record: true);
        _ui.BeginFrame(scene, lb.Scale);
        var canvas = new RectF(0, 0, _engine.ScreenSize.X, _engine.ScreenSize.Y);
        string? backdrop = worldHidden ? null : camera?.BackgroundPicture;
        if (!worldHidden && (backdrop is null || !_atlas.IsOpaque(backdrop)))
        {
            // The canvas colour, painted rather than cleared, so it obeys the areas being redrawn.
            batch.SetOpaque(true);
            _ui.FillRect(canvas, background.WithAlpha(255), batch);
            batch.SetOpaque(false);
        }

        if (camera is not null && !worldHidden)
        {
            if (backdrop is not null)
            {
                _ui.Backdrop(backdrop, _engine.ScreenSize, batch);
            }

            _lit.Draw(_order, camera, batch);
            var projector = new ScreenProjector(camera.ViewProjection, lb.Width, lb.Height);
            _solids.Draw(_order, camera, batch, projector);
            _world.Draw(_order, batch, projector, _changes, _solids);
        }

        _ui.Draw(ordered, batch, _engine.ScreenSize, Math.Max(0, cover), _changes);
        overlay?.Invoke(batch);
        _changes.EndFrame(batch.DrewWhole, lb.Width, lb.Height);
        ReadOnlySpan<PixelBounds> areas = _changes.Areas;
        PixelBounds shifted = _changes.ShiftArea;
        bool wholeFrame = _changes.Whole;
        if (!shifted.IsEmpty && !Shift(kept!, shifted, _changes.ShiftRows, lb))
        {
            // Nothing is known of what the failed copy left: everything is painted.
            _log.Warn("moving part of the kept picture failed; scrolled views are painted again from now on");
            _shiftFailed = true;
            wholeFrame = true;
            _everything[0] = new PixelBounds(0, 0, lb.Width, lb.Height);
            areas = _everything;
        }

        LastRedrawnPixels = 0;
        for (int i = 0; i < areas.Length; i++)
        {
            PixelBounds a = areas[i];
            LastRedrawnPixels += a.Area;
            _scissors[i] = new Rectangle(a.X0 + lb.OffsetX, a.Y0 + lb.OffsetY, a.Width, a.Height);
        }

        batch.End(_scissors.AsSpan(0, areas.Length));
        LastWasWhole = wholeFrame;
        LastMoved = !wholeFrame && !shifted.IsEmpty;
        if (kept is not null)
        {
            DrawCalls = batch.DrawCalls + 1;
            Show(kept, width, height);
            _backKept = false;
        }
        else
        {
            _backKept = true;
            DrawCalls = batch.DrawCalls;
            if (wholeFrame)
            {
                ShowAll(width, height);
            }
            else
            {
                for (int i = 0; i < areas.Length; i++)
                {
                    _toShow.Add(_scissors[i]);
                }
            }
        }

        return lb;
    }

    /// <summary>Shows again what is kept without drawing (the window may have been covered).</summary>
    public void ShowAgain(int width, int height)
    {
        if (ShowsByRectangles)
        {
            ShowAll(width, height);
        }
        else if (_kept is not null)
        {
            _device.SetRenderTarget(_kept);
            _keptFramebuffer = _copy?.BoundFramebuffer() ?? 0;
            Show(_kept, width, height);
        }
    }

    /// <summary>Shows the rectangles drawn since the last call in the window (when <see cref="PresentsItself"/>).</summary>
    public void Present(int height)
    {
        foreach (Rectangle r in _toShow)
        {
            _direct?.Show(r.X, r.Y, r.Width, r.Height, height);
        }

        _toShow.Clear();
    }

    private void ShowAll(int width, int height)
    {
        _toShow.Clear();
        _toShow.Add(new Rectangle(0, 0, width, height));
    }

    public void Dispose()
    {
        _batch.Dispose();
        _lit.Dispose();
        _solids.Dispose();
        _blit.Dispose();
        _kept?.Dispose();
        _scratch?.Dispose();
    }

    /// <summary>
    /// Moves the picture of <paramref name="area"/> (viewport pixels) up by <paramref name="rows"/>
    /// (down when negative) in the kept picture; false when it failed.
    /// </summary>
    private bool Shift(RenderTarget2D kept, PixelBounds area, int rows, Letterbox lb)
    {
        int moving = area.Height - Math.Abs(rows);
        if (_keptFramebuffer <= 0 || moving <= 0 || !Scratch(kept, area.Width, moving))
        {
            return false;
        }

        int x = area.X0 + lb.OffsetX, top = area.Y0 + lb.OffsetY;
        int from = rows > 0 ? top + rows : top, to = rows > 0 ? top : top - rows;
        return _copy!.Move(_keptFramebuffer, _scratchFramebuffer, x, from, to, area.Width, moving);
    }

    /// <summary>A picture of the kept one's kind to move pixels through, at least the size given; false when there is none.</summary>
    private bool Scratch(RenderTarget2D kept, int width, int height)
    {
        if (_scratch is not null && _scratch.Width >= width && _scratch.Height >= height && _scratchFramebuffer > 0)
        {
            return true;
        }

        // Made once for a size (the view being scrolled), then kept; binding it costs the current
        // target's state, which is set again after.
        Viewport viewport = _device.Viewport;
        int w = Math.Max(width, _scratch?.Width ?? 0), h = Math.Max(height, _scratch?.Height ?? 0);
        _scratch?.Dispose();
        _scratch = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _device.SetRenderTarget(_scratch);
        _scratchFramebuffer = _copy!.StoreAsWindowDoes(_scratch.Width, _scratch.Height) ? _copy.BoundFramebuffer() : 0;
        _device.SetRenderTarget(kept);
        _device.Viewport = viewport;
        _keptFramebuffer = _copy.BoundFramebuffer();

        return _scratchFramebuffer > 0;
    }

    /// <summary>Puts the kept picture (bound now) into the back buffer.</summary>
    private void Show(RenderTarget2D kept, int width, int height)
    {
        // The back buffer is covered whole by the copy: MonoGame need not clear it first.
        _device.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        _device.SetRenderTarget(null);
        _device.Viewport = new Viewport(0, 0, width, height);
        if (_copy is not null && _keptSamples == 0 && _keptFramebuffer > 0 && !_plainShowNext && ++_keptShows > PlainShowsFirst)
        {
            // The first copies of each kept picture are read back and compared until one is alike: a
            // driver that copies wrongly (flipped, black) is found and not used again; one miss alone
            // (a buffer still being sized) does not condemn it.
            bool copied = _copy.Copy(_keptFramebuffer, width, height);
            if (copied && !_copyChecked && _copy.CopiedAlike(_keptFramebuffer, width, height))
            {
                _copyChecked = true;
                if (!_copyTrusted)
                {
                    _copyTrusted = true;
                    _log.Info("the kept picture is shown by the framebuffer copy");
                }
            }

            if (copied && _copyChecked)
            {
                return;
            }

            if (!copied || ++_copyMisses >= CopyMissesAllowed)
            {
                _log.Warn(copied ? "the framebuffer copy does not give the kept picture; it is drawn to the window instead" : "the framebuffer copy failed; the kept picture is drawn to the window instead");
                _copy = null;
            }
        }

        _plainShowNext = false;
        _blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(kept, Vector2.Zero, Color.White);
        _blit.End();
    }

    /// <summary>The developer's QUARTET_MSAA, which wins over the player's choice; null when unset.</summary>
    public static int? MultiSamplesFromEnvironment { get; } = int.TryParse(Environment.GetEnvironmentVariable("QUARTET_MSAA"), out int n) && n is >= 0 and <= 8 ? n : null;

    /// <summary>
    /// Samples for the 3D edges, or <see cref="IDisplayOptions.AutoSmoothing"/>: the renderer's own
    /// choice; a change takes effect at the next frame with a lit mesh.
    /// </summary>
    public int MultiSamples
    {
        get => _smoothing;
        set
        {
            _smoothing = value;
            _solids.Flat = value == IDisplayOptions.AutoSmoothing && SoftwareRenderer;
        }
    }

    /// <summary>Whether the GL renderer fills pixels on the CPU (multisampling costs it dearly).</summary>
    public bool SoftwareRenderer { get; }

    // Left to the renderer: a graphics card multisamples for almost nothing; a software one paints
    // prisms flat with soft outlines instead (lit meshes, which always need depth, take no samples).
    private int Samples => _smoothing == IDisplayOptions.AutoSmoothing ? (SoftwareRenderer ? 0 : 4) : _smoothing;

    private RenderTarget2D Kept(int width, int height, bool depth)
    {
        // Depth only while a lit mesh is shown: the 2D frames need none.
        // Edges of 3D meshes smoothed by multisampling, where the device has it (QUARTET_MSAA=0 turns it off).
        DepthFormat want = depth ? DepthFormat.Depth24 : DepthFormat.None;
        int samples = depth ? Samples : 0;
        if (_kept is null || _kept.Width != width || _kept.Height != height || _kept.DepthStencilFormat != want || _keptSamples != samples)
        {
            _kept?.Dispose();
            _kept = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, want, samples, RenderTargetUsage.PreserveContents);
            _keptSamples = samples;
            _copyChecked = false;
            _copyMisses = 0;
            _keptShows = 0;
            if (_copy is not null && samples == 0)
            {
                _device.SetRenderTarget(_kept);
                if (!_copy.StoreAsWindowDoes(width, height))
                {
                    // Whatever the driver left of it is not to be trusted: a plain picture again, shown by drawing it.
                    _log.Warn("the kept picture could not take the window's byte order; it is drawn to the window instead");
                    _copy = null;
                    _device.SetRenderTarget(null);
                    _kept.Dispose();
                    _kept = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, want, samples, RenderTargetUsage.PreserveContents);
                }
            }

            _changes.Reset();
            _wholeNext = true;
        }

        return _kept;
    }
}
