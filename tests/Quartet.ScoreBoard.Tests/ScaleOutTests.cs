/*
 * Sends a shuffled load of posts to two board processes that share one database, then checks that
 * no player is missing and that both give the same answers. The jobs are built first, each tied to
 * one instance, then sent up to 16 at a time, and the comparisons start only when all have been
 * answered.
 */
using System.Net;

namespace Quartet.ScoreBoard.Tests;

/// <summary>Two stateless board instances behind one PostgreSQL database.</summary>
public sealed class ScaleOutTests
{
    [PostgresFact]
    public async Task Two_instances_on_one_database_lose_nothing_and_agree()
    {
        // Cannot be null here: PostgresFact skips the test when the shared cluster did not start.
        string database = PostgresCluster.Shared(out _)!.CreateDatabase();
        await using var a = new ProcessBoard(new BoardSettings { Postgres = true, Database = database });
        await using var b = new ProcessBoard(new BoardSettings { Postgres = true, Database = database });
        IBoard[] boards = [a, b];

        // 300 new players, and 20 players whose rising scores arrive at either instance in any order.
        const int players = 300;
        const int climbers = 20;
        const int steps = 10;
        var jobs = new List<(int Board, string Query)>();
        for (int i = 0; i < players; i++)
        {
            string d = BoardChecks.Digest($"p{i}@example.com", $"Player {i}");
            // Even numbers go to the first instance and odd ones to the second; scores run from 0
            // to 299 * 7 = 2093.
            jobs.Add((i % 2, BoardChecks.PostQuery($"scale-{i}", $"p{i}@example.com", $"Player {i}", (i * 7).ToString(System.Globalization.CultureInfo.InvariantCulture), "1", d)));
        }

        for (int c = 0; c < climbers; c++)
        {
            string d = BoardChecks.Digest($"c{c}@example.com", $"Climber {c}");
            for (int s = 1; s <= steps; s++)
            {
                // Neighbouring steps go to different instances: for climber 0, step 1 goes to b
                // and step 2 to a. Both therefore update the same record, at times together.
                jobs.Add(((c + s) % 2, BoardChecks.PostQuery($"climb-{c}", $"c{c}@example.com", $"Climber {c}", (s * 1000).ToString(System.Globalization.CultureInfo.InvariantCulture), s.ToString(System.Globalization.CultureInfo.InvariantCulture), d)));
            }
        }

        // The fixed seed gives the same sending order in each run, though parallel requests may
        // still arrive in another.
        var random = new Random(7);
        (int Board, string Query)[] shuffled = jobs.OrderBy(_ => random.Next()).ToArray();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        await Parallel.ForEachAsync(shuffled, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (job, cancel) =>
        {
            HttpResponseMessage reply = await boards[job.Board].Http.GetAsync(job.Query, cancel);
            if (reply.StatusCode != HttpStatusCode.OK)
            {
                failures.Add($"{(int)reply.StatusCode} {job.Query}");
            }
        });

        Assert.Empty(failures);
        // One record per player, 300 + 20 = 320, although 300 + 20 * 10 = 500 posts were sent.
        Assert.Equal(players + climbers, await a.Store.CountAsync());
        for (int c = 0; c < climbers; c++)
        {
            string fromA = await a.Http.GetStringAsync($"/scores/list?playerId=climb-{c}");
            string fromB = await b.Http.GetStringAsync($"/scores/list?playerId=climb-{c}");
            Assert.Equal(fromA, fromB);
            // The best step is 10, with score 10 * 1000 and level 10, whichever post came last;
            // they are fields 4 and 5 of the reply, counted from 0.
            Assert.Equal(("10000", "10"), (fromA.Split('|')[4], fromA.Split('|')[5]));
        }

        Assert.Equal(await a.Http.GetStringAsync("/scores/top?count=100"), await b.Http.GetStringAsync("/scores/top?count=100"));
        Assert.Equal(await a.Http.GetStringAsync("/"), await b.Http.GetStringAsync("/"));
    }
}
