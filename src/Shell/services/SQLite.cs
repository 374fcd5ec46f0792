using System.Globalization;
using System.Text.RegularExpressions;
using Pinwheel.IO;
using SQLitePCL;

namespace Pinwheel.Shell;

/// <summary>
/// The games' persistent settings and progress: text values under text keys, in named tables of the database
/// file "data.db" of the data folder. Typed values are stored as their invariant text. One connection; each
/// table's statements are prepared once and every write commits on its own, through a write-ahead journal
/// synced to disk. Main thread only.
/// </summary>
public sealed partial class SQLite
{
    const string LogPrefix = "SQLITE>>";

    static SQLite? _instance;
    static int _nativeReady;

    sqlite3? _db;
    readonly Dictionary<string, TableStatements> _tables = new(StringComparer.Ordinal);

    SQLite() => Open();

    /// <summary>The store of the current data folder; creating it opens the database.</summary>
    public static SQLite Instance
    {
        get
        {
            // A store belongs to one data folder: another folder (a new installation, a test) gets its own.
            if (_instance is null || _instance.DatabasePath != DatabasePathNow)
            {
                _instance?.CloseDB();
                _instance = new SQLite();
            }
            return _instance;
        }
    }

    static string DatabasePathNow => Folders.DataFolder + "/data.db";

    /// <summary>The database file this store opens.</summary>
    public string DatabasePath { get; private set; } = "";

    /// <summary>Whether the connection is open.</summary>
    public bool IsOpen => _db is not null;

    /// <summary>
    /// Opens the database file (again, after <see cref="CloseDB"/>). A file that is not a database is kept beside
    /// it as "data.db.bad" and a new, empty database takes its place, so the games start.
    /// </summary>
    public void Open()
    {
        if (Interlocked.Exchange(ref _nativeReady, 1) == 0) Batteries_V2.Init();
        CloseDB();
        DatabasePath = DatabasePathNow;
        Log.Message("SQLite>>> open db" + DatabasePath);
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        try
        {
            _db = Connect(DatabasePath);
        }
        catch (SQLiteStoreException e) when (e.ResultCode is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT)
        {
            Log.Error($"{LogPrefix} {DatabasePath} is not a usable database ({e.Message}); kept as {DatabasePath}.bad, starting with an empty one");
            File.Move(DatabasePath, DatabasePath + ".bad", overwrite: true);
            foreach (var journal in new[] { "-wal", "-shm", "-journal" }) File.Delete(DatabasePath + journal);
            _db = Connect(DatabasePath);
        }
    }

    static sqlite3 Connect(string path)
    {
        Check(raw.sqlite3_open_v2(path, out var db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null), db, "open " + path, close: true);
        try
        {
            // Reading the journal mode reads the file's header: a file that is not a database fails here.
            Execute(db, "PRAGMA journal_mode=WAL;");
            Execute(db, "PRAGMA synchronous=FULL;");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>Closes the connection; the store reopens it on the next <see cref="Open"/>.</summary>
    public void CloseDB()
    {
        foreach (var table in _tables.Values) table.Dispose();
        _tables.Clear();
        _db?.Dispose();
        _db = null;
    }

    public void CreateTable(string tableName) => Table(tableName);

    /// <summary>Removes every row of the table and keeps the table (created when missing).</summary>
    public void DeleteTable(string tableName) => Table(tableName).Clear.Run();

    public bool ContainKey(string tableName, string key) => Table(tableName).ContainsKey(key);

    /// <summary>Removes every row of the key.</summary>
    public void Delete(string tableName, string key) => Table(tableName).DeleteKey.Run(key);

    public void SetValue(string tableName, string key, string value)
    {
        var table = Table(tableName);
        if (!table.ContainsKey(key)) table.Insert.Run(key, value);
        else table.Update.Run(value, key);
    }

    // Lua picks among equal fits by declaration order: a Lua number is a double before a float, an int before a long.
    public void SetValue(string tableName, string key, double value) => SetValue(tableName, key, Text(value));
    public void SetValue(string tableName, string key, float value) => SetValue(tableName, key, Text(value));
    public void SetValue(string tableName, string key, int value) => SetValue(tableName, key, Text(value));
    public void SetValue(string tableName, string key, long value) => SetValue(tableName, key, Text(value));
    public void SetValue(string tableName, string key, bool value) => SetValue(tableName, key, value ? "1" : "0");

    /// <summary>The key's text, <paramref name="defaultValue"/> when the key is absent, null for a NULL value.</summary>
    public string? GetValue(string tableName, string key, string? defaultValue)
    {
        var table = Table(tableName);
        if (!table.ContainsKey(key)) return defaultValue;
        var read = table.Read.Prepare(key);
        try
        {
            if (read.Step() != raw.SQLITE_ROW) return null;
            if (raw.sqlite3_column_type(read.Handle, 0) == raw.SQLITE_NULL)
            {
                Log.Error(LogPrefix + table.Name + "   Key:" + key + "   是Null数据");
                return null;
            }
            return raw.sqlite3_column_text(read.Handle, 0).utf8_to_string();
        }
        finally
        {
            read.Reset();
        }
    }

    public double GetValue(string tableName, string key, double defaultValue) =>
        Parse(tableName, key, Text(defaultValue), "a number", t => double.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture));

    public float GetValue(string tableName, string key, float defaultValue) =>
        Parse(tableName, key, Text(defaultValue), "a number", t => float.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture));

    public int GetValue(string tableName, string key, int defaultValue) =>
        Parse(tableName, key, Text(defaultValue), "an integer", t => int.Parse(t, NumberStyles.Integer, CultureInfo.InvariantCulture));

    public long GetValue(string tableName, string key, long defaultValue) =>
        Parse(tableName, key, Text(defaultValue), "an integer", t => long.Parse(t, NumberStyles.Integer, CultureInfo.InvariantCulture));

    /// <summary>True exactly when the stored text is "1".</summary>
    public bool GetValue(string tableName, string key, bool defaultValue) => GetValue(tableName, key, defaultValue ? "1" : "0") == "1";

    static string Text<T>(T value) where T : IFormattable => value.ToString(null, CultureInfo.InvariantCulture);

    /// <exception cref="FormatException">The stored text is not of the asked type (logged too).</exception>
    T Parse<T>(string tableName, string key, string defaultText, string kind, Func<string, T> parse)
    {
        string? text = GetValue(tableName, key, defaultText);
        try
        {
            if (text is not null) return parse(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException) { }
        string message = $"{LogPrefix}{tableName}   Key:{key}   the stored value {(text is null ? "NULL" : "\"" + text + "\"")} is not {kind}";
        Log.Error(message);
        throw new FormatException(message);
    }

    TableStatements Table(string tableName)
    {
        string quoted = QuotedIdentifier(tableName);
        var db = _db ?? throw new InvalidOperationException($"{LogPrefix} the database is closed: call Open() first");
        if (_tables.TryGetValue(tableName, out var table))
        {
            table.Ensure.Run();
            return table;
        }
        table = new TableStatements(db, tableName, quoted);
        _tables.Add(tableName, table);
        return table;
    }

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex PlainIdentifier();

    /// <summary>Table names reach the statement text: only plain identifiers, and those quoted.</summary>
    /// <exception cref="ArgumentException">The name is not a plain identifier.</exception>
    static string QuotedIdentifier(string tableName)
    {
        if (tableName is null || !PlainIdentifier().IsMatch(tableName))
            throw new ArgumentException($"{LogPrefix} the table name {(tableName is null ? "null" : "\"" + tableName + "\"")} is not a plain identifier (letters, digits and underscores, not starting with a digit)", nameof(tableName));
        return "\"" + tableName + "\"";
    }

    static void Execute(sqlite3 db, string sql)
    {
        using var statement = new Statement(db, sql);
        statement.Run();
    }

    internal static void Check(int code, sqlite3 db, string what, bool close = false)
    {
        if (code is raw.SQLITE_OK or raw.SQLITE_ROW or raw.SQLITE_DONE) return;
        string message = db is null ? raw.sqlite3_errstr(code).utf8_to_string() : raw.sqlite3_errmsg(db).utf8_to_string();
        if (close) db?.Dispose();
        throw new SQLiteStoreException(code, $"{LogPrefix} {what}: {message}");
    }

    /// <summary>One table's statements, prepared once on the connection.</summary>
    sealed class TableStatements : IDisposable
    {
        public TableStatements(sqlite3 db, string name, string quoted)
        {
            Name = name;
            Ensure = new Statement(db, "CREATE TABLE IF NOT EXISTS " + quoted + " (id INTEGER PRIMARY KEY, key TEXT, value TEXT);");
            Ensure.Run();
            Count = new Statement(db, "SELECT COUNT(id) as c FROM " + quoted + " WHERE key = ?");
            Insert = new Statement(db, "INSERT INTO " + quoted + " (key, value) VALUES (?,?);");
            Update = new Statement(db, "Update " + quoted + " SET value = ? where key = ?");
            Read = new Statement(db, "SELECT value FROM " + quoted + " WHERE key = ?");
            DeleteKey = new Statement(db, "DELETE FROM " + quoted + " WHERE key=?");
            Clear = new Statement(db, "DELETE FROM " + quoted);
        }

        public string Name { get; }
        public Statement Ensure { get; }
        public Statement Count { get; }
        public Statement Insert { get; }
        public Statement Update { get; }
        public Statement Read { get; }
        public Statement DeleteKey { get; }
        public Statement Clear { get; }

        public bool ContainsKey(string key)
        {
            var count = Count.Prepare(key);
            try
            {
                return count.Step() == raw.SQLITE_ROW && raw.sqlite3_column_int(count.Handle, 0) > 0;
            }
            finally
            {
                count.Reset();
            }
        }

        public void Dispose()
        {
            foreach (var s in new[] { Ensure, Count, Insert, Update, Read, DeleteKey, Clear }) s.Dispose();
        }
    }

    /// <summary>A prepared statement whose "?" parameters are bound in order as text.</summary>
    sealed class Statement : IDisposable
    {
        readonly sqlite3 _db;
        readonly string _sql;

        public Statement(sqlite3 db, string sql)
        {
            _db = db;
            _sql = sql;
            Check(raw.sqlite3_prepare_v2(db, sql, out var handle), db, "prepare " + sql);
            Handle = handle;
        }

        public sqlite3_stmt Handle { get; }

        public Statement Prepare(params string[] parameters)
        {
            for (int i = 0; i < parameters.Length; i++)
                Check(raw.sqlite3_bind_text(Handle, i + 1, parameters[i]), _db, "bind " + _sql);
            return this;
        }

        public int Step()
        {
            int code = raw.sqlite3_step(Handle);
            if (code is not (raw.SQLITE_ROW or raw.SQLITE_DONE))
            {
                raw.sqlite3_reset(Handle);
                Check(code, _db, _sql);
            }
            return code;
        }

        public void Reset()
        {
            raw.sqlite3_reset(Handle);
            raw.sqlite3_clear_bindings(Handle);
        }

        /// <summary>Binds, steps once and resets.</summary>
        public void Run(params string[] parameters)
        {
            Prepare(parameters);
            try { Step(); }
            finally { Reset(); }
        }

        public void Dispose() => Handle.Dispose();
    }
}

/// <summary>An error of the SQLite library, with its result code.</summary>
public sealed class SQLiteStoreException(int resultCode, string message) : Exception(message)
{
    public int ResultCode { get; } = resultCode;
}
