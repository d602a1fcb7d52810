/*
 * Checks the rules behind the score board as direct calls, with no host or web request: the
 * digest, the escaping, the reading of a reply and the merge into stored progress. The merge tests
 * first turn a reply into a record with TryReadRecord and then hand it to ScoreMerge.Apply. Their
 * outcome is read from the returned result and from the keys score, level and lastscoreregistered.
 */
using Quartet.Platform.Storage;
using Quartet.Services.ScoreBoard;

namespace Quartet.Tests.ScoreBoard;

public sealed class ScoreBoardRulesTests
{
    /// <summary>
    /// The last case pins the encoding: its emoji is a surrogate pair in a .NET string but four
    /// bytes in UTF-8, so hashing the UTF-16 bytes would give another digest.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("ann@example.comAnn LeehazelDrumOx", "32b89aae15951edcbcd5e36af833ece4")]
    [InlineData("Zoë😀", "0daaf30c5eff4b90891c9f8516ddad87")]
    public void The_digest_is_md5_of_the_utf8_bytes_in_32_lowercase_hex_digits(string text, string digest) =>
        Assert.Equal(digest, PostEmailIds.Md5Sum(text));

    /// <summary>
    /// Characters outside ASCII are escaped byte by byte from their UTF-8 form: ë is the two bytes
    /// c3 ab, and the emoji is four.
    /// </summary>
    [Theory]
    [InlineData("Ann Lee", "Ann+Lee")]
    [InlineData("ann@example.com", "ann%40example.com")]
    [InlineData("a-b_c.d~e*f(g)h", "a-b_c.d~e*f(g)h")]
    [InlineData("Zoë", "Zo%c3%ab")]
    [InlineData("😀", "%f0%9f%98%80")]
    [InlineData("tab\there\n", "tab%09here%0a")]
    [InlineData("\u007f", "%7f")]
    [InlineData("~", "~")]
    [InlineData("09AZaz", "09AZaz")]
    public void Escaping_turns_spaces_to_plus_and_controls_and_high_bytes_to_lowercase_percent(string value, string escaped) =>
        Assert.Equal(escaped, ScoreBoardText.Escape(value));

    [Fact]
    public void Each_of_the_25_reserved_characters_is_percent_escaped()
    {
        string reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
        Assert.Equal(25, reserved.Length);
        Assert.Equal(reserved, ScoreBoardText.ReservedCharacters);
        foreach (char c in reserved)
        {
            // The expected text is the character's code as two lowercase hex digits; @ is 64, so
            // it becomes %40.
            Assert.Equal($"%{(int)c:x2}", ScoreBoardText.Escape(c.ToString()));
        }

        // Every other printable character stands for itself.
        for (char c = '!'; c <= '~'; c++)
        {
            // From ! to ~ there are 94 characters, so 69 remain after the 25 reserved ones. The
            // space lies outside the loop because it turns into a plus.
            if (!reserved.Contains(c))
            {
                Assert.Equal(c.ToString(), ScoreBoardText.Escape(c.ToString()));
            }
        }
    }

    /// <summary>
    /// Being ahead in one value does not make up for being behind in the other: 5000/3 against
    /// 4000/5 changes nothing, and neither does an equal record. Values are compared as numbers but
    /// stored as the text received, so 005000 keeps its zeros. Stored progress that cannot be read
    /// as numbers is left as it was.
    /// </summary>
    [Theory]
    [InlineData("4000", "3", "x|e|n|t|5000|3|p1", "5000", "3", ScoreMergeResult.Stored)]
    [InlineData("4000", "3", "x|e|n|t|4000|4|p1", "4000", "4", ScoreMergeResult.Stored)]
    [InlineData("6000", "2", "x|e|n|t|5000|3|p1", "6000", "2", ScoreMergeResult.NotAhead)]
    [InlineData("4000", "5", "x|e|n|t|5000|3|p1", "4000", "5", ScoreMergeResult.NotAhead)]
    [InlineData("5000", "3", "x|e|n|t|5000|3|p1", "5000", "3", ScoreMergeResult.NotAhead)]
    [InlineData("4000", "3", "x|e|n|t|005000|3|p1", "005000", "3", ScoreMergeResult.Stored)]
    [InlineData("", "", "x|e|n|t|5000|3|p1", "", "", ScoreMergeResult.BadStoredProgress)]
    [InlineData("lots", "3", "x|e|n|t|5000|3|p1", "lots", "3", ScoreMergeResult.BadStoredProgress)]
    public void A_record_replaces_the_progress_only_when_as_far_in_both_and_ahead_in_one(
        string score, string level, string reply, string newScore, string newLevel, ScoreMergeResult result)
    {
        var store = new MemorySettingsStore();
        store.SetString("score", score);
        store.SetString("level", level);
        // The reply has to be readable here, so that BadStoredProgress can come only from the
        // stored values.
        Assert.True(ScoreBoardText.TryReadRecord(reply, out ScoreRecord record, out _));

        Assert.Equal(result, ScoreMerge.Apply(record, store));
        Assert.Equal(newScore, store.GetString("score"));
        Assert.Equal(newLevel, store.GetString("level"));
        Assert.False(store.HasKey("lastscoreregistered"));
    }

    [Theory]
    [InlineData("", "", "0", "0")]
    [InlineData("1200", "4", "1200", "4")]
    public void No_record_gives_missing_values_their_first_value_and_registers_the_score(string score, string level, string newScore, string newLevel)
    {
        var store = new MemorySettingsStore();
        // When the case gives no score, neither key is written, so Apply meets a store that lacks
        // them.
        if (score.Length > 0)
        {
            store.SetString("score", score);
            store.SetString("level", level);
        }

        // Seven fields with all but the first blank are read successfully and mean that there is
        // no record. A blank score beside a filled level is refused instead, as the last theory
        // shows.
        Assert.True(ScoreBoardText.TryReadRecord("1||||||", out ScoreRecord record, out _));
        Assert.Equal(ScoreMergeResult.NoRecord, ScoreMerge.Apply(record, store));
        Assert.Equal(newScore, store.GetString("score"));
        Assert.Equal(newLevel, store.GetString("level"));
        Assert.Equal(newScore, store.GetString("lastscoreregistered"));
    }

    /// <summary>
    /// Assert.False over the two joined conditions demands both that the reply is refused and that
    /// the problem text is not empty.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("x|e|n|t|5000|3")]
    [InlineData("x|e|n|t|lots|3|p1")]
    [InlineData("x|e|n|t|5000|3.5|p1")]
    [InlineData("x|e|n|t||3|p1")]
    [InlineData("<html>Bad gateway</html>")]
    public void A_reply_that_is_not_a_record_is_refused(string reply) =>
        Assert.False(ScoreBoardText.TryReadRecord(reply, out _, out string problem) || problem.Length == 0);
}
