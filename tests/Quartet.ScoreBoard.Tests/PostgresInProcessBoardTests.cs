namespace Quartet.ScoreBoard.Tests;

public sealed class PostgresInProcessBoardTests : IAsyncLifetime
{
    private InProcessBoard? _board;

    private InProcessBoard Board => _board ??= new InProcessBoard(new BoardSettings { Postgres = true });

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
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
}
