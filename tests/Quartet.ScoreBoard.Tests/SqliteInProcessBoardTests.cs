/*
 * Runs the shared checks of BoardChecks and OperatorChecks against a board in this process that
 * keeps its scores in SQLite. xUnit makes a new instance of the class for each test, so
 * InitializeAsync gives every test a fresh board and DisposeAsync closes it afterwards.
 */
namespace Quartet.ScoreBoard.Tests;

public sealed class SqliteInProcessBoardTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit does before the test method.
    /// </summary>
    private InProcessBoard _board = null!;

    public Task InitializeAsync()
    {
        _board = new InProcessBoard(new BoardSettings());
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _board.DisposeAsync();

    [Fact]
    public Task The_app_posts_and_fetches_its_record() => BoardChecks.The_app_posts_and_fetches_its_record(_board);

    [Fact]
    public Task A_wrong_digest_is_refused_and_stores_nothing() => BoardChecks.A_wrong_digest_is_refused_and_stores_nothing(_board);

    [Fact]
    public Task Injection_strings_are_stored_as_plain_text() => BoardChecks.Injection_strings_are_stored_as_plain_text(_board);

    [Fact]
    public Task Bad_fields_get_400_and_store_nothing() => BoardChecks.Bad_fields_get_400_and_store_nothing(_board);

    [Fact]
    public Task A_post_keeps_the_best_and_a_replay_changes_nothing() => BoardChecks.A_post_keeps_the_best_and_a_replay_changes_nothing(_board);

    [Fact]
    public async Task The_rate_limit_answers_429_and_health_stays_open()
    {
        // Uses a board of its own because the limit is set at construction; the same 5 is handed
        // to the check so that both agree.
        await using var limited = new InProcessBoard(new BoardSettings { RateLimit = 5 });
        await BoardChecks.The_rate_limit_answers_429_and_health_stays_open(limited, 5);
    }

    [Fact]
    public Task A_rename_reaches_the_record_and_keeps_its_rank() => OperatorChecks.A_rename_reaches_the_record_and_keeps_its_rank(_board);

    [Fact]
    public Task Names_and_addresses_follow_the_rules() => OperatorChecks.Names_and_addresses_follow_the_rules(_board);

    [Fact]
    public Task Bad_queries_say_what_is_wrong() => OperatorChecks.Bad_queries_say_what_is_wrong(_board);

    [Fact]
    public Task The_top_pages_by_offset_and_count() => OperatorChecks.The_top_pages_by_offset_and_count(_board, "Pager");

    /// <summary>
    /// The admin commands find the board's data through this setting, so it must name the file of
    /// the very board being checked.
    /// </summary>
    [Fact]
    public Task The_admin_commands_moderate_the_board() => OperatorChecks.The_admin_commands_moderate_the_board(_board, "--ScoreBoard:Database=" + _board.Database);
}
