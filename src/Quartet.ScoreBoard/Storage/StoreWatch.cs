namespace Quartet.ScoreBoard.Storage;

/// <summary>
/// Once a second: the store checks it is still there, and every few seconds writes its probe row,
/// so health tells whether writes work even when no one posts. A change is logged once.
/// </summary>
internal sealed class StoreWatch(IScoreStore store, BoardOptions options, ILogger<StoreWatch> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await Watch(stoppingToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task Watch(CancellationToken stoppingToken)
    {
        string? reported = null;
        using var tick = new PeriodicTimer(TimeSpan.FromSeconds(1));
        for (long n = 0; ; n++)
        {
            try
            {
                await store.WatchAsync(n % options.ProbeSeconds == 0, stoppingToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The watch must outlive anything the store throws; the next second tries again.
                log.LogError("the store's watch failed: {Problem}", WriteHealth.Describe(e));
            }

            string? problem = store.WriteProblem;
            if (problem != reported)
            {
                if (problem is null)
                {
                    log.LogInformation("writes to the board's database work again");
                }
                else
                {
                    log.LogError("writes to the board's database fail: {Problem}", problem);
                }

                reported = problem;
            }

            if (!await tick.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            {
                return;
            }
        }
    }
}
