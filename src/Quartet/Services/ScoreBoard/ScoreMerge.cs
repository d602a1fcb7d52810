using Quartet.Platform.Storage;

namespace Quartet.Services.ScoreBoard;

/// <summary>
/// Merges a fetched record into the stored progress. The record wins only when it is at least as
/// far in both score and level and ahead in one of them, so a fetch never lowers the progress.
/// </summary>
public static class ScoreMerge
{
    public static ScoreMergeResult Apply(ScoreRecord record, ISettingsStore store)
    {
        if (!record.Known)
        {
            if (store.GetString("score").Length == 0)
            {
                store.SetString("score", "0");
            }

            if (store.GetString("level").Length == 0)
            {
                store.SetString("level", "0");
            }

            store.SetString("lastscoreregistered", store.GetString("score"));
            return ScoreMergeResult.NoRecord;
        }

        // All the parsing comes before any write: a bad stored value stores nothing.
        if (!ScoreBoardText.TryParseCount(store.GetString("score"), out int storedScore)
            || !ScoreBoardText.TryParseCount(store.GetString("level"), out int storedLevel))
        {
            return ScoreMergeResult.BadStoredProgress;
        }

        if (record.Score < storedScore || record.Level < storedLevel || (storedScore >= record.Score && storedLevel >= record.Level))
        {
            return ScoreMergeResult.NotAhead;
        }

        store.SetString("score", record.ScoreText);
        store.SetString("level", record.LevelText);
        return ScoreMergeResult.Stored;
    }
}
