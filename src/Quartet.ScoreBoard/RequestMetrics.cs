using System.Collections.Concurrent;
using System.Diagnostics;
using Prometheus;

namespace Quartet.ScoreBoard;

/// <summary>
/// Request counts and latencies by endpoint and status, for /metrics. One histogram observation per
/// request on a child looked up once per endpoint and status: the library's general HTTP middleware
/// halved the rate of the cheapest requests here.
/// </summary>
internal static class RequestMetrics
{
    private static readonly Histogram Durations = Metrics.CreateHistogram(
        "quartet_board_request_duration_seconds",
        "Time to answer a request, by endpoint and status; its _count is the requests answered.",
        new HistogramConfiguration
        {
            LabelNames = ["endpoint", "code"],
            Buckets = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5],
        });

    private static readonly ConcurrentDictionary<(string Endpoint, int Code), Histogram.Child> Children = new();

    public static async Task Measure(HttpContext ctx, RequestDelegate next)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            await next(ctx).ConfigureAwait(false);
        }
        finally
        {
            string endpoint = (ctx.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "unmatched";
            Children.GetOrAdd((endpoint, ctx.Response.StatusCode), static k => Durations.WithLabels(k.Endpoint, k.Code.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                .Observe(Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
    }
}
