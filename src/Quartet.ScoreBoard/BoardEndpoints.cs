/*
 * Serves the score board over HTTP: posting a score, reading one record or the top as text, an
 * HTML page, and two health checks. Map ties each route to its handler and adds the API
 * description. The handlers that take a query first pass it through ReadQuery, then check fields
 * or paging, and only then ask the store; a refusal along the way goes through Bad, which counts
 * it and answers 400. The store, options and events come in as handler parameters, and no state is
 * kept here between requests.
 */
using Microsoft.OpenApi;
using Quartet.ScoreBoard.Storage;

namespace Quartet.ScoreBoard;

/// <summary>
/// GET /scores/post (playerId, email, name, score, level, hash), GET /scores/list (playerId),
/// GET /scores/top (offset, count), the page at "/", /health and /health/ready.
/// </summary>
internal static class BoardEndpoints
{
    /// <summary>
    /// Largest offset Paging accepts, for both the text list and the page. The description of
    /// /scores/top repeats the number as text, so change both together.
    /// </summary>
    public const int MaxOffset = 1_000_000;

    private const string TextType = "text/plain; charset=utf-8";

    /// <summary>
    /// Query and Answers only describe the routes for the API document; they check nothing. The
    /// limits are enforced in the handlers, so a changed rule has to be changed in both places.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapGet("/scores/post", Post)
            .WithSummary("Posts a score and level; the record keeps the best of both and the latest name.")
            .Query("playerId", "the player's id, 1 to 64 characters", true)
            .Query("email", "the player's e-mail address, up to 254 characters, with an \"@\"", true)
            .Query("name", "the player's name, up to 64 characters with at least one visible", true)
            .Query("score", "decimal, 0 to 2147483647", true)
            .Query("level", "decimal, 0 to 2147483647", true)
            .Query("hash", "MD5 of e-mail + name + the shared key, lowercase hex", true)
            .Answers((200, "\"stored\" or \"unchanged\""), (400, "a malformed query or a field out of range, with the reason"),
                (403, "a wrong digest, or a banned player"), (422, "a score or level above the board's limit"), (429, "too many requests; Retry-After says when to try again"),
                (503, "the board's database cannot take the post now; nothing was stored"));
        app.MapGet("/scores/list", List)
            .WithSummary("The player's record: format|email|name|time|score|level|playerId; the id is empty when there is none.")
            .Query("playerId", "the player's id", true)
            .Answers((200, "the record line"), (400, "a malformed query, with the reason"), (429, "too many requests"), (503, "the database is unavailable"));
        app.MapGet("/scores/top", Top)
            .WithSummary("The top of the board, one record line per entry, best first; no addresses or ids.")
            .Query("offset", "entries to skip, 0 to 1000000 (0 unless given)", false)
            .Query("count", "entries, 1 to 100 (10 unless given)", false)
            .Answers((200, "record lines"), (400, "a malformed query, with the reason"), (429, "too many requests"), (503, "the database is unavailable"));
        app.MapGet("/", Page).ExcludeFromDescription();
        // HEAD reaches the same handler as GET, here and on the readiness route.
        app.MapMethods("/health", ["GET", "HEAD"], (Delegate)Health)
            .WithSummary("\"ok\" when reads and writes work; otherwise says which fail. 503 only when reads fail.")
            .Answers((200, "reads work (the text says whether writes do)"), (503, "reads fail"));
        app.MapMethods("/health/ready", ["GET", "HEAD"], (Delegate)Ready)
            .WithSummary("Whether this instance should take traffic: 503 while reads or writes fail.")
            .Answers((200, "ready"), (503, "reads or writes fail"));
    }

    /// <summary>
    /// The order of the checks matters: query form, field ranges, digest, normalised name and
    /// e-mail, board limits, and last the store. Each failure returns at once, so nothing is
    /// written unless all of them pass.
    /// </summary>
    private static async Task<IResult> Post(HttpContext ctx, IScoreStore store, BoardOptions options, BoardEvents events)
    {
        string? problem = ReadQuery(ctx, out Dictionary<string, string> q);
        if (problem is not null)
        {
            return Bad(events, "malformed", problem);
        }

        // Null means the fields are good and post is set, which is why the code below uses post
        // with "!".
        string? field = FieldRules.CheckPost(q, out ScorePost? post);
        if (field is not null)
        {
            return Bad(events, "field", field);
        }

        // A wrong digest stores nothing and says no more than that. It covers the name as sent.
        if (!Digest.Matches(post!, options.SecretKey))
        {
            events.Reject("digest");
            return Results.Text("wrong digest", TextType, statusCode: StatusCodes.Status403Forbidden);
        }

        // Normalising waits until the digest has matched, because it may change the very text the
        // digest was made from. From here on the normalised name and email are used, not those in
        // post.
        string? rule = FieldRules.NormalName(post!.Name, out string name);
        // NormalEmail is skipped when the name was already refused, so email needs a value
        // beforehand.
        string email = post.Email;
        rule ??= FieldRules.NormalEmail(post.Email, out email);
        if (rule is not null)
        {
            return Bad(events, "field", rule);
        }
        // The limits themselves are allowed: with a MaxScore of 1000, a score of 1000 goes on and
        // 1001 gets 422. These are recorded through OverLimit with the player and values, not
        // through Reject.
        if (post.Score > options.MaxScore || post.Level > options.MaxLevel)
        {
            events.OverLimit(post.PlayerId, post.Score, post.Level);
            return Results.Text("the score or level is above this board's limit", TextType, statusCode: StatusCodes.Status422UnprocessableEntity);
        }

        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        bool changed = await store.PostAsync(post.PlayerId, email, name, post.Score, post.Level, now, ctx.RequestAborted).ConfigureAwait(false);
        // False from PostAsync can mean that nothing needed changing or that the player is banned,
        // and this second question tells the two apart. It is asked only after false, so PostAsync
        // must never return true for a banned player, or the answer would be "stored".
        if (!changed && await store.IsBannedAsync(post.PlayerId, ctx.RequestAborted).ConfigureAwait(false))
        {
            events.Reject("banned");
            return Results.Text("this player may not post to this board", TextType, statusCode: StatusCodes.Status403Forbidden);
        }

        return Results.Text(changed ? "stored" : "unchanged", TextType);
    }

    private static async Task<IResult> List(HttpContext ctx, IScoreStore store, BoardEvents events)
    {
        string? problem = ReadQuery(ctx, out Dictionary<string, string> q);
        if (problem is not null)
        {
            return Bad(events, "malformed", problem);
        }

        // A missing playerId is an error (400), but an empty one, as in "?playerId=", is answered
        // with the no-record line and status 200 without asking the store.
        if (!q.TryGetValue("playerId", out string? playerId))
        {
            return Bad(events, "field", "the query needs a playerId");
        }

        if (playerId.Length == 0)
        {
            return Results.Text(RecordText.NoRecord, TextType);
        }

        if (!FieldRules.IsText(playerId, FieldRules.MaxPlayerId))
        {
            return Bad(events, "field", "the field playerId is out of range");
        }

        // An unknown player is a normal answer too: the no-record line with status 200, not a 404.
        BoardRecord? record = await store.FindAsync(playerId, ctx.RequestAborted).ConfigureAwait(false);
        return Results.Text(record is null ? RecordText.NoRecord : RecordText.Of(record), TextType);
    }

    private static async Task<IResult> Top(HttpContext ctx, IScoreStore store, BoardEvents events)
    {
        string? problem = ReadQuery(ctx, out Dictionary<string, string> q);
        // Paging is skipped when ReadQuery has already found a problem, so both need a value here.
        // Without parameters in the query, the result is offset 0 and count 10.
        int offset = 0, count = 10;
        problem ??= Paging(q, 10, out offset, out count);
        if (problem is not null)
        {
            return Bad(events, "malformed", problem);
        }

        IReadOnlyList<BoardRecord> top = await store.TopAsync(offset, count, ctx.RequestAborted).ConfigureAwait(false);
        return Results.Text(RecordText.Top(top, offset), TextType);
    }

    private static async Task<IResult> Page(HttpContext ctx, IScoreStore store, BoardOptions options, BoardEvents events)
    {
        string? problem = ReadQuery(ctx, out Dictionary<string, string> q);
        // The page's default count comes from the board's options instead of the fixed 10 of
        // /scores/top.
        int offset = 0, count = options.TopCount;
        problem ??= Paging(q, options.TopCount, out offset, out count);
        if (problem is not null)
        {
            return Bad(events, "malformed", problem);
        }

        // One more than shown tells whether there is a next page.
        IReadOnlyList<BoardRecord> top = await store.TopAsync(offset, count + 1, ctx.RequestAborted).ConfigureAwait(false);
        // The policy must be on the response before the returned result writes the body, since
        // headers cannot change after that.
        ctx.Response.Headers.ContentSecurityPolicy = BoardPage.Policy;
        // With a count of 10 the store is asked for 11: if 11 come back, 10 are shown and there is
        // a next page; with 10 or fewer this is the last one.
        return Results.Text(BoardPage.Render(top.Take(count).ToList(), offset, count, top.Count > count), "text/html; charset=utf-8");
    }

    /// <summary>
    /// Failing writes alone still give 200, with the trouble named in the text, because the board
    /// can still be read. Only failing reads give 503.
    /// </summary>
    private static async Task<IResult> Health(HttpContext ctx, IScoreStore store)
    {
        bool reads = await store.IsHealthyAsync(ctx.RequestAborted).ConfigureAwait(false);
        // Nothing is written to test this: the store's own WriteProblem is read, and null counts
        // as working.
        bool writes = store.WriteProblem is null;
        string text = (reads, writes) switch
        {
            (true, true) => "ok",
            (true, false) => "reads ok; writes failing",
            (false, true) => "reads failing; writes ok",
            (false, false) => "reads failing; writes failing",
        };
        return Results.Text(text, TextType, statusCode: reads ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    }

    /// <summary>
    /// Stricter than Health: failing writes are enough for 503 here. When both fail, the text names
    /// the reads.
    /// </summary>
    private static async Task<IResult> Ready(HttpContext ctx, IScoreStore store)
    {
        bool reads = await store.IsHealthyAsync(ctx.RequestAborted).ConfigureAwait(false);
        return reads && store.WriteProblem is null
            ? Results.Text("ready", TextType)
            : Results.Text(reads ? "not ready: writes failing" : "not ready: reads failing", TextType, statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    /// <summary>
    /// Returns null when the paging is good, otherwise the message for the caller's 400. Parameters
    /// that are absent keep the defaults set first, and only a count given in the query is held to
    /// 1 to 100; defaultCount is taken as it is.
    /// </summary>
    private static string? Paging(Dictionary<string, string> q, int defaultCount, out int offset, out int count)
    {
        offset = 0;
        count = defaultCount;
        // The range is looked at only after the text has parsed. "count=100" passes, while
        // "count=0", "count=101" and text that is no number are refused.
        if (q.TryGetValue("count", out string? text) && (!FieldRules.TryCount(text, out count) || count is < 1 or > 100))
        {
            return "count is a number from 1 to 100";
        }

        if (q.TryGetValue("offset", out text) && (!FieldRules.TryCount(text, out offset) || offset > MaxOffset))
        {
            return $"offset is a number from 0 to {MaxOffset}";
        }

        return null;
    }

    /// <summary>
    /// Returns null when the query could be read, otherwise the reason. The length is checked
    /// before parsing, so an overlong query is never taken apart; the leading "?" counts towards
    /// it.
    /// </summary>
    private static string? ReadQuery(HttpContext ctx, out Dictionary<string, string> q)
    {
        string? raw = ctx.Request.QueryString.Value;
        if (raw is not null && raw.Length > BoardServer.MaxQueryLength)
        {
            // The out parameter must be set even on failure; callers return on the message before
            // they look into it.
            q = new Dictionary<string, string>();
            return $"the query is longer than {BoardServer.MaxQueryLength} characters";
        }

        return QueryReader.Read(raw, out q);
    }

    /// <summary>
    /// The short reason is the category given to the events, while why is the sentence the client
    /// reads.
    /// </summary>
    private static IResult Bad(BoardEvents events, string reason, string why)
    {
        events.Reject(reason);
        return Results.Text(why, TextType, statusCode: StatusCodes.Status400BadRequest);
    }

    /// <summary>
    /// The handlers read the raw query themselves, so the framework cannot find these parameters on
    /// its own and they are added to the API document by hand. Each is described as a string,
    /// numbers included.
    /// </summary>
    private static RouteHandlerBuilder Query(this RouteHandlerBuilder endpoint, string name, string description, bool required) =>
        endpoint.AddOpenApiOperationTransformer((operation, _, _) =>
        {
            // The list may not exist yet; the first Query on a route creates it and later ones add
            // to it.
            operation.Parameters ??= [];
            operation.Parameters.Add(new OpenApiParameter
            {
                Name = name,
                In = ParameterLocation.Query,
                Required = required,
                Description = description,
                Schema = new OpenApiSchema { Type = JsonSchemaType.String },
            });
            return Task.CompletedTask;
        });

    /// <summary>
    /// Works in two steps: Produces declares each status, so the document gets a response entry for
    /// it, and the transformer later replaces that entry's description with the given text.
    /// </summary>
    private static RouteHandlerBuilder Answers(this RouteHandlerBuilder endpoint, params (int Status, string Description)[] answers)
    {
        foreach ((int status, _) in answers)
        {
            endpoint.Produces<string>(status, "text/plain");
        }

        return endpoint.AddOpenApiOperationTransformer((operation, _, _) =>
        {
            foreach ((int status, string description) in answers)
            {
                // Responses are keyed by the status as text, such as "200". A status without an
                // entry is passed over, not added.
                if (operation.Responses?.TryGetValue(status.ToString(System.Globalization.CultureInfo.InvariantCulture), out IOpenApiResponse? response) == true
                    && response is OpenApiResponse r)
                {
                    r.Description = description;
                }
            }

            return Task.CompletedTask;
        });
    }
}
