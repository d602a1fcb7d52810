namespace Quartet.Platform.Web;

/// <summary>HTTP GET requests that run beside the frame loop; a routine waits on <see cref="WebRequest.IsDone"/>.</summary>
public interface IWebRequests
{
    /// <summary>Starts a GET at once and returns its handle; never throws, a bad address ends as a failed request.</summary>
    WebRequest Get(string url);
}
