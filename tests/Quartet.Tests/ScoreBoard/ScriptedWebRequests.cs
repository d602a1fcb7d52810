/*
 * Lets a test decide how a request ends: Get files it in Sent, and Answer or Fail completes the
 * newest.
 */
using Quartet.Platform.Web;

namespace Quartet.Tests.ScoreBoard;

/// <summary>A board double: keeps every request open until the test answers it.</summary>
internal sealed class ScriptedWebRequests : IWebRequests
{
    public List<WebRequest> Sent { get; } = new();

    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        Sent.Add(request);
        return request;
    }

    /// <summary>
    /// Needs an earlier Get, since Sent[^1] throws on an empty list.
    /// </summary>
    public void Answer(string text, int status = 200, TimeSpan? retryAfter = null) =>
        Sent[^1].Complete(status, text, status is >= 200 and < 300 ? "" : $"HTTP {status}", retryAfter);

    public void Fail(string error) => Sent[^1].Complete(0, "", error);
}
