/*
 * Checks that the SQLite settings store returns values and keys exactly after a reopening,
 * survives bad rows and damaged files, and commits writes when it should. The usual path is to
 * write through one store, dispose it and read through a second one on the same path, because only
 * the second shows what reached the file. Where the store must be bypassed, RawExecute and RawRead
 * use connections of their own. The shared log is part of the checks: tests expect it to be empty
 * or to hold an exact number of lines.
 */
using Microsoft.Data.Sqlite;
using Quartet.Platform.Logging;
using Quartet.Platform.Storage;

namespace Quartet.Tests.Platform.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly MemoryLog _log = new();

    private string DbPath => _dir.File("settings.db");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The optional clock lets a test fix the time stamp in the name of a moved-aside file.
    /// </summary>
    private SqliteSettingsStore OpenStore(TimeProvider? time = null) => new(DbPath, _log, time: time);

    /// <summary>
    /// The values are boxed, and their runtime type later picks the setter and getter. The database
    /// keeps each value as text, so the extremes test that round trip: negative zero, NaN and the
    /// smallest float are easily lost in it.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "empty string", "" },
        { "plain string", "on" },
        { "unicode string", "Ünïcødé ✓ 日本語 🎯" },
        { "quotes and SQL", "'); DROP TABLE settings; --" },
        { "long string", new string('x', 200_000) + "end" },
        { "zero int", 0 },
        { "negative int", -1 },
        { "max int", int.MaxValue },
        { "min int", int.MinValue },
        { "zero float", 0f },
        { "negative zero float", -0f },
        { "tenth", 0.1f },
        { "level time", 100.025f },
        { "max float", float.MaxValue },
        { "smallest float", float.Epsilon },
        { "infinity", float.NegativeInfinity },
        { "not a number", float.NaN },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_reads_back_as_written_in_the_same_run_and_after_reopening(string name, object value)
    {
        _ = name;
        using (SqliteSettingsStore store = OpenStore())
        {
            Write(store, "k", value);
            AssertHolds(store, "k", value);
        }

        using (SqliteSettingsStore reopened = OpenStore())
        {
            AssertHolds(reopened, "k", value);
        }

        Assert.Empty(_log.Lines);
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void The_memory_store_keeps_the_same_semantics(string name, object value)
    {
        _ = name;
        var store = new MemorySettingsStore();
        Write(store, "k", value);
        AssertHolds(store, "k", value);
    }

    [Fact]
    public void Keys_never_written_read_as_missing()
    {
        using SqliteSettingsStore store = OpenStore();
        Assert.True(store.IsPersistent);
        Assert.Equal("", store.GetString("score"));
        Assert.Equal(0, store.GetInt("ruby"));
        Assert.Equal(0f, store.GetFloat("levelTimeToCross"));
        Assert.False(store.HasKey("score"));
    }

    [Fact]
    public void Keys_are_case_sensitive_and_distinct()
    {
        using (SqliteSettingsStore store = OpenStore())
        {
            store.SetString("Score", "1");
            store.SetString("score", "2");
            store.SetString("score ", "3");
        }

        using SqliteSettingsStore reopened = OpenStore();
        // Folding case would make the first read give 2, and trimming would make the second give
        // 3.
        Assert.Equal(("1", "2", "3"), (reopened.GetString("Score"), reopened.GetString("score"), reopened.GetString("score ")));
    }

    /// <summary>
    /// Columns are the type written, the value, the type read and the result. A whole float reads
    /// as an int, 7f as 7, but 7.5 does not and gives the default 0. Text converts even with spaces
    /// around the number, yet the text "NaN" does not count as one.
    /// </summary>
    [Theory]
    [InlineData("string", "7", "int", 7)]
    [InlineData("string", " 7 ", "float", 7f)]
    [InlineData("string", "-2.5", "float", -2.5f)]
    [InlineData("int", 7, "string", "7")]
    [InlineData("int", -40, "float", -40f)]
    [InlineData("float", 1200f, "string", "1200")]
    [InlineData("float", 7f, "int", 7)]
    [InlineData("float", 7.5f, "string", "7.5")]
    [InlineData("float", 7.5f, "int", 0)] // not a whole number: missing as an int
    [InlineData("float", float.PositiveInfinity, "int", 0)]
    [InlineData("string", "seven", "int", 0)]
    [InlineData("string", "seven", "float", 0f)]
    [InlineData("string", "NaN", "float", 0f)]
    public void A_key_read_as_another_type_converts_where_the_value_is_a_number_of_it(string written, object value, string read, object expected)
    {
        _ = written;
        using (SqliteSettingsStore store = OpenStore())
        {
            Write(store, "k", value);
            AssertReads(store, "k", read, expected);
            AssertReads(MemoryStoreWith("k", value), "k", read, expected);
        }

        using SqliteSettingsStore reopened = OpenStore();
        AssertReads(reopened, "k", read, expected);
        // Reading as another type must not rewrite the row, so the value still reads back as its
        // own type.
        AssertHolds(reopened, "k", value);
        Assert.Empty(_log.Lines);
    }

    private static ISettingsStore MemoryStoreWith(string key, object value)
    {
        var store = new MemorySettingsStore();
        Write(store, key, value);
        return store;
    }

    /// <summary>
    /// Values are compared as objects, so the expected one must have the exact type read: 7f for a
    /// float, since a boxed int 7 does not equal it.
    /// </summary>
    private static void AssertReads(ISettingsStore store, string key, string type, object expected)
    {
        switch (type)
        {
            case "string": Assert.Equal(expected, store.GetString(key)); break;
            case "int": Assert.Equal(expected, store.GetInt(key)); break;
            default: Assert.Equal(expected, store.GetFloat(key)); break;
        }
    }

    [Fact]
    public void Writing_a_key_as_another_type_replaces_it()
    {
        using (SqliteSettingsStore store = OpenStore())
        {
            store.SetInt("k", 5);
            store.SetString("k", "five");
            store.SetInt("k2", 5);
            store.SetFloat("k2", 5.5f);
        }

        using SqliteSettingsStore reopened = OpenStore();
        // Had the int row stayed, GetInt would still give 5; "five" is no number, so it gives 0.
        Assert.Equal(("five", 0), (reopened.GetString("k"), reopened.GetInt("k")));
        Assert.Equal((5.5f, 0), (reopened.GetFloat("k2"), reopened.GetInt("k2")));
    }

    [Fact]
    public void The_last_write_of_many_wins_after_reopening()
    {
        using (SqliteSettingsStore store = OpenStore())
        {
            for (int i = 0; i <= 50; i++)
            {
                store.SetInt("score", i);
                store.SetInt("score", i); // the same value again changes nothing
            }
        }

        using SqliteSettingsStore reopened = OpenStore();
        Assert.Equal(50, reopened.GetInt("score"));
    }

    [Fact]
    public void Hand_written_rows_that_do_not_parse_read_as_missing_without_losing_the_others()
    {
        using (SqliteSettingsStore store = OpenStore())
        {
            store.SetInt("ruby", 5);
            store.SetString("score", "120");
        }

        // Goes past the store, whose setters take only typed values. 99999999999 is above
        // int.MaxValue (2147483647), bool is not among the types the store reads, and an int row
        // may not start with a space, although text converted by a getter may.
        RawExecute(
            "INSERT INTO settings (key, type, value) VALUES ('diamond', 'int', 'abc'), ('big', 'int', '99999999999'), "
            + "('time', 'float', 'fast'), ('odd', 'bool', '1'), ('spaced', 'int', ' 4')");

        using (SqliteSettingsStore reopened = OpenStore())
        {
            Assert.True(reopened.IsPersistent);
            Assert.Equal((5, "120"), (reopened.GetInt("ruby"), reopened.GetString("score")));
            foreach (string key in new[] { "diamond", "big", "time", "odd", "spaced" })
            {
                Assert.False(reopened.HasKey(key), key);
                Assert.Equal((0, 0f, ""), (reopened.GetInt(key), reopened.GetFloat(key), reopened.GetString(key)));
                Assert.Single(_log.Lines, l => l.Contains($"\"{key}\"", StringComparison.Ordinal));
            }

            // One line for each bad row, however often it is read: the four reads of each key
            // above add none.
            Assert.Equal(5, _log.Lines.Count);
            reopened.SetInt("diamond", 3);
        }

        using SqliteSettingsStore fixedUp = OpenStore();
        Assert.Equal(3, fixedUp.GetInt("diamond"));
        // Bad rows do not count as file damage: the file stays in place, and a new write replaces
        // the bad row.
        Assert.DoesNotContain(_dir.Names(), n => n.Contains("corrupt", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each name has to match a case in MakeDamaged, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> Damages => new() { "garbage bytes", "garbage with stale log files", "another database", "settings table of another shape" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_untouched_and_the_store_starts_empty(string damage)
    {
        string[] companions = MakeDamaged(damage);
        byte[] original = File.ReadAllBytes(DbPath);
        // Produces the stamp 20310203040506 in the file name expected below.
        var time = new FixedTime(new DateTimeOffset(2031, 2, 3, 4, 5, 6, TimeSpan.Zero));

        using (SqliteSettingsStore store = OpenStore(time))
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("score"));
            Assert.Equal(0, store.GetInt("ruby"));
            store.SetString("score", "10");
        }

        string aside = _dir.File("settings.corrupt-20310203040506.db");
        Assert.Equal(original, File.ReadAllBytes(aside));
        // SQLite finds a log by the database's file name, so stale side files have to move along;
        // left behind, they would pair with the fresh file.
        foreach (string suffix in companions)
        {
            Assert.True(File.Exists(aside + suffix), suffix);
            Assert.False(File.Exists(DbPath + suffix), suffix);
        }

        string line = Assert.Single(_log.Lines);
        Assert.Contains("settings.corrupt-20310203040506.db", line, StringComparison.Ordinal);

        using SqliteSettingsStore reopened = OpenStore(time);
        Assert.Equal("10", reopened.GetString("score"));
        // Still the line from the first opening, so the fresh file opens without a report.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_overwrite_the_first()
    {
        var time = new FixedTime(new DateTimeOffset(2031, 2, 3, 4, 5, 6, TimeSpan.Zero));
        File.WriteAllText(DbPath, "first damaged file");
        OpenStore(time).Dispose();
        // Overwrites the fresh database left by the opening above, so the next one meets damage
        // again at the same instant and has to choose the name ending in -2.
        File.WriteAllText(DbPath, "second damaged file");
        OpenStore(time).Dispose();

        Assert.Equal("first damaged file", File.ReadAllText(_dir.File("settings.corrupt-20310203040506.db")));
        Assert.Equal("second damaged file", File.ReadAllText(_dir.File("settings.corrupt-20310203040506-2.db")));
        Assert.Equal(2, _log.Lines.Count);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside()
    {
        // A directory here cannot be opened as a database. It is moved as a whole, so keep.txt
        // must turn up inside the renamed one.
        Directory.CreateDirectory(DbPath);
        File.WriteAllText(Path.Combine(DbPath, "keep.txt"), "x");
        using (SqliteSettingsStore store = OpenStore(new FixedTime(new DateTimeOffset(2031, 1, 1, 0, 0, 0, TimeSpan.Zero))))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("ruby", 2);
        }

        Assert.True(File.Exists(_dir.File("settings.corrupt-20310101000000.db/keep.txt")));
        using SqliteSettingsStore reopened = OpenStore();
        Assert.Equal(2, reopened.GetInt("ruby"));
    }

    [Fact]
    public void A_missing_folder_gives_a_working_store_that_saves_nothing()
    {
        // The store does not create a missing folder: it works from memory, reports that once, and
        // the last check shows that "absent" was not made.
        string path = Path.Combine(_dir.Path, "absent", "settings.db");
        using (var store = new SqliteSettingsStore(path, _log))
        {
            Assert.False(store.IsPersistent);
            store.SetInt("ruby", 4);
            Assert.Equal(4, store.GetInt("ruby"));
        }

        Assert.Single(_log.Lines);
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
    }

    [Fact]
    public void Flush_empties_the_write_ahead_log_into_the_database()
    {
        using SqliteSettingsStore store = OpenStore();
        for (int i = 0; i < 20; i++)
        {
            store.SetInt("k" + i, i);
        }

        // Without something in the log, the zero length after Flush would show nothing. The store
        // stays open throughout, because SQLite removes the log when the last connection closes.
        Assert.True(new FileInfo(DbPath + "-wal").Length > 0);
        store.Flush();
        Assert.Equal(0, new FileInfo(DbPath + "-wal").Length);
        Assert.Equal(19, store.GetInt("k19"));
    }

    [Fact]
    public void Writes_made_together_reach_the_file_in_one_commit_and_a_scope_within_a_scope_waits_for_the_outer_one()
    {
        using SqliteSettingsStore store = OpenStore();
        store.SetString("score", "100");
        using (store.WriteTogether())
        {
            store.SetString("score", "600");
            // Closing this inner scope must not commit: the raw read after it still sees the old
            // score and no best.
            using (store.WriteTogether())
            {
                store.SetInt("best:Game3", 600);
            }

            // Nothing of the scope is in the file yet: a kill here keeps the score before the win and no best.
            Assert.Equal(("100", (string?)null), (RawRead("score"), RawRead("best:Game3")));
            // The store sees its own uncommitted writes, unlike the separate connection.
            Assert.Equal("600", store.GetString("score"));
        }

        Assert.Equal(("600", "600"), (RawRead("score"), RawRead("best:Game3")));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_write_after_closing_is_kept_for_this_run_and_reported()
    {
        SqliteSettingsStore store = OpenStore();
        store.Dispose();
        // The database is closed by now, so the value lives in memory only and one log line names
        // the key.
        store.SetString("score", "5");
        Assert.Equal("5", store.GetString("score"));
        Assert.Contains("\"score\"", Assert.Single(_log.Lines), StringComparison.Ordinal);
        // A second Dispose must not throw.
        store.Dispose();
    }

    /// <summary>
    /// Puts a damaged file at the store's path and returns the suffixes of the side files made with
    /// it, which the test then looks for beside the moved file. An empty array means that there are
    /// none.
    /// </summary>
    private string[] MakeDamaged(string damage)
    {
        switch (damage)
        {
            case "garbage bytes":
                // Plain arithmetic gives the same bytes on each run; index 7, for example, gives
                // 259 % 251 = 8.
                File.WriteAllBytes(DbPath, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251)).ToArray());
                return [];
            case "garbage with stale log files":
                File.WriteAllBytes(DbPath, new byte[4096]);
                File.WriteAllText(DbPath + "-wal", "old log");
                File.WriteAllText(DbPath + "-shm", "old index");
                return ["-wal", "-shm"];
            case "another database":
                // A valid SQLite file without a settings table has to be treated as damaged too.
                RawExecute("CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 3)");
                return [];
            case "settings table of another shape":
                RawExecute("CREATE TABLE settings (name TEXT PRIMARY KEY, data BLOB); INSERT INTO settings VALUES ('score', x'01')");
                return [];
            case "settings table without its key":
                // Every write would fail on it, on every launch.
                RawExecute("CREATE TABLE settings (key TEXT NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL); INSERT INTO settings VALUES ('score', 'string', '40')");
                return [];
            case "truncated database":
                using (SqliteSettingsStore store = OpenStore())
                {
                    for (int i = 0; i < 2000; i++)
                    {
                        store.SetString("key" + i, new string('v', 100));
                    }

                    store.Flush();
                }

                using (var file = new FileStream(DbPath, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }

                return [];
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    /// <summary>
    /// Reads through a connection of its own and so sees only what is committed. A missing key
    /// gives null, because ExecuteScalar returns null when there is no row.
    /// </summary>
    private string? RawRead(string key)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ConnectionString);
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM settings WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as string;
    }

    private void RawExecute(string sql)
    {
        // Without pooling the file is released on dispose, so the test can read it and the store
        // can move it.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ConnectionString);
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Picks the setter by the boxed value's type and throws for another type, so a table row of an
    /// unsupported type fails at once.
    /// </summary>
    private static void Write(ISettingsStore store, string key, object value)
    {
        switch (value)
        {
            case string s: store.SetString(key, s); break;
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: throw new ArgumentException("unexpected value type", nameof(value));
        }
    }

    private static void AssertHolds(ISettingsStore store, string key, object value)
    {
        Assert.True(store.HasKey(key));
        switch (value)
        {
            case string s: Assert.Equal(s, store.GetString(key)); break;
            case int i: Assert.Equal(i, store.GetInt(key)); break;
            // Compares bits because -0f == 0f is true and would hide a lost sign.
            case float f: Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(store.GetFloat(key))); break;
            default: throw new ArgumentException("unexpected value type", nameof(value));
        }
    }
}
