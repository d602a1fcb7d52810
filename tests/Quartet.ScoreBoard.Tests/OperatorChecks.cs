/*
 * Holds checks that take any IBoard, so the same expectations can be run against each kind of
 * store. Most of them send requests over HTTP and then read board.Store to see what was really
 * kept, while the moderation check also runs the admin commands through Admin. The checks use
 * fresh player ids, and where a total or a rank matters they compare with a count taken before or
 * post scores high enough to lead. Posts carry a digest made from the address and name they send.
 */
using System.Net;
using Quartet.ScoreBoard.Storage;
using static Quartet.ScoreBoard.Tests.BoardChecks;

namespace Quartet.ScoreBoard.Tests;

/// <summary>What the operator of a public board relies on, checked on every store.</summary>
public static class OperatorChecks
{
    /// <summary>
    /// Runs one player through four posts: new, renamed with an equal score, the same again, and
    /// one with a lower level. The first two are stored and the last two leave the record alone.
    /// </summary>
    public static async Task A_rename_reaches_the_record_and_keeps_its_rank(IBoard board)
    {
        string id = NewId();
        Assert.Equal("stored", await Text(board, PostQuery(id, "ray@example.com", "Ray", "700", "2", Digest("ray@example.com", "Ray"))));
        // Kept to show that a rename leaves the time as it was.
        long first = (await board.Store.FindAsync(id))!.UpdatedAt;

        // The app posts its unchanged score under the new name: the name and address follow.
        Assert.Equal("stored", await Text(board, PostQuery(id, "ray.k@example.com", "Ray K", "700", "2", Digest("ray.k@example.com", "Ray K"))));
        BoardRecord? renamed = await board.Store.FindAsync(id);
        Assert.Equal(("Ray K", "ray.k@example.com", 700, 2, first), (renamed!.Name, renamed.Email, renamed.Score, renamed.Level, renamed.UpdatedAt));
        Assert.Equal("unchanged", await Text(board, PostQuery(id, "ray.k@example.com", "Ray K", "700", "2", Digest("ray.k@example.com", "Ray K"))));

        // Behind in the level: a stale post, which renames nothing and lowers nothing.
        Assert.Equal("unchanged", await Text(board, PostQuery(id, "ray@example.com", "Ray", "700", "1", Digest("ray@example.com", "Ray"))));
        // The stale post carried the old name, so seeing "Ray K" proves that nothing of it was
        // taken over.
        Assert.Equal(("Ray K", 700, 2), ((await board.Store.FindAsync(id))!.Name, (await board.Store.FindAsync(id))!.Score, (await board.Store.FindAsync(id))!.Level));
    }

    /// <summary>Names as sent, and what the board keeps of them (null: refused with a 400 saying why).</summary>
    public static readonly (string Sent, string? Kept, string Why)[] Names =
    [
        ("  Ann Lee  ", "Ann Lee", ""),
        ("Zoe\u0308", "Zoë", ""), // NFC
        ("👨‍👩‍👧 family", "👨‍👩‍👧 family", ""), // joiners inside an emoji sequence
        ("Kim 😀", "Kim 😀", ""),
        ("     ", null, "no visible character"),
        ("\u3000\u00A0 \u2003", null, "no visible character"),
        ("\u200B\u200B", null, "control or format character"),
        ("\u3164\u3164", null, "no visible character"),
        ("\u0301\u0301", null, "no visible character"),
        ("Eve\u202Eevil", null, "control or format character"),
        ("Eve\u2066x\u2069", null, "control or format character"),
        ("Ann\u2028Lee", null, "control or format character"),
        ("Ann\u200BLee", null, "control or format character"),
        ("\uFEFFAnn", null, "control or format character"),
    ];

    /// <summary>
    /// Each address has nothing before the "@", nothing after it, or no "@" at all; the blank one
    /// falls under the same message.
    /// </summary>
    public static readonly (string Sent, string Why)[] BadEmails =
    [
        ("ann.example.com", "needs an \"@\""),
        ("@example.com", "needs an \"@\""),
        ("ann@", "needs an \"@\""),
        ("   ", "needs an \"@\""),
    ];

    /// <summary>
    /// Sends each entry of Names and BadEmails as a post of its own and compares the reply and the
    /// stored record with the table. To cover another rule, add a row there.
    /// </summary>
    public static async Task Names_and_addresses_follow_the_rules(IBoard board)
    {
        // The board may already hold players, so only the growth is checked.
        long before = await board.Store.CountAsync();
        int kept = 0;
        foreach ((string sent, string? expected, string why) in Names)
        {
            string id = NewId();
            // The digest is made from the name as sent, before any trimming or composing, so that
            // the name alone decides the outcome.
            HttpResponseMessage reply = await board.Http.GetAsync(PostQuery(id, "n@example.com", sent, "5", "1", Digest("n@example.com", sent)));
            string body = await reply.Content.ReadAsStringAsync();
            if (expected is null)
            {
                Assert.True(reply.StatusCode == HttpStatusCode.BadRequest && body.Contains(why, StringComparison.Ordinal), $"{Escaped(sent)}: {(int)reply.StatusCode} {body}");
                Assert.Null(await board.Store.FindAsync(id));
            }
            else
            {
                Assert.True(reply.StatusCode == HttpStatusCode.OK, $"{Escaped(sent)}: {(int)reply.StatusCode} {body}");
                // Compares the stored form, not the sent one: "  Ann Lee  " must come back as "Ann
                // Lee".
                Assert.Equal(expected, (await board.Store.FindAsync(id))!.Name);
                kept++;
            }
        }

        foreach ((string sent, string why) in BadEmails)
        {
            HttpResponseMessage reply = await board.Http.GetAsync(PostQuery(NewId(), sent, "Ann", "5", "1", Digest(sent, "Ann")));
            string body = await reply.Content.ReadAsStringAsync();
            Assert.True(reply.StatusCode == HttpStatusCode.BadRequest && body.Contains(why, StringComparison.Ordinal), $"{sent}: {(int)reply.StatusCode} {body}");
        }

        // Four of the names are accepted, so the count must grow by exactly 4; a refused name or
        // address that still left a record would show here.
        Assert.Equal(before + kept, await board.Store.CountAsync());
    }

    /// <summary>Queries that cannot be read, and the words of the 400 that says why.</summary>
    public static readonly (string Query, string Why)[] BadQueries =
    [
        ("/scores/list?playerId=" + new string('p', 6200), "longer than 6144"),
        ("/scores/list?playerId=ab%zz", "\"%\" not followed by two hexadecimal digits"),
        ("/scores/list?playerId=ab%4", "\"%\" not followed by two hexadecimal digits"),
        ("/scores/list?playerId=%ff%fe", "not UTF-8"),
        ("/scores/list?playerId=a&playerId=b", "more than once"),
        ("/scores/list?player=a", "needs a playerId"),
        ("/scores/top?offset=-1", "offset is a number"),
        ("/scores/top?offset=1000001", "offset is a number"),
        ("/scores/top?count=101", "count is a number"),
        ("/?offset=x", "offset is a number"),
    ];

    /// <summary>
    /// Sends each query through RawGetAsync, because broken escapes such as "%zz" must arrive as
    /// written.
    /// </summary>
    public static async Task Bad_queries_say_what_is_wrong(IBoard board)
    {
        foreach ((string query, string why) in BadQueries)
        {
            (int status, string body) = await board.RawGetAsync(query);
            // The query is cut to 60 characters, or the 6200-character one would swamp the failure
            // message.
            Assert.True(status == 400 && body.Contains(why, StringComparison.Ordinal), $"{query[..Math.Min(60, query.Length)]}: {status} {body}");
        }
    }

    /// <summary>
    /// Posts ten players with scores from 2,000,000,000 down to 1,999,999,991, so player i has rank
    /// i + 1. The tag keeps their names apart from those of other checks on the same board.
    /// </summary>
    public static async Task The_top_pages_by_offset_and_count(IBoard board, string tag)
    {
        // Scores far above the other checks' players, so these ten lead the board.
        for (int i = 0; i < 10; i++)
        {
            string name = $"{tag} {i}";
            Assert.Equal("stored", await Text(board, PostQuery(NewId(), "p@example.com", name, (2_000_000_000 - i).ToString(System.Globalization.CultureInfo.InvariantCulture), "1", Digest("p@example.com", name))));
        }

        string[] second = (await board.Http.GetStringAsync("/scores/top?offset=3&count=4")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Offset 3 skips ranks 1 to 3, so four lines carry ranks 4 to 7. Rank is the first field
        // and name the third, which makes rank 4 the player numbered 3.
        Assert.Equal(["4", "5", "6", "7"], second.Select(l => l.Split('|')[0]));
        Assert.Equal([$"{tag} 3", $"{tag} 4", $"{tag} 5", $"{tag} 6"], second.Select(l => l.Split('|')[2]));

        string page = await board.Http.GetStringAsync("/?offset=2&count=3");
        Assert.Contains($"{tag} 2", page, StringComparison.Ordinal);
        // Offset 2 and count 3 show players 2, 3 and 4, so 1 and 5 are the nearest ones that must
        // be missing.
        Assert.DoesNotContain($"{tag} 1<", page, StringComparison.Ordinal);
        Assert.DoesNotContain($"{tag} 5", page, StringComparison.Ordinal);
        // The next page starts at 2 + 3 = 5. The previous one would start at 2 - 3 = -1 and is
        // held at 0.
        Assert.Contains("href=\"/?offset=5\"", page, StringComparison.Ordinal);
        Assert.Contains("href=\"/?offset=0\"", page, StringComparison.Ordinal);
    }

    /// <summary>
    /// Takes one player through hide, unhide, rename, ban, unban and delete, looking at the public
    /// answers after the steps. The order matters, as later steps use the name and score left by
    /// earlier ones. storeSetting must point the commands at the same store the board uses.
    /// </summary>
    public static async Task The_admin_commands_moderate_the_board(IBoard board, string storeSetting)
    {
        // The second player is never moderated and shows at the end that delete removed only its
        // target.
        string id = NewId(), other = NewId();
        Assert.Equal("stored", await Text(board, PostQuery(id, "troll@example.com", "Troll", "1999999999", "9", Digest("troll@example.com", "Troll"))));
        Assert.Equal("stored", await Text(board, PostQuery(other, "fair@example.com", "Fair", "1", "1", Digest("fair@example.com", "Fair"))));

        (int code, string output) = await Admin(storeSetting, "list", "0", "100");
        Assert.Equal(0, code);
        // The troll's score is high enough to fall within the first 100 rows that the list and the
        // top are asked for.
        Assert.Contains(output.Split('\n'), l => l.Contains(id, StringComparison.Ordinal) && l.Contains("Troll", StringComparison.Ordinal) && l.EndsWith("shown", StringComparison.Ordinal));

        Assert.Equal(0, (await Admin(storeSetting, "hide", id)).Code);
        Assert.DoesNotContain("Troll", await board.Http.GetStringAsync("/scores/top?count=100"), StringComparison.Ordinal);
        // Hiding takes the player off the public top only; a lookup by id still finds the record.
        Assert.Contains(id, await board.Http.GetStringAsync($"/scores/list?playerId={id}"), StringComparison.Ordinal);
        Assert.Contains((await Admin(storeSetting, "list", "0", "100")).Output.Split('\n'), l => l.Contains(id, StringComparison.Ordinal) && l.EndsWith("hidden", StringComparison.Ordinal));
        Assert.Equal(0, (await Admin(storeSetting, "unhide", id)).Code);
        Assert.Contains("Troll", await board.Http.GetStringAsync("/scores/top?count=100"), StringComparison.Ordinal);

        Assert.Equal(0, (await Admin(storeSetting, "rename", id, "Player one")).Code);
        Assert.Equal("Player one", (await board.Store.FindAsync(id))!.Name);
        // A name made of a direction control character is refused with code 2, as the board
        // refuses such names in posts.
        Assert.Equal(2, (await Admin(storeSetting, "rename", id, "\u202E")).Code);

        Assert.Equal(0, (await Admin(storeSetting, "ban", id, "cheating")).Code);
        // The post beats the stored score and carries a matching digest, so only the ban can
        // explain the 403. The stored score must stay at 1999999999.
        HttpResponseMessage banned = await board.Http.GetAsync(PostQuery(id, "troll@example.com", "Troll", "2000000000", "10", Digest("troll@example.com", "Troll")));
        Assert.Equal(HttpStatusCode.Forbidden, banned.StatusCode);
        Assert.Equal(1999999999, (await board.Store.FindAsync(id))!.Score);
        Assert.DoesNotContain("Player one", await board.Http.GetStringAsync("/scores/top?count=100"), StringComparison.Ordinal);
        Assert.Contains(id + "\t", (await Admin(storeSetting, "bans")).Output, StringComparison.Ordinal);
        Assert.Contains("cheating", (await Admin(storeSetting, "bans")).Output, StringComparison.Ordinal);
        Assert.Equal(0, (await Admin(storeSetting, "unban", id)).Code);
        // The very post that was refused is stored once the ban is lifted.
        Assert.Equal("stored", await Text(board, PostQuery(id, "troll@example.com", "Troll", "2000000000", "10", Digest("troll@example.com", "Troll"))));

        Assert.Equal(0, (await Admin(storeSetting, "delete", id)).Code);
        Assert.Null(await board.Store.FindAsync(id));
        Assert.NotNull(await board.Store.FindAsync(other));
        // Code 1 means the command was understood but found nothing to act on: the player is
        // already deleted, the ban already lifted. Code 2 means the words themselves were
        // unusable, such as an unknown command or a missing id.
        Assert.Equal(1, (await Admin(storeSetting, "delete", id)).Code);
        Assert.Equal(1, (await Admin(storeSetting, "unban", id)).Code);
        Assert.Equal(2, (await Admin(storeSetting, "frobnicate")).Code);
        Assert.Equal(2, (await Admin(storeSetting, "hide")).Code);
    }

    /// <summary>
    /// Runs the command inside the test process with the store setting as its last argument. Normal
    /// and error output are joined, so a caller can search one text for either.
    /// </summary>
    public static async Task<(int Code, string Output)> Admin(string storeSetting, params string[] words)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = await BoardAdmin.RunAsync([.. words, storeSetting], output, errors);
        return (code, output.ToString() + errors.ToString());
    }

    /// <summary>
    /// Checks for a 200 before returning the body, so a refused request fails with its status and
    /// reason instead of a puzzling text mismatch.
    /// </summary>
    public static async Task<string> Text(IBoard board, string query)
    {
        HttpResponseMessage reply = await board.Http.GetAsync(query);
        string body = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.StatusCode == HttpStatusCode.OK, $"{(int)reply.StatusCode} {body}");
        return body;
    }

    private static string Escaped(string s) => string.Concat(s.Select(c => c is >= ' ' and <= '~' ? c.ToString() : $"\\u{(int)c:X4}"));
}
