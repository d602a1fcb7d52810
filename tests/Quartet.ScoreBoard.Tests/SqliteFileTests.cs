/*
 * Runs the scoreboard in process on a real SQLite file and checks what callers see when that file
 * is deleted, its disk fills up, or it is copied in use. Each test starts its own board, sends
 * posts built by Post over HTTP, and then reads the file or the store directly, so an answer of
 * "stored" is compared with what was really kept. Changes the board notices by itself are awaited
 * through Until, which polls for up to 20 seconds. The backup test also drives the operator's
 * commands through OperatorChecks.Admin.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using static Quartet.ScoreBoard.Tests.BoardChecks;

namespace Quartet.ScoreBoard.Tests;

/// <summary>The SQLite file under the board: removed, on a full disk, copied while the board runs.</summary>
public sealed class SqliteFileTests
{
    [Fact]
    public async Task A_deleted_database_file_answers_503_until_a_file_is_back()
    {
        await using var board = new InProcessBoard(new BoardSettings());
        Assert.Equal("stored", await OperatorChecks.Text(board, Post("before")));
        Assert.Equal("ok", await board.Http.GetStringAsync("/health"));

        // The log and shared-memory files go together with the database, so no remains of the old
        // one are left beside the file that is put back later. File.Delete does not throw for a
        // file that is absent.
        foreach (string f in new[] { board.Database, board.Database + "-wal", board.Database + "-shm" })
        {
            File.Delete(f);
        }

        // Checked before a post is acknowledged, not only on the timer: the first post after already fails.
        HttpResponseMessage lost = await board.Http.GetAsync(Post("lost"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, lost.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await board.Http.GetAsync(Post("lost too"))).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await board.Http.GetAsync("/health/ready")).StatusCode);
        // GetStringAsync throws on an error status, so this also shows that /health still answers
        // with success while /health/ready gives 503.
        Assert.Contains("writes failing", await board.Http.GetStringAsync("/health"), StringComparison.Ordinal);
        Assert.False(File.Exists(board.Database), "a read or a post made a new file in place of the removed one");

        // The operator puts a file back (here an empty one): the board moves over to it within the watch's second.
        await File.WriteAllBytesAsync(board.Database, []);
        await Until(async () => (await board.Http.GetAsync("/health/ready")).StatusCode == HttpStatusCode.OK);
        Assert.Equal("stored", await OperatorChecks.Text(board, Post("after")));
        Assert.Equal("ok", await board.Http.GetStringAsync("/health"));

        // Read-only mode cannot create a missing file, and with pooling off the handle is closed
        // on dispose.
        using var c = new SqliteConnection($"Data Source={board.Database};Mode=ReadOnly;Pooling=False");
        c.Open();
        using SqliteCommand names = c.CreateCommand();
        // Joins the names of all rows, so one comparison shows that "after" is the only row:
        // "before" went with the old file and neither lost post was written later.
        names.CommandText = "SELECT group_concat(name) FROM scores";
        Assert.Equal("after", names.ExecuteScalar());
    }

    [SmallDiskFact]
    public async Task On_a_full_disk_posts_fail_health_says_so_and_ready_turns_503_until_there_is_room()
    {
        using SmallDisk disk = SmallDisk.Mount(1024);
        await using var board = new InProcessBoard(new BoardSettings
        {
            Database = disk.File("scoreboard.db"),
            Extra = { ["ScoreBoard:ProbeSeconds"] = "1" },
        });
        Assert.Equal("stored", await OperatorChecks.Text(board, Post("room")));
        Assert.Equal(HttpStatusCode.OK, (await board.Http.GetAsync("/health/ready")).StatusCode);

        // Filled only after one post has succeeded, so the refusals below come from the lack of
        // room and not from a board that never worked.
        string filler = disk.Fill();

        // Posts with long names until the log file needs room there is none of; none of those answer "stored" falsely.
        HttpStatusCode status = HttpStatusCode.OK;
        var refused = new List<string>();
        // Stops at the first refusal, so the list holds at most one id. If all 2000 posts were
        // accepted, the status would still be OK and the assertion after the loop would fail.
        for (int i = 0; i < 2000 && status == HttpStatusCode.OK; i++)
        {
            string name = $"full {i} " + new string('x', 50);
            HttpResponseMessage reply = await board.Http.GetAsync(PostQuery("full-" + i, "f@example.com", name, "1", "1", Digest("f@example.com", name)));
            status = reply.StatusCode;
            if (status != HttpStatusCode.OK)
            {
                refused.Add("full-" + i);
            }
        }

        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        await Until(async () => (await board.Http.GetAsync("/health/ready")).StatusCode == HttpStatusCode.ServiceUnavailable);
        HttpResponseMessage health = await board.Http.GetAsync("/health");
        Assert.Equal((HttpStatusCode.OK, "reads ok; writes failing"), (health.StatusCode, await health.Content.ReadAsStringAsync()));
        // A refused post must leave no row behind, or the sender would be told of a failure that
        // had in fact been stored.
        Assert.Null(await board.Store.FindAsync(refused[0]));

        // Room comes back without a restart: the same running board has to recover and accept the
        // next post.
        File.Delete(filler);
        await Until(async () => (await board.Http.GetAsync("/health/ready")).StatusCode == HttpStatusCode.OK);
        Assert.Equal("ok", await board.Http.GetStringAsync("/health"));
        Assert.Equal("stored", await OperatorChecks.Text(board, Post("room again")));
    }

    [Fact]
    public async Task The_backup_command_copies_a_running_board()
    {
        await using var board = new InProcessBoard(new BoardSettings());
        for (int i = 0; i < 25; i++)
        {
            Assert.Equal("stored", await OperatorChecks.Text(board, Post($"kept {i}")));
        }

        string copy = Path.Combine(Path.GetDirectoryName(board.Database)!, "copy.db");
        string setting = "--ScoreBoard:Database=" + board.Database;
        (int code, string output) = await OperatorChecks.Admin(setting, "backup", copy);
        Assert.True(code == 0, output);

        // The copy is opened through the board's own store class, and closed again before the
        // second backup is tried on the same path.
        await using (var store = new Storage.SqliteScoreStore(copy))
        {
            Assert.Equal(25, await store.CountAsync());
            Assert.Equal("kept 3", (await store.FindAsync("id-kept 3"))!.Name);
        }

        // It never overwrites: a second backup to the same file is refused and the copy stays whole.
        (code, output) = await OperatorChecks.Admin(setting, "backup", copy);
        Assert.True(code == 1 && output.Contains("exists", StringComparison.Ordinal), output);
        // Listing a database that does not exist must end with code 1.
        Assert.Equal(1, (await OperatorChecks.Admin("--ScoreBoard:Database=" + copy + ".missing", "list")).Code);
    }

    [Fact]
    public async Task Posts_reach_the_database_file_itself_while_the_board_runs()
    {
        await using var board = new InProcessBoard(new BoardSettings());
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal("stored", await OperatorChecks.Text(board, Post($"copied {i}")));
        }

        // The log is copied back into the file beside the writer; without that it would only grow.
        string alone = Path.Combine(Path.GetDirectoryName(board.Database)!, "file-alone.db");
        // Only the main file is copied, without its log, so rows that are still only in the log
        // are not counted. The condition holds once all 200 have reached the file itself.
        await Until(() =>
        {
            File.Copy(board.Database, alone, overwrite: true);
            try
            {
                // Closed at the end of each try, so that the next try can overwrite the copy.
                using var c = new SqliteConnection($"Data Source={alone};Mode=ReadOnly;Pooling=False");
                c.Open();
                using SqliteCommand count = c.CreateCommand();
                count.CommandText = "SELECT COUNT(*) FROM scores";
                return Task.FromResult((long)count.ExecuteScalar()! == 200);
            }
            catch (SqliteException)
            {
                // A copy taken mid-checkpoint, or before the table reached the file.
                return Task.FromResult(false);
            }
        });
    }

    /// <summary>
    /// Builds a valid post whose id is the name after "id-", so "kept 3" is found again as "id-kept
    /// 3". The digest is made from the same address and name that are sent.
    /// </summary>
    private static string Post(string name) => PostQuery("id-" + name, "f@example.com", name, "1", "1", Digest("f@example.com", name));

    /// <summary>
    /// Checks at once, then about every 100 ms. The time limit is looked at only after a check has
    /// come back false, so a slow check is not cut short.
    /// </summary>
    private static async Task Until(Func<Task<bool>> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!await condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the board did not come round within 20 s");
            await Task.Delay(100);
        }
    }
}
