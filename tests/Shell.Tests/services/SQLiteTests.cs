/*
 * Checks the key-value store twice over: through its own methods and through a second, plain
 * SQLite connection that reads the database file. StoreRig supplies the data folder, the log
 * capture and that connection, and its Store property reaches the static SQLite.Instance, whose
 * first use opens the file. A test that needs something in the folder beforehand must therefore
 * put it there before touching Store. Disposing the rig closes the store first, so that the next
 * test can open one in its own folder.
 */
using System.Globalization;
using Pinwheel.Shell;
using SQLitePCL;

namespace Pinwheel.Tests.Shell.Services;

[Collection(ProcessStateCollection.Name)]
public class SQLiteTests
{
    /// <summary>A fresh data folder, its store, and a second, plain connection to look at the file.</summary>
    sealed class StoreRig : IDisposable
    {
        /// <summary>
        /// Created before the log capture and disposed after it, so the capture lies wholly within
        /// the life of the rig.
        /// </summary>
        public readonly ShellRig Shell = new();
        public readonly LogCapture Log = Pinwheel.Log.Capture();

        public SQLite Store => SQLite.Instance;
        public string DatabaseFile => Shell.Layout.DataFolder + "/data.db";

        /// <summary>The rows of a query on the database file, each as its columns' texts joined by "|".</summary>
        public string[] Query(string sql)
        {
            Assert.Equal(raw.SQLITE_OK, raw.sqlite3_open_v2(DatabaseFile, out var db, raw.SQLITE_OPEN_READWRITE, null));
            using (db)
            {
                Assert.Equal(raw.SQLITE_OK, raw.sqlite3_prepare_v2(db, sql, out var statement));
                using (statement)
                {
                    var rows = new List<string>();
                    while (raw.sqlite3_step(statement) == raw.SQLITE_ROW)
                        rows.Add(string.Join("|", Enumerable.Range(0, raw.sqlite3_column_count(statement))
                            .Select(i => raw.sqlite3_column_type(statement, i) == raw.SQLITE_NULL ? "NULL" : raw.sqlite3_column_text(statement, i).utf8_to_string())));
                    return rows.ToArray();
                }
            }
        }

        public string[] Tables => Query("SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name");

        public void Dispose()
        {
            // The store is closed while the rig's folder is still in use by nobody else but it;
            // SQLite.Instance is static and would otherwise carry an open connection past this
            // test.
            SQLite.Instance.CloseDB();
            Log.Dispose();
            Shell.Dispose();
        }
    }

    [Fact]
    public void Opening_logs_the_database_file_and_typed_values_round_trip_as_invariant_text_whatever_the_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes 1.25 as "1,25", so a store that formatted or parsed with the current
        // culture would fail the comparisons below. The finally block restores the culture for
        // later code on this thread.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var rig = new StoreRig();
            var store = rig.Store;
            Assert.True(rig.Log.Contains("SQLite>>> open db" + rig.Shell.Layout.DataFolder + "/data.db", LogLevel.Message));
            store.SetValue("prefs", "name", "Mia 中文");
            store.SetValue("prefs", "stars", -42);
            store.SetValue("prefs", "sound", true);
            store.SetValue("prefs", "mute", false);
            store.SetValue("prefs", "speed", 1.25f);
            store.SetValue("prefs", "ratio", 0.1);
            // This is 2^53 + 1, which a double cannot hold: a detour through floating point would
            // return 9007199254740992.
            store.SetValue("prefs", "played", 9_007_199_254_740_993L);

            Assert.Equal("Mia 中文", store.GetValue("prefs", "name", "none"));
            Assert.Equal(-42, store.GetValue("prefs", "stars", 0));
            Assert.True(store.GetValue("prefs", "sound", false));
            Assert.False(store.GetValue("prefs", "mute", true));
            Assert.Equal(1.25f, store.GetValue("prefs", "speed", 0f));
            Assert.Equal(0.1, store.GetValue("prefs", "ratio", 0.0));
            Assert.Equal(9_007_199_254_740_993L, store.GetValue("prefs", "played", 0L));
            Assert.Equal(["name|Mia 中文", "stars|-42", "sound|1", "mute|0", "speed|1.25", "ratio|0.1", "played|9007199254740993"],
                rig.Query("SELECT key, value FROM prefs ORDER BY id"));
            // Values are kept as text, so a bool that was stored as true reads back as "1" when a
            // string is asked for.
            Assert.Equal("1", store.GetValue("prefs", "sound", "x"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Defaults_answer_for_absent_keys_and_tables_and_one_key_keeps_one_row()
    {
        using var rig = new StoreRig();
        var store = rig.Store;
        // Reading from an absent table creates it, as the next two assertions show, but the
        // default is not written as a row.
        Assert.Equal(5, store.GetValue("fresh", "level", 5));
        Assert.Equal(["fresh"], rig.Tables);
        Assert.Empty(rig.Query("SELECT * FROM fresh"));
        Assert.Equal((2.5, 7L, true, "d"), (store.GetValue("fresh", "a", 2.5), store.GetValue("fresh", "a", 7L), store.GetValue("fresh", "a", true), store.GetValue("fresh", "a", "d")));
        // The null literal fits just the string form of GetValue, and a null default comes back as
        // null.
        Assert.Null(store.GetValue("fresh", "a", null));

        store.SetValue("scores", "level", 1);
        // The second write replaces the first, leaving one row with 2 instead of two rows for the
        // same key.
        store.SetValue("scores", "level", 2);
        Assert.Equal(["level|2"], rig.Query("SELECT key, value FROM scores"));
        Assert.True(store.ContainKey("scores", "level"));
        store.Delete("scores", "level");
        Assert.False(store.ContainKey("scores", "level"));
        Assert.Equal(9, store.GetValue("scores", "level", 9));

        store.SetValue("scores", "a", 1);
        store.SetValue("scores", "b", 2);
        // Empties the table but keeps it: "scores" is still listed at the end. Called on a name
        // that does not exist, it leaves an empty table of that name behind.
        store.DeleteTable("scores");
        Assert.Empty(rig.Query("SELECT * FROM scores"));
        store.DeleteTable("never_made");
        Assert.Equal(["fresh", "never_made", "scores"], rig.Tables);
    }

    [Fact]
    public void Keys_and_values_holding_quotes_or_sql_are_stored_and_found_unchanged()
    {
        using var rig = new StoreRig();
        // The texts hold quotes, comment marks, a parameter mark, LIKE wildcards and a leading NUL
        // character. Pasted into a statement they would change its meaning or cut it short, so
        // each has to come back unchanged both as a key and as part of a value.
        string[] hostile = ["'; DROP TABLE t; --", "a\"b'c", "SELECT * FROM sqlite_master", "?", "%_", "x' OR '1'='1", "\0after"];
        foreach (string text in hostile) rig.Store.SetValue("t", text, text + "=value");
        foreach (string text in hostile)
        {
            Assert.True(rig.Store.ContainKey("t", text));
            Assert.Equal(text + "=value", rig.Store.GetValue("t", text, "missing"));
        }
        Assert.Equal(hostile.Length, int.Parse(rig.Query("SELECT COUNT(*) FROM t")[0]));
        // No row has the key "x", though one has a key that begins with it and goes on as a
        // condition that is true for every row.
        Assert.False(rig.Store.ContainKey("t", "x"));
    }

    /// <summary>
    /// The refused names cover a leading digit, an empty text, a space, a hyphen, a dot, non-ASCII
    /// letters, SQL fragments and null.
    /// </summary>
    [Theory]
    [InlineData("t; DROP TABLE keep")]
    [InlineData("keep\" (id); --")]
    [InlineData("1st")]
    [InlineData("")]
    [InlineData("two words")]
    [InlineData("a-b")]
    [InlineData("main.keep")]
    [InlineData("名字")]
    [InlineData(null)]
    public void A_table_name_that_is_not_a_plain_identifier_is_refused_by_name_and_touches_nothing(string? name)
    {
        using var rig = new StoreRig();
        rig.Store.SetValue("keep", "k", "v");
        var calls = new Action[]
        {
            () => rig.Store.CreateTable(name!), () => rig.Store.DeleteTable(name!), () => rig.Store.SetValue(name!, "k", 1),
            () => rig.Store.GetValue(name!, "k", "d"), () => rig.Store.ContainKey(name!, "k"), () => rig.Store.Delete(name!, "k"),
        };
        foreach (var call in calls)
        {
            // Assert.Throws wants exactly ArgumentException, so a derived ArgumentNullException
            // would not pass, even for the null name. The message has to quote the refused name.
            var e = Assert.Throws<ArgumentException>(call);
            Assert.Contains(name is null ? "table name null" : $"table name \"{name}\"", e.Message);
        }
        // CreateTable and SetValue are among the six calls, so an unchanged table list and row
        // show that the name is checked before anything is written.
        Assert.Equal(["keep"], rig.Tables);
        Assert.Equal(["k|v"], rig.Query("SELECT key, value FROM keep"));
    }

    [Fact]
    public void Plain_identifiers_that_are_sql_keywords_are_tables_like_any_other()
    {
        using var rig = new StoreRig();
        // "select" and "order" are reserved words, which SQLite takes as table names only when
        // they are quoted.
        foreach (string name in new[] { "select", "order", "_x1", "Table_2" }) rig.Store.SetValue(name, "k", name);
        // SQLite sorts by byte value here: upper case comes first, then the underscore, then lower
        // case.
        Assert.Equal(["Table_2", "_x1", "order", "select"], rig.Tables);
        Assert.Equal("order", rig.Store.GetValue("order", "k", ""));
    }

    [Fact]
    public void A_text_that_is_not_the_asked_type_is_an_error_with_a_log_line_and_a_null_value_is_logged_as_null()
    {
        using var rig = new StoreRig();
        rig.Store.SetValue("t", "word", "abc");
        // Too large for an int, whose maximum is 2147483647, but within the range of a long; the
        // same text therefore fails below with the default 5 and succeeds with 0L.
        rig.Store.SetValue("t", "big", "99999999999");
        // A comma is not accepted as a decimal sign, nor skipped as a group separator, which would
        // give 15.
        rig.Store.SetValue("t", "comma", "1,5");
        foreach (var (key, read) in new (string, Action)[]
                 {
                     ("word", () => rig.Store.GetValue("t", "word", 5)), ("big", () => rig.Store.GetValue("t", "big", 5)),
                     ("comma", () => rig.Store.GetValue("t", "comma", 0.0)), ("word", () => rig.Store.GetValue("t", "word", 1f)),
                 })
        {
            // A present but unreadable value throws instead of falling back to the default, and
            // the same message is logged as an error.
            var e = Assert.Throws<FormatException>(read);
            Assert.StartsWith($"SQLITE>>t   Key:{key}   the stored value \"", e.Message);
            Assert.True(rig.Log.Contains(e.Message, LogLevel.Error));
        }
        Assert.Equal(99_999_999_999L, rig.Store.GetValue("t", "big", 0L));
        Assert.False(rig.Store.GetValue("t", "word", true)); // a bool is true exactly for "1"

        // Written through the second connection, which puts a real SQL NULL in the row. The key
        // then exists, so a string read gives null and not the default "d", while an int read
        // throws.
        rig.Query("INSERT INTO t (key, value) VALUES ('nothing', NULL)");
        Assert.Null(rig.Store.GetValue("t", "nothing", "d"));
        Assert.True(rig.Log.Contains("SQLITE>>t   Key:nothing   是Null数据", LogLevel.Error));
        Assert.Throws<FormatException>(() => rig.Store.GetValue("t", "nothing", 3));
    }

    [Fact]
    public void Writes_survive_closing_and_reopening_through_the_write_ahead_journal()
    {
        using var rig = new StoreRig();
        rig.Store.SetValue("progress", "level", 12);
        rig.Store.SetValue("progress", "name", "Leo");
        // The write-ahead mode is recorded in the database file, so this separate connection sees
        // it as well.
        Assert.Equal(["wal"], rig.Query("PRAGMA journal_mode"));
        rig.Store.CloseDB();
        Assert.False(rig.Store.IsOpen);
        // Reading a closed store throws; it does not reopen the file by itself, so Open has to be
        // called first.
        Assert.Throws<InvalidOperationException>(() => rig.Store.GetValue("progress", "level", 0));
        Assert.Equal(["level|12", "name|Leo"], rig.Query("SELECT key, value FROM progress ORDER BY id"));

        rig.Store.Open();
        Assert.Equal(12, rig.Store.GetValue("progress", "level", 0));
        rig.Store.SetValue("progress", "level", 13);
        Assert.Equal(13, rig.Store.GetValue("progress", "level", 0));
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_kept_as_bad_and_a_new_store_starts_empty()
    {
        using var rig = new StoreRig();
        // The folder and the junk file must be in place before rig.Store is first read, because
        // that read opens the database.
        Directory.CreateDirectory(rig.Shell.Layout.DataFolder);
        byte[] junk = "these are the notes of a child, not a database, and long enough to be read as a header"u8.ToArray();
        File.WriteAllBytes(rig.DatabaseFile, junk);

        var store = rig.Store;
        Assert.True(store.IsOpen);
        // One error line must hold the failure, SQLite's reason and the name under which the file
        // is kept. The bytes under that name are then compared with the junk, so nothing of it is
        // lost.
        Assert.Contains(rig.Log.Texts(LogLevel.Error), t => t.Contains("is not a usable database") && t.Contains("file is not a database") && t.Contains("data.db.bad"));
        Assert.Equal(junk, File.ReadAllBytes(rig.DatabaseFile + ".bad"));
        Assert.Equal(1, store.GetValue("t", "k", 1));
        store.SetValue("t", "k", 2);
        Assert.Equal(2, store.GetValue("t", "k", 1));
    }
}
