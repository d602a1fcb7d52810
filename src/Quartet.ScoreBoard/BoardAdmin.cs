/*
 * Runs one moderation or backup command from the command line against the score store. RunAsync
 * separates command words from "--" settings, checks the word count against Commands, builds the
 * options, opens and migrates the store, then hands over to Run. Run carries out the command,
 * mostly through one store call, and Done turns "found or not" into a line and an exit code. Exit
 * codes are 0 for done, 1 for a missing record, ban or database or a failed command, and 2 for
 * wrong usage or settings.
 */
using System.Globalization;
using Quartet.ScoreBoard.Storage;

namespace Quartet.ScoreBoard;

/// <summary>
/// "Quartet.ScoreBoard admin …": moderation and backups on the board's own store (the same
/// settings as the server, so the same SQLite file or PostgreSQL database), with the server running or not.
/// </summary>
internal static class BoardAdmin
{
    public const string Usage = """
        usage: Quartet.ScoreBoard admin COMMAND [--ScoreBoard:Name=value …]
          list [OFFSET] [COUNT]     every record, hidden ones too, best first (COUNT 50 unless given)
          hide PLAYER_ID            leave the record off the board
          unhide PLAYER_ID          show it again
          delete PLAYER_ID          remove the record
          rename PLAYER_ID NAME     give the record another name
          ban PLAYER_ID [REASON]    refuse the player's posts and hide the record
          unban PLAYER_ID           accept the player's posts again (the record stays hidden until unhidden)
          bans                      the banned players
          backup FILE               a consistent copy of the SQLite database to a new FILE, while the board runs
        """;

    /// <summary>
    /// The arguments start at the command itself, without the word "admin", since the first plain
    /// word is looked up in Commands. Results go to output and complaints to errors, so the listing
    /// can be piped on its own.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        // Words and settings may be mixed in any order. A setting has to be written as one
        // argument, --Name=value; with a space between, the value would be counted as a command
        // word.
        string[] words = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        string[] settings = args.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        // The counts leave out the command itself: "ban p1" has one argument and fits 1 to 2,
        // while "rename p1" has one where two are needed and prints the usage. A ban reason of
        // several words must be quoted to arrive as one argument.
        if (words.Length == 0 || !Commands.TryGetValue(words[0], out (int Min, int Max) arity) || words.Length - 1 < arity.Min || words.Length - 1 > arity.Max)
        {
            await errors.WriteLineAsync(Usage).ConfigureAwait(false);
            return 2;
        }

        BoardOptions options;
        try
        {
            // Later sources win: a command-line setting overrides the environment, which overrides
            // appsettings.json. The base path is the program's folder, so the JSON file is found
            // from any working directory.
            IConfiguration configuration = new ConfigurationBuilder()
                .SetBasePath(AppContext.BaseDirectory)
                .AddJsonFile("appsettings.json", optional: true)
                .AddEnvironmentVariables()
                .AddCommandLine(settings)
                .Build();
            options = BoardOptions.From(configuration);
        }
        catch (InvalidOperationException e)
        {
            await errors.WriteLineAsync(e.Message).ConfigureAwait(false);
            return 2;
        }

        // A wrong path ends here, before a store is opened or migrated on it. With PostgreSQL
        // configured, the file path plays no part.
        if (options.PostgreSql is null && !File.Exists(options.Database))
        {
            await errors.WriteLineAsync($"there is no board database at {options.Database} (set --ScoreBoard:Database=FILE)").ConfigureAwait(false);
            return 1;
        }

        try
        {
            await using IScoreStore store = options.PostgreSql is null ? new SqliteScoreStore(options.Database) : new PostgresScoreStore(options.PostgreSql);
            // Migration comes before the command, even for list and bans, and a database error
            // here is reported like one from the command.
            await store.MigrateAsync().ConfigureAwait(false);
            return await Run(store, words, output, errors).ConfigureAwait(false);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or TimeoutException)
        {
            // Only database, I/O and timeout errors become a one-line message with code 1; other
            // exceptions go on to the caller.
            await errors.WriteLineAsync("the command failed: " + e.Message).ConfigureAwait(false);
            return 1;
        }
    }

    /// <summary>
    /// Smallest and largest number of arguments for each command, matched with exact case. Run
    /// indexes its words on the strength of these limits, so w[2] in rename needs the 2 here. A
    /// name added here also needs its own case in Run, or it would fall into the default branch and
    /// be run as a backup.
    /// </summary>
    private static readonly Dictionary<string, (int Min, int Max)> Commands = new(StringComparer.Ordinal)
    {
        ["list"] = (0, 2),
        ["hide"] = (1, 1),
        ["unhide"] = (1, 1),
        ["delete"] = (1, 1),
        ["rename"] = (2, 2),
        ["ban"] = (1, 2),
        ["unban"] = (1, 1),
        ["bans"] = (0, 0),
        ["backup"] = (1, 1),
    };

    private static async Task<int> Run(IScoreStore store, string[] w, TextWriter output, TextWriter errors)
    {
        // The first argument is the player id for most commands; list reads it as the offset
        // instead, and bans has none.
        string id = w.Length > 1 ? w[1] : "";
        switch (w[0])
        {
            case "list":
                // Both numbers are parsed before the store is asked, and a count of 0 is refused.
                if (!Number(w, 1, 0, out int offset) || !Number(w, 2, 50, out int count) || count < 1)
                {
                    await errors.WriteLineAsync("OFFSET and COUNT are whole numbers (COUNT from 1)").ConfigureAwait(false);
                    return 2;
                }

                IReadOnlyList<BoardRecord> records = await store.ListAsync(offset, count).ConfigureAwait(false);
                for (int i = 0; i < records.Count; i++)
                {
                    BoardRecord r = records[i];
                    // Tab-separated columns in the invariant culture, so the output is the same on
                    // every machine. The first column is the place in the whole list: with offset
                    // 50 the first line is 51.
                    await output.WriteLineAsync(string.Join('\t', (offset + i + 1).ToString(CultureInfo.InvariantCulture), r.PlayerId, r.Name, r.Email,
                        r.Score.ToString(CultureInfo.InvariantCulture), r.Level.ToString(CultureInfo.InvariantCulture), RecordText.Time(r.UpdatedAt), r.Hidden ? "hidden" : "shown")).ConfigureAwait(false);
                }

                return 0;
            case "hide":
            case "unhide":
                return await Done(await store.SetHiddenAsync(id, w[0] == "hide").ConfigureAwait(false), $"{w[0]}: {id}", id, errors, output).ConfigureAwait(false);
            case "delete":
                return await Done(await store.DeleteAsync(id).ConfigureAwait(false), $"deleted: {id}", id, errors, output).ConfigureAwait(false);
            case "rename":
                // NormalName returns the reason for a refusal, or null when the name is good; the
                // pattern matches only a reason. The normalised name is the one stored and
                // printed.
                if (FieldRules.NormalName(w[2], out string name) is string why)
                {
                    await errors.WriteLineAsync(why).ConfigureAwait(false);
                    return 2;
                }

                return await Done(await store.RenameAsync(id, name).ConfigureAwait(false), $"renamed: {id} is now {name}", id, errors, output).ConfigureAwait(false);
            case "ban":
                // Unlike the other changes, a ban does not go through Done, so no missing record
                // is reported for the id. A ban without a reason passes "", and the time is in
                // Unix milliseconds.
                await store.BanAsync(id, w.Length > 2 ? w[2] : "", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()).ConfigureAwait(false);
                await output.WriteLineAsync($"banned: {id}").ConfigureAwait(false);
                return 0;
            case "unban":
                // What can be missing here is a ban, not a record, hence the other wording.
                return await Done(await store.UnbanAsync(id).ConfigureAwait(false), $"unbanned: {id}", id, errors, output, "no ban of").ConfigureAwait(false);
            case "bans":
                foreach (BoardBan b in await store.BansAsync().ConfigureAwait(false))
                {
                    await output.WriteLineAsync(string.Join('\t', b.PlayerId, RecordText.Time(b.BannedAt), b.Reason)).ConfigureAwait(false);
                }

                return 0;
            // Only backup gets here, since RunAsync has already turned away names that are not in
            // Commands.
            default:
                if (store is not SqliteScoreStore sqlite)
                {
                    await errors.WriteLineAsync("backup copies a SQLite board; for PostgreSQL use pg_dump (see the README)").ConfigureAwait(false);
                    return 2;
                }

                sqlite.Backup(w[1]);
                await output.WriteLineAsync($"backed up {sqlite.Path} to {w[1]}").ConfigureAwait(false);
                return 0;
        }
    }

    /// <summary>
    /// The store call has already run when this is entered; found is its answer. True prints the
    /// line and gives 0, false prints the missing text with the id and gives 1.
    /// </summary>
    private static async Task<int> Done(bool found, string line, string id, TextWriter errors, TextWriter output, string missing = "no record of")
    {
        if (!found)
        {
            await errors.WriteLineAsync($"{missing} {id}").ConfigureAwait(false);
            return 1;
        }

        await output.WriteLineAsync(line).ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// True when the word is absent (value is then the fallback) or parses as a count. For "list
    /// 20", position 1 gives 20 and position 2 is past the end, so the count stays 50.
    /// </summary>
    private static bool Number(string[] w, int at, int fallback, out int value)
    {
        value = fallback;
        return w.Length <= at || FieldRules.TryCount(w[at], out value);
    }
}
