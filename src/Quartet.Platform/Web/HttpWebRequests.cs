/*
 * Fetches web addresses in the background and reports each outcome through a WebRequest handle.
 * Get checks the address, starts RunAsync without awaiting it and returns the handle at once.
 * RunAsync sends the request, has ReadTextAsync read a capped body, and calls Complete from
 * whichever path ends the attempt. One client is shared by the requests, while each has its own
 * timer.
 */
using System.Net;
using System.Text;

namespace Quartet.Platform.Web;

/// <summary>
/// GET requests over one shared <see cref="HttpClient"/>. Every request ends: with its reply, an
/// error, or the timeout, so a board that never answers cannot hold a waiting routine for ever.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    // Replies are short texts; a larger one is cut off rather than read into memory.
    public const int MaxReplyBytes = 64 * 1024;

    private readonly HttpClient _client;

    public HttpWebRequests(TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        // The client's own timeout is off because RunAsync times each request with a token, which
        // also covers reading the body after the headers.
        _client.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Quartet/1.0");
        Timeout = timeout ?? DefaultTimeout;
    }

    public TimeSpan Timeout { get; }

    public WebRequest Get(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return WebRequest.Failed(url, "not a web address");
        }

        var request = new WebRequest(url);
        // Nobody awaits this task, so RunAsync must turn failures into Complete; an exception that
        // escaped it would leave the handle never done.
        _ = RunAsync(uri, request);
        return request;
    }

    public void Dispose() => _client.Dispose();

    private async Task RunAsync(Uri uri, WebRequest request)
    {
        using var cancel = new CancellationTokenSource(Timeout);
        try
        {
            using HttpResponseMessage reply = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            string text = await ReadTextAsync(reply.Content, cancel.Token).ConfigureAwait(false);
            // An empty error is what makes Complete set Succeeded. A 404 gives "HTTP 404 Not
            // Found", still with its body text; TrimEnd drops the space left by an empty reason.
            string error = reply.IsSuccessStatusCode ? "" : $"HTTP {(int)reply.StatusCode} {reply.ReasonPhrase}".TrimEnd();
            request.Complete((int)reply.StatusCode, text, error, RetryAfter(reply));
        }
        catch (OperationCanceledException)
        {
            request.Complete(0, "", $"no answer within {Timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            // The status is 0 unless the exception carries one.
            request.Complete(e.StatusCode is HttpStatusCode s ? (int)s : 0, "", e.Message);
        }
        catch (Exception e)
        {
            request.Complete(0, "", $"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// The header holds either a wait or a date. A date becomes the time left until then, and one
    /// already past becomes zero rather than a negative wait.
    /// </summary>
    private static TimeSpan? RetryAfter(HttpResponseMessage reply) => reply.Headers.RetryAfter switch
    {
        { Delta: TimeSpan delta } => delta,
        { Date: DateTimeOffset date } => date > DateTimeOffset.UtcNow ? date - DateTimeOffset.UtcNow : TimeSpan.Zero,
        _ => null,
    };

    private static async Task<string> ReadTextAsync(HttpContent content, CancellationToken cancel)
    {
        await using Stream stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        byte[] buffer = new byte[MaxReplyBytes];
        int total = 0;
        // One read may return only part of the body, so reading goes on until the stream ends (0
        // bytes) or the buffer is full, which is where a long reply is cut.
        while (total < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        return Encoding.UTF8.GetString(buffer, 0, total);
    }
}
