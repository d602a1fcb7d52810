namespace Quartet.Platform.Web;

/// <summary>
/// One GET in flight. It finishes on another thread; the frame reads it only after
/// <see cref="IsDone"/>, which is written last, so the frame never waits and never locks.
/// </summary>
public sealed class WebRequest
{
    private volatile bool _done;

    public WebRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>The reply arrived with a success status.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>The reply body, or "" when there was none.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Why it failed ("" on success): a status line, the timeout, or the network error.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The HTTP status, or 0 when no reply came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>How long the server asked to wait before trying again (its Retry-After), when it said.</summary>
    public TimeSpan? RetryAfter { get; private set; }

    /// <summary>Finishes the request as answered; called once.</summary>
    public void Complete(int statusCode, string text, string error, TimeSpan? retryAfter = null)
    {
        StatusCode = statusCode;
        RetryAfter = retryAfter;
        Text = text;
        Error = error;
        Succeeded = error.Length == 0;
        _done = true;
    }

    public static WebRequest Failed(string url, string error)
    {
        var request = new WebRequest(url);
        request.Complete(0, "", error);
        return request;
    }
}
