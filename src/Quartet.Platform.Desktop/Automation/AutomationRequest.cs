using System.Text.Json;

namespace Quartet.Platform.Desktop.Automation;

/// <summary>One parsed request waiting for the game thread, and the slot its reply goes into.</summary>
public sealed class AutomationRequest : IDisposable
{
    private readonly ManualResetEventSlim _done = new();
    private string? _reply;

    public AutomationRequest(string command, JsonElement body)
    {
        Command = command;
        Body = body;
    }

    public string Command { get; }

    /// <summary>The whole request object (a detached copy, safe on any thread).</summary>
    public JsonElement Body { get; }

    public bool IsAnswered => _reply is not null;

    public void Answer(string replyLine)
    {
        _reply = replyLine;
        try
        {
            _done.Set();
        }
        catch (ObjectDisposedException)
        {
            // The reader gave up waiting; the late reply has nowhere to go.
        }
    }

    public string? WaitForReply(TimeSpan timeout) => _done.Wait(timeout) ? _reply : null;

    public void Dispose() => _done.Dispose();

    public string? Text(string property) =>
        Body.TryGetProperty(property, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
