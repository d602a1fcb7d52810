using System.Text.Json;
using Microsoft.Xna.Framework.Graphics;
using Quartet.Platform.Desktop.Diagnostics;

namespace Quartet.Platform.Desktop.Automation;

/// <summary>
/// Screenshots asked for over the automation channel, written from the next shown frame. A request
/// with "whole_path" also gets the same frame drawn again whole, to compare a partial redraw with it.
/// </summary>
public sealed class FrameCapture
{
    private readonly List<Entry> _waiting = new();

    public bool Waiting => _waiting.Count > 0;

    /// <summary>Whether a request taken by <see cref="Take"/> waits for the frame drawn whole.</summary>
    public bool WantsWhole { get; private set; }

    public void Add(string path, AutomationRequest request)
    {
        string? whole = null;
        if (request.Body.ValueKind == JsonValueKind.Object && request.Body.TryGetProperty("whole_path", out JsonElement w))
        {
            if (w.ValueKind != JsonValueKind.String || !ScreenshotPath.TryValidate(w.GetString()!, out string full, out string? why))
            {
                request.Answer(AutomationCommands.Error("whole_path: " + (w.ValueKind == JsonValueKind.String ? ScreenshotError(w.GetString()!) : "must be a text")));
                return;
            }

            whole = full;
        }

        _waiting.Add(new Entry(path, whole, request));
    }

    /// <summary>Writes the back buffer to every waiting path; answers the requests that want nothing more.</summary>
    public void Take(GraphicsDevice device)
    {
        byte[] pixels = Read(device, out int w, out int h);
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            Entry e = _waiting[i];
            if (!Write(e.Path, pixels, w, h, out string? error))
            {
                e.Request.Answer(AutomationCommands.Error(error!));
                _waiting.RemoveAt(i);
            }
            else if (e.WholePath is null)
            {
                e.Request.Answer(Written(e.Path, null, w, h));
                _waiting.RemoveAt(i);
            }
        }

        WantsWhole = _waiting.Count > 0;
    }

    /// <summary>Writes the frame drawn again whole for the requests that asked for it, and answers them.</summary>
    public void TakeWhole(GraphicsDevice device)
    {
        byte[] pixels = Read(device, out int w, out int h);
        foreach (Entry e in _waiting)
        {
            e.Request.Answer(Write(e.WholePath!, pixels, w, h, out string? error) ? Written(e.Path, e.WholePath, w, h) : AutomationCommands.Error(error!));
        }

        _waiting.Clear();
        WantsWhole = false;
    }

    private static string ScreenshotError(string path) => ScreenshotPath.TryValidate(path, out _, out string? why) ? "" : why!;

    private static byte[] Read(GraphicsDevice device, out int w, out int h)
    {
        w = device.PresentationParameters.BackBufferWidth;
        h = device.PresentationParameters.BackBufferHeight;
        byte[] pixels = new byte[w * h * 4];
        device.GetBackBufferData(pixels);
        return pixels;
    }

    private static bool Write(string path, byte[] pixels, int w, int h, out string? error)
    {
        try
        {
            using (FileStream file = ScreenshotPath.Create(path))
            {
                PngWriter.Write(file, pixels, w, h);
            }

            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"screenshot could not be written: {e.Message}";
            return false;
        }
    }

    private static string Written(string path, string? whole, int w, int h) => AutomationCommands.Ok(j =>
    {
        j.WriteString("path", path);
        if (whole is not null)
        {
            j.WriteString("whole_path", whole);
        }

        j.WriteNumber("width", w);
        j.WriteNumber("height", h);
    });

    private readonly record struct Entry(string Path, string? WholePath, AutomationRequest Request);
}
