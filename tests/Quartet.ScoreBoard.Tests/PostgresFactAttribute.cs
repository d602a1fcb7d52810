namespace Quartet.ScoreBoard.Tests;

/// <summary>A test on the run's throwaway PostgreSQL; skipped, with the reason, only where none can be started.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresCluster.Shared(out string problem) is null)
        {
            Skip = "no PostgreSQL for this run: " + problem;
        }
    }
}
