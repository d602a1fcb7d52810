using Quartet.ScoreBoard.Storage;

namespace Quartet.ScoreBoard;

/// <summary>
/// GET /scores/post (playerId, email, name, score, level, hash), GET /scores/list (playerId),
/// GET /scores/top (count), the page at "/" and /health.
/// </summary>
internal static class BoardEndpoints
{
    private const string TextType = "text/plain; charset=utf-8";

    public static void Map(WebApplication app)
    {
        app.MapGet("/scores/post", Post);
        app.MapGet("/scores/list", List);
        app.MapGet("/scores/top", Top);
        app.MapGet("/", Page);
        app.MapGet("/health", Health);
    }

    private static async Task<IResult> Post(HttpContext ctx, IScoreStore store, BoardOptions options)
    {
        if (!TryQuery(ctx, out Dictionary<string, string> q))
        {
            return Bad("the query is malformed");
        }

        string? field = FieldRules.CheckPost(q, out ScorePost? post);
        if (field is not null)
        {
            return Bad($"the field {field} is missing or out of range");
        }

        // A wrong digest stores nothing and says no more than that.
        if (!Digest.Matches(post!, options.SecretKey))
        {
            return Results.Text("wrong digest", TextType, statusCode: StatusCodes.Status403Forbidden);
        }

        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        bool changed = await store.PostAsync(post!.PlayerId, post.Email, post.Name, post.Score, post.Level, now, ctx.RequestAborted).ConfigureAwait(false);
        return Results.Text(changed ? "stored" : "unchanged", TextType);
    }

    private static async Task<IResult> List(HttpContext ctx, IScoreStore store)
    {
        if (!TryQuery(ctx, out Dictionary<string, string> q) || !q.TryGetValue("playerId", out string? playerId))
        {
            return Bad("the query needs a playerId");
        }

        if (playerId.Length == 0)
        {
            return Results.Text(RecordText.NoRecord, TextType);
        }

        if (!FieldRules.IsText(playerId, FieldRules.MaxPlayerId))
        {
            return Bad("the field playerId is out of range");
        }

        BoardRecord? record = await store.FindAsync(playerId, ctx.RequestAborted).ConfigureAwait(false);
        return Results.Text(record is null ? RecordText.NoRecord : RecordText.Of(record), TextType);
    }

    private static async Task<IResult> Top(HttpContext ctx, IScoreStore store)
    {
        int count = 10;
        if (!TryQuery(ctx, out Dictionary<string, string> q)
            || (q.TryGetValue("count", out string? text) && (!FieldRules.TryCount(text, out count) || count is < 1 or > 100)))
        {
            return Bad("count is a number from 1 to 100");
        }

        IReadOnlyList<BoardRecord> top = await store.TopAsync(count, ctx.RequestAborted).ConfigureAwait(false);
        return Results.Text(RecordText.Top(top), TextType);
    }

    private static async Task<IResult> Page(HttpContext ctx, IScoreStore store, BoardOptions options)
    {
        IReadOnlyList<BoardRecord> top = await store.TopAsync(options.TopCount, ctx.RequestAborted).ConfigureAwait(false);
        ctx.Response.Headers.ContentSecurityPolicy = BoardPage.Policy;
        return Results.Text(BoardPage.Render(top), "text/html; charset=utf-8");
    }

    private static async Task<IResult> Health(HttpContext ctx, IScoreStore store) =>
        await store.IsHealthyAsync(ctx.RequestAborted).ConfigureAwait(false)
            ? Results.Text("ok", TextType)
            : Results.Text("unavailable", TextType, statusCode: StatusCodes.Status503ServiceUnavailable);

    private static bool TryQuery(HttpContext ctx, out Dictionary<string, string> q)
    {
        string? raw = ctx.Request.QueryString.Value;
        if (raw is not null && raw.Length > BoardServer.MaxQueryLength)
        {
            q = new Dictionary<string, string>();
            return false;
        }

        return QueryReader.TryRead(raw, out q);
    }

    private static IResult Bad(string why) => Results.Text(why, TextType, statusCode: StatusCodes.Status400BadRequest);
}
