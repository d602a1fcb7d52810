/*
 * Opens a window, clears it, and after the first frame writes one JSON line with the time since
 * process start and the peak memory, then exits.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quartet.Platform.Desktop.Diagnostics;

/// <summary>A bare window that only clears: the yardstick for the app's start-up time.</summary>
public sealed class EmptyWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly TextWriter _output;
    private bool _reported;

    public EmptyWindow(int width, int height, TextWriter output)
    {
        _output = output;
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height };
        IsFixedTimeStep = false;
        Window.Title = "Quartet (empty)";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(30, 34, 48));
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // The base call presents the frame, so it comes first for the time to include that.
        base.EndDraw();
        // Exit lets the current tick finish, so the flag keeps the line from being written twice.
        if (!_reported)
        {
            _reported = true;
            // Invariant culture keeps the decimal point that JSON needs.
            string ms = ProcessMemory.SinceStartMs().ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
            string rss = ProcessMemory.PeakRssMb().ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
            _output.WriteLine($"{{\"startup_ms\":{ms},\"peak_rss_mb\":{rss}}}");
            Exit();
        }
    }
}
