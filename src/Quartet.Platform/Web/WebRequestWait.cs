using Quartet.Platform.Timing;

namespace Quartet.Platform.Web;

/// <summary>What a routine yields to resume on the first frame after its request finished.</summary>
public static class WebRequestWait
{
    public static WaitUntil For(WebRequest request) => new(() => request.IsDone);
}
