/*
 * Holds the checks that any board implementation can be put through, each taking the board as an
 * argument. Requests go in either through the app's client or as hand-built queries, and the
 * results are read back from the replies and directly from the board's store. Fresh player ids and
 * counts taken before and after let a check run on a store that already has records, as long as
 * nothing else posts meanwhile. The rate limit check needs a board of its own with a known
 * allowance.
 */
using System.Net;
using Quartet.ScoreBoard.Storage;
using Quartet.Services.ScoreBoard;

namespace Quartet.ScoreBoard.Tests;

/// <summary>The checks every board (in-process or a process, SQLite or PostgreSQL) must pass.</summary>
public static class BoardChecks
{
    /// <summary>
    /// Quotes, comment marks, markup and characters outside ASCII, used as id, email and name
    /// alike.
    /// </summary>
    public static readonly string[] Injections =
    [
        "'; DROP TABLE scores; --",
        "Robert'); DROP TABLE scores;--",
        "\" OR \"1\"=\"1",
        "1' OR '1'='1' /*",
        "$1); SELECT pg_sleep(5); --",
        "%27 UNION SELECT * FROM board_schema --",
        "<script>alert(1)</script>",
        "Zoë 😀 \\ ` ~",
    ];

    public static async Task The_app_posts_and_fetches_its_record(IBoard board)
    {
        string id = NewId();
        using var app = new AppClient(board);
        ScoreBoardCall post = app.Post(id, "ann@example.com", "Ann Lee", "5000", "3");
        Assert.True(post.Succeeded, post.Error);

        // The local score is set below the posted 5000, so the fetch has something to raise; with
        // equal values a merge that did nothing would pass too.
        app.Host.Store.SetString("score", "4000");
        app.Host.Store.SetString("level", "3");
        ScoreBoardCall fetch = app.Fetch(id);
        Assert.True(fetch.Succeeded, fetch.Error);
        Assert.Equal(ScoreMergeResult.Stored, fetch.Merge);
        Assert.Equal(("5000", "3"), (app.Host.Store.GetString("score"), app.Host.Store.GetString("level")));
        Assert.Equal((id, "Ann Lee", "ann@example.com"), (app.Board._playerId, app.Board._name, app.Board._email));

        ScoreBoardCall top = app.Top(100);
        Assert.True(top.Succeeded, top.Error);
        // The list is searched and not compared as a whole, because other records may be on the
        // board.
        Assert.Contains(top.Top, e => e.Name == "Ann Lee" && e.Score == 5000 && e.Level == 3);
        // The top list must come without email addresses, for other players' entries too.
        Assert.All(top.Top, e => Assert.Equal("", e.Email));

        // A fresh id has no record on the board, and the merge result must say so.
        ScoreBoardCall unknown = app.Fetch(NewId());
        Assert.Equal(ScoreMergeResult.NoRecord, unknown.Merge);
        Assert.Equal("5000", app.Host.Store.GetString("lastscoreregistered"));
    }

    public static async Task A_wrong_digest_is_refused_and_stores_nothing(IBoard board)
    {
        long before = await board.Store.CountAsync();
        string id = NewId();
        // This client signs with another key, so its digest cannot match the one the board works
        // out, and the post gets 403.
        using var app = new AppClient(board, secretKey: "notTheKey00");
        ScoreBoardCall post = app.Post(id, "eve@example.com", "Eve", "999999", "99");
        Assert.False(post.Succeeded);
        Assert.Equal(403, post.StatusCode);

        string good = Digest("eve@example.com", "Eve");
        // The digest is the right one but in capitals: the board must compare it exactly, letter
        // case included.
        HttpResponseMessage tampered = await board.Http.GetAsync(PostQuery(id, "eve@example.com", "Eve", "1", "1", good.ToUpperInvariant()));
        Assert.Equal(HttpStatusCode.Forbidden, tampered.StatusCode);
        // The digest was made for the name Eve, so it does not fit a post that carries another
        // name.
        HttpResponseMessage otherName = await board.Http.GetAsync(PostQuery(id, "eve@example.com", "Mallory", "1", "1", good));
        Assert.Equal(HttpStatusCode.Forbidden, otherName.StatusCode);

        // Status codes alone could hide a write, so the store itself is asked, both for this id
        // and for its total.
        Assert.Null(await board.Store.FindAsync(id));
        Assert.Equal(before, await board.Store.CountAsync());
    }

    public static async Task Injection_strings_are_stored_as_plain_text(IBoard board)
    {
        long before = await board.Store.CountAsync();
        using var app = new AppClient(board);
        // Only 8 characters of a new id are added, to stay within the limit on player ids: the
        // longest string here has 39 characters, which gives 47, while a full id of 32 would give
        // 71 and 65 is already refused.
        foreach (string s in Injections)
        {
            // An address needs an "@"; the rest of it is the injection.
            string id = s + NewId()[..8];
            string email = s + "@example.com";
            ScoreBoardCall post = app.Post(id, email, s, "7", "1");
            Assert.True(post.Succeeded, $"{s}: {post.Error}");
            ScoreBoardCall fetch = app.Fetch(id);
            Assert.True(fetch.Succeeded, fetch.Error);
            Assert.Equal((id, email, s, 7, 1), (fetch.Record.PlayerId, fetch.Record.Email, fetch.Record.Name, fetch.Record.Score, fetch.Record.Level));
        }

        // Each string made exactly one new record, and the table is still there to be counted.
        Assert.Equal(before + Injections.Length, await board.Store.CountAsync());
        string page = await board.Http.GetStringAsync("/");
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", page, StringComparison.Ordinal);
        // This also forbids a bare script tag in the page's own markup, so adding one would fail
        // here even with the names escaped.
        Assert.DoesNotContain("<script>", page, StringComparison.Ordinal);
    }

    public static async Task Bad_fields_get_400_and_store_nothing(IBoard board)
    {
        long before = await board.Store.CountAsync();
        string d = Digest("a@b.c", "Ann");
        // Where a bad name or email is posted through PostQuery, its digest is made to match, so
        // the refusal must come from the field and not from the digest. 2147483648 is one above
        // the largest int. The hand-written queries cover what PostQuery cannot build: bytes that
        // are not UTF-8, a repeated name, a missing hash. A few carry a digest that does not fit
        // and must still get 400 and not 403.
        string[] queries =
        [
            PostQuery("p", "a@b.c", "Ann", "12a", "1", d),
            PostQuery("p", "a@b.c", "Ann", "1", "-1", d),
            PostQuery("p", "a@b.c", "Ann", "2147483648", "1", d),
            PostQuery("p", "a@b.c", "Ann", "+5", "1", d),
            PostQuery("p", "a@b.c", "Ann", "", "1", d),
            PostQuery("p", "a@b.c", "Ann", "1 OR 1=1", "1", d),
            PostQuery("p", "a@b.c", new string('n', 65), "1", "1", Digest("a@b.c", new string('n', 65))),
            PostQuery("p", new string('e', 255), "Ann", "1", "1", Digest(new string('e', 255), "Ann")),
            PostQuery(new string('p', 65), "a@b.c", "Ann", "1", "1", d),
            PostQuery("p", "a@b.c", "An|n", "1", "1", Digest("a@b.c", "An|n")),
            PostQuery("p", "a@b.c", "", "1", "1", Digest("a@b.c", "")),
            "/scores/post?playerId=p&email=a%40b.c&name=%ff%fe&score=1&level=1&hash=" + d,
            "/scores/post?playerId=p&email=a%40b.c&name=Ann&score=1&level=1&hash=" + d + "&name=Bob",
            "/scores/post?playerId=p&email=a%40b.c&name=Ann&score=1&level=1",
            "/scores/post?playerId=p&email=a%40b.c&name=" + new string('x', 7000) + "&score=1&level=1&hash=" + d,
            "/scores/list",
            "/scores/list?playerId=" + new string('p', 65),
            "/scores/top?count=0",
            "/scores/top?count=ten",
        ];
        foreach (string q in queries)
        {
            HttpResponseMessage reply = await board.Http.GetAsync(q);
            // The query is cut to 120 characters in the message, since one of them carries a name
            // of 7000.
            Assert.True(reply.StatusCode == HttpStatusCode.BadRequest, $"{(int)reply.StatusCode} for {q[..Math.Min(q.Length, 120)]}");
            string body = await reply.Content.ReadAsStringAsync();
            // Stack trace lines contain " at ", so this catches exception details in a reply. An
            // error text using that word would fail as well.
            Assert.DoesNotContain(" at ", body, StringComparison.Ordinal);
        }

        // A name of 64 characters outside the Basic Latin range is still within the limit.
        string wide = string.Concat(Enumerable.Repeat("ë", 64));
        // Each ë takes two bytes in UTF-8, so this name is 128 bytes long: the limit has to count
        // characters, not bytes.
        HttpResponseMessage ok = await board.Http.GetAsync(PostQuery(NewId(), "a@b.c", wide, "1", "1", Digest("a@b.c", wide)));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        // The one new record is the wide name, so none of the refused queries stored anything.
        Assert.Equal(before + 1, await board.Store.CountAsync());
    }

    public static async Task A_post_keeps_the_best_and_a_replay_changes_nothing(IBoard board)
    {
        string id = NewId();
        // The digest covers email, name and key but not the score or level, so one digest serves
        // all posts under the same name.
        string d = Digest("kim@example.com", "Kim");
        Assert.Equal("stored", await Text(board, PostQuery(id, "kim@example.com", "Kim", "5000", "3", d)));
        Assert.Equal("unchanged", await Text(board, PostQuery(id, "kim@example.com", "Kim", "5000", "3", d)));
        // Both values are lower than the stored ones, so the post counts as no change.
        Assert.Equal("unchanged", await Text(board, PostQuery(id, "kim@example.com", "Kim", "4000", "2", d)));
        BoardRecord? kept = await board.Store.FindAsync(id);
        Assert.Equal((5000, 3), (kept!.Score, kept.Level));

        // Higher level, lower score: the level rises, the score stays.
        string renamed = Digest("kim@example.com", "Kim L");
        // Score and level are kept separately at their best: 4500 stays below 5000, but 4 beats 3,
        // so the post is stored and brings its new name along.
        Assert.Equal("stored", await Text(board, PostQuery(id, "kim@example.com", "Kim L", "4500", "4", renamed)));
        BoardRecord? best = await board.Store.FindAsync(id);
        Assert.Equal((5000, 4, "Kim L"), (best!.Score, best.Level, best.Name));

        // Replaying the first post later changes nothing, not even the name.
        Assert.Equal("unchanged", await Text(board, PostQuery(id, "kim@example.com", "Kim", "5000", "3", d)));
        // The replay has score 5000 against 5000 and level 3 against 4. It improves neither, so
        // its older name must not replace the newer one.
        Assert.Equal("Kim L", (await board.Store.FindAsync(id))!.Name);
    }

    public static async Task The_rate_limit_answers_429_and_health_stays_open(IBoard limited, int permits)
    {
        // The allowance must be untouched on entry, as exactly this many requests have to pass. An
        // unknown player id still gets 200, so these calls need no record.
        for (int i = 0; i < permits; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await limited.Http.GetAsync("/scores/list?playerId=x")).StatusCode);
        }

        HttpResponseMessage refused = await limited.Http.GetAsync("/scores/list?playerId=x");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        TimeSpan? wait = refused.Headers.RetryAfter?.Delta;
        // A missing header leaves the wait null, which compares as false and fails here, so the
        // value can be used on the next line.
        Assert.True(wait > TimeSpan.Zero && wait <= TimeSpan.FromSeconds(60), $"Retry-After: {refused.Headers.RetryAfter}");
        // The text must give the same whole seconds as the header: a wait of 42 seconds reads "try
        // again in 42 s".
        Assert.Contains($"try again in {(int)wait!.Value.TotalSeconds} s", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        // The app's client passes the wait on, so the Online screen can say when to try again.
        using (var app = new AppClient(limited))
        {
            ScoreBoardCall top = app.Top(5);
            Assert.Equal(429, top.StatusCode);
            // A missing wait becomes 0, which lies outside the range and fails.
            Assert.InRange(top.RetryAfterSeconds ?? 0, 1, 60);
        }

        // The post has valid fields and a matching digest, so only the limit can refuse it. List,
        // top and post draw on the same allowance, and health does not.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await limited.Http.GetAsync(PostQuery("x", "a@b.c", "A", "1", "1", Digest("a@b.c", "A")))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await limited.Http.GetAsync("/health")).StatusCode);
        Assert.Null(await limited.Store.FindAsync("x"));
    }

    public static string NewId() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// The default key has to be the one the board checks with, or posts built by hand would get
    /// 403.
    /// </summary>
    public static string Digest(string email, string name, string key = "hazelDrumOx") => PostEmailIds.Md5Sum(email + name + key);

    /// <summary>
    /// Every field but the hash is escaped, so characters such as &amp; or | arrive as part of the
    /// value. The hash goes in as given.
    /// </summary>
    public static string PostQuery(string id, string email, string name, string score, string level, string hash) =>
        $"/scores/post?playerId={ScoreBoardText.Escape(id)}&email={ScoreBoardText.Escape(email)}&name={ScoreBoardText.Escape(name)}&score={ScoreBoardText.Escape(score)}&level={ScoreBoardText.Escape(level)}&hash={hash}";

    /// <summary>
    /// Insists on status 200 before reading the body, so "unchanged" is a successful answer and not
    /// an error.
    /// </summary>
    private static async Task<string> Text(IBoard board, string query)
    {
        HttpResponseMessage reply = await board.Http.GetAsync(query);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return await reply.Content.ReadAsStringAsync();
    }
}
