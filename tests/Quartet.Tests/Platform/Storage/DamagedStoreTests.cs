/*
 * Builds a settings database damaged in a named way, opens it through the store and checks what
 * was rescued. The damage name ties the parts together: it selects the builder in MakeDamaged, the
 * expected counts in Cases and the special values in the checks. Connections are closed before
 * bytes are altered, and the test reads the damaged bytes before it opens the store, because
 * opening moves the file. At the end the fresh file is opened once more to show that the rescued
 * keys were saved.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;

namespace Quartet.Tests.Platform.Storage;

/// <summary>
/// Settings files that can still be partly read: the file is moved aside as it is, and every key
/// that can be read is carried into the fresh file, with the kept and lost counts for the notice.
/// </summary>
public sealed class DamagedStoreTests : IDisposable
{
    // The fifteen keys a player who has played every game has.
    private static readonly (string Key, string Type, string Value)[] Progress =
    [
        ("score", "string", "18400"), ("level", "string", "7"), ("lastscoreregistered", "string", "17900"),
        ("levelTimeToCross", "float", "100.15"), ("levelMinValueToCross", "string", "7400"), ("SFXONOFF", "string", "off"),
        ("MUSICONOFF", "string", "on"), ("rubyfirsttime", "string", "123"), ("ruby", "int", "3"), ("diamond", "int", "5"),
        ("TotalGems", "int", "250"), ("WordsFound", "string", "4"), ("pipeStars_1", "int", "3"), ("pipeBest_1", "int", "9"),
        ("best:Game3", "int", "18400"),
    ];

    private readonly TempFolder _dir = new();
    private readonly MemoryLog _log = new();

    private string DbPath => _dir.File("settings.db");

    public void Dispose() => _dir.Dispose();

    /// <summary>Case, keys kept, keys lost (-1: some, number unknown).</summary>
    public static TheoryData<string, int, int> Cases => new()
    {
        { "an extra column", 15, 0 },
        { "no primary key, a key written twice", 15, 0 },
        { "one bad page of another table", 15, 0 },
        { "a row that is not its type", 14, 1 },
        { "one bad page of the settings table", -1, -1 },
        // The tree's inner pages point past the end: no row can be reached.
        { "truncated to half", 0, -1 },
        { "settings table of another shape", 0, 0 },
        { "garbage bytes", 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_kept_aside_and_every_key_that_can_be_read_is_carried_over(string damage, int kept, int lost)
    {
        // The count serves only the case where an unknown number of keys is lost, as its upper
        // bound: with 3015 written, 1 to 3014 may be kept.
        int written = MakeDamaged(damage);
        byte[] original = File.ReadAllBytes(DbPath);

        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(original, File.ReadAllBytes(store.MovedAsideTo));
            if (kept >= 0)
            {
                Assert.Equal((kept, lost), (store.SalvagedKeys, store.LostKeys));
            }
            else
            {
                // Part of the table is on the bad page: some keys from each end are kept, the rest are said lost.
                Assert.InRange(store.SalvagedKeys, 1, written - 1);
                Assert.Equal(lost, store.LostKeys);
            }

            // Has to run before the write below, which replaces the carried-over score.
            AssertKeptAsWritten(store, damage);
            store.SetString("score", "1");
        }

        // The kept keys are in the fresh file, which is sound.
        using var reopened = new SqliteSettingsStore(DbPath, _log);
        Assert.Equal("", reopened.MovedAsideTo);
        Assert.Equal("1", reopened.GetString("score"));
        if (damage == "an extra column")
        {
            Assert.Equal(250, reopened.GetInt("TotalGems"));
            Assert.Equal(100.15f, reopened.GetFloat("levelTimeToCross"));
        }
    }

    /// <summary>
    /// Compares each key the store holds with what was written and skips those it lacks, as the
    /// damage may have taken them. The last check closes that gap: the keys found must number
    /// exactly SalvagedKeys, so a wrong count or a rescued key that was not written fails.
    /// </summary>
    private void AssertKeptAsWritten(SqliteSettingsStore store, string damage)
    {
        int seen = 0;
        foreach ((string key, string type, string value) in Progress)
        {
            if (!store.HasKey(key))
            {
                continue;
            }

            seen++;
            // Of the two score rows the later one wins, 18500 over 18400, and the key counts once.
            string expected = damage == "no primary key, a key written twice" && key == "score" ? "18500" : value;
            // An int can be read as a string because the store converts it, 3 to "3". The float is
            // formatted without a culture so that 100.15 keeps its point.
            Assert.Equal(expected, type == "float" ? store.GetFloat(key).ToString(CultureInfo.InvariantCulture) : store.GetString(key));
        }

        for (int i = 0; i < 3000; i++)
        {
            string key = "filler" + i.ToString("D4", CultureInfo.InvariantCulture);
            if (store.HasKey(key))
            {
                seen++;
                Assert.Equal(Filler(i), store.GetString(key));
            }
        }

        Assert.Equal(store.SalvagedKeys, seen);
    }

    /// <summary>
    /// Returns how many distinct keys went into the table, not how many rows or how many are
    /// readable: 15 for the doubled score, though 16 rows are inserted.
    /// </summary>
    private int MakeDamaged(string damage)
    {
        switch (damage)
        {
            case "an extra column":
                Execute("CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value TEXT NOT NULL, note TEXT) WITHOUT ROWID");
                Insert(Progress);
                return 15;
            case "no primary key, a key written twice":
                Execute("CREATE TABLE settings (key TEXT NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL)");
                Insert(Progress);
                // Accepted only because this table has no primary key.
                Insert([("score", "string", "18500")]);
                return 15;
            case "one bad page of another table":
                Healthy(Progress);
                Execute("CREATE TABLE scores (name TEXT, points INTEGER)");
                Insert("scores", Enumerable.Range(0, 2000).Select(i => ("p" + i, "x", new string('s', 60))));
                // The scores rows were added last and fill many pages, so the last page is one of
                // theirs and the settings pages stay whole.
                SpoilPage(LastPage());
                return 15;
            case "a row that is not its type":
                Execute("CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value TEXT NOT NULL, note TEXT) WITHOUT ROWID");
                // The type says int but "three" does not parse, so this is the one row lost and 14
                // are kept.
                Insert(Progress.Select(p => p.Key == "ruby" ? ("ruby", "int", "three") : p));
                return 15;
            case "one bad page of the settings table":
                Healthy(Progress.Concat(Fillers(3000)));
                // A page from the middle takes out part of the rows and leaves others readable, as
                // the range check needs.
                SpoilPage(LastPage() / 2);
                return 3015;
            case "truncated to half":
                Healthy(Progress.Concat(Fillers(3000)));
                using (var file = new FileStream(DbPath, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }

                return 3015;
            case "settings table of another shape":
                Execute("CREATE TABLE settings (name TEXT PRIMARY KEY, data BLOB); INSERT INTO settings VALUES ('score', x'01')");
                return 1;
            case "garbage bytes":
                File.WriteAllBytes(DbPath, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray());
                return 0;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    /// <summary>
    /// The index at the end makes each value unique, so a value carried over under the wrong key is
    /// caught: Filler(7) is 80 v's and then 7.
    /// </summary>
    private static string Filler(int i) => new string('v', 80) + i.ToString(CultureInfo.InvariantCulture);

    private static IEnumerable<(string, string, string)> Fillers(int n) =>
        Enumerable.Range(0, n).Select(i => ("filler" + i.ToString("D4", CultureInfo.InvariantCulture), "string", Filler(i)));

    /// <summary>A file as the store writes it, then checkpointed so every row is in the main file.</summary>
    private void Healthy(IEnumerable<(string Key, string Type, string Value)> rows)
    {
        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            // Puts up to 3015 rows into one commit. The scope has to close before Flush, so that
            // the rows are committed when the log is emptied.
            using (store.WriteTogether())
            {
                foreach ((string key, string type, string value) in rows)
                {
                    _ = type switch
                    {
                        "int" => store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)),
                        "float" => store.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture)),
                        _ => store.SetString(key, value),
                    };
                }
            }

            store.Flush();
        }

        // The test's own store uses the same log, so this shows that the file gave no report
        // before it was damaged.
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// SQLite numbers pages from 1, so the count is also the number of the last page. The result is
    /// a boxed long, which only a cast to long unboxes.
    /// </summary>
    private long LastPage() => (long)Scalar("PRAGMA page_count");

    /// <summary>Overwrites one page of the file with bytes no page holds.</summary>
    private void SpoilPage(long page)
    {
        long size = (long)Scalar("PRAGMA page_size");
        using var file = new FileStream(DbPath, FileMode.Open);
        // With pages of 4096 bytes, page 3 starts at (3 - 1) · 4096 = 8192.
        file.Position = (page - 1) * size;
        file.Write(Enumerable.Repeat((byte)0xEE, (int)size).ToArray());
    }

    private void Insert(IEnumerable<(string, string, string)> rows) => Insert("settings", rows);

    private void Insert(string table, IEnumerable<(string, string, string)> rows)
    {
        using SqliteConnection c = Connect();
        using SqliteTransaction t = c.BeginTransaction();
        using SqliteCommand insert = c.CreateCommand();
        // Naming the three columns lets one insert also serve the tables with an extra note
        // column, which stays null. Another table takes two values by position, so the middle item
        // of each row is not stored.
        insert.CommandText = table == "settings" ? "INSERT INTO settings (key, type, value) VALUES ($a, $b, $c)" : $"INSERT INTO {table} VALUES ($a, $c)";
        SqliteParameter a = insert.Parameters.Add("$a", SqliteType.Text);
        SqliteParameter b = insert.Parameters.Add("$b", SqliteType.Text);
        SqliteParameter cc = insert.Parameters.Add("$c", SqliteType.Text);
        foreach ((string x, string y, string z) in rows)
        {
            (a.Value, b.Value, cc.Value) = (x, y, z);
            insert.ExecuteNonQuery();
        }

        t.Commit();
    }

    private void Execute(string sql)
    {
        using SqliteConnection c = Connect();
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object Scalar(string sql)
    {
        using SqliteConnection c = Connect();
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()!;
    }

    private SqliteConnection Connect()
    {
        // Without pooling, disposing a connection closes the file, which has to happen before it
        // is truncated, overwritten or moved.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ConnectionString);
        c.Open();
        return c;
    }
}
