/*
 * Runs the checks of BoardChecks and OperatorChecks against an in-process board that stores its
 * records in PostgreSQL. xUnit makes a new instance of the class for each test, so each test
 * builds its own board through the Board property and DisposeAsync takes it down afterwards.
 */
namespace Quartet.ScoreBoard.Tests;

public sealed class PostgresInProcessBoardTests : IAsyncLifetime
{
    private InProcessBoard? _board;

    /// <summary>
    /// Built on first use and then kept, so a test that reads it twice, as the admin test does for
    /// Board and Board.Database, gets one board and not two.
    /// </summary>
    private InProcessBoard Board => _board ??= new InProcessBoard(new BoardSettings { Postgres = true });

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Still null if the test never read Board; going through the property here would start a
        // board just to dispose it.
        if (_board is not null)
        {
            await _board.DisposeAsync();
        }
    }

    [PostgresFact]
    public Task The_app_posts_and_fetches_its_record() => BoardChecks.The_app_posts_and_fetches_its_record(Board);

    [PostgresFact]
    public Task A_wrong_digest_is_refused_and_stores_nothing() => BoardChecks.A_wrong_digest_is_refused_and_stores_nothing(Board);

    [PostgresFact]
    public Task Injection_strings_are_stored_as_plain_text() => BoardChecks.Injection_strings_are_stored_as_plain_text(Board);

    [PostgresFact]
    public Task Bad_fields_get_400_and_store_nothing() => BoardChecks.Bad_fields_get_400_and_store_nothing(Board);

    [PostgresFact]
    public Task A_post_keeps_the_best_and_a_replay_changes_nothing() => BoardChecks.A_post_keeps_the_best_and_a_replay_changes_nothing(Board);

    [PostgresFact]
    public Task A_rename_reaches_the_record_and_keeps_its_rank() => OperatorChecks.A_rename_reaches_the_record_and_keeps_its_rank(Board);

    [PostgresFact]
    public Task Names_and_addresses_follow_the_rules() => OperatorChecks.Names_and_addresses_follow_the_rules(Board);

    [PostgresFact]
    public Task Bad_queries_say_what_is_wrong() => OperatorChecks.Bad_queries_say_what_is_wrong(Board);

    [PostgresFact]
    public Task The_top_pages_by_offset_and_count() => OperatorChecks.The_top_pages_by_offset_and_count(Board, "Pager");

    /// <summary>
    /// The commands get this board's own connection string as a setting, so they act on the
    /// database the check looks at.
    /// </summary>
    [PostgresFact]
    public Task The_admin_commands_moderate_the_board() => OperatorChecks.The_admin_commands_moderate_the_board(Board, "--ScoreBoard:PostgreSql=" + Board.Database);
}
