using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;

namespace GirderHero.Platform;

/// <summary>
/// The one SQLite file that holds everything the game keeps between runs: the stored preferences (table
/// "prefs") and the tables of the local games service, analytics and advertising, each under its own name.
/// WAL journal with synchronous=NORMAL: every write is committed as it is made, a killed process loses
/// nothing, a power cut at worst the last few writes.
/// A file that cannot be opened or is not a sound database is moved aside under a dated name, reported in the
/// log and replaced by a fresh one. When no file can be used at all (or no host opened one, as in tests),
/// the store lives in memory for the run.
/// Every statement takes its values as parameters; keys and values never become SQL text.
/// </summary>
public sealed class LocalStore : IDisposable
{
    public const string FileName = "store.db";

    /// <summary>The current engine's store in use: the file a host opened, else an in-memory one.</summary>
    public static LocalStore Current => CurrentOf(Engine.State.store);

    internal static LocalStore CurrentOf(StoreState state) => state.current ??= CreateInMemory().Own(state);

    // the engine whose store this is (its preferences read from it)
    private StoreState? owner;

    private LocalStore Own(StoreState state) { owner = state; return this; }

    /// <summary>The open connection, null once disposed; services create their own tables and prepared commands on it.</summary>
    public SqliteConnection? Connection { get; private set; }
    /// <summary>The file's full path, or null for an in-memory store.</summary>
    public string? FilePath { get; }
    [MemberNotNullWhen(true, nameof(FilePath))]
    public bool IsFile => FilePath != null;
    [MemberNotNullWhen(false, nameof(Connection))]
    public bool IsDisposed => Connection == null;

    private LocalStore(SqliteConnection connection, string? filePath)
    {
        Connection = connection;
        FilePath = filePath;
    }

    /// <summary>Opens (making or repairing as needed) the store file in a folder and makes it the current store.</summary>
    public static LocalStore Open(string folder)
    {
        var state = Engine.State.store;
        var store = OpenFile(folder).Own(state);
        state.current?.Dispose();
        state.current = store;
        return store;
    }

    /// <summary>Closes the current engine's store; the next use gets a fresh, empty in-memory store.</summary>
    public static void CloseCurrent()
    {
        var state = Engine.State.store;
        state.current?.Dispose();
        state.current = null;
    }

    /// <summary>A command with the given SQL, to be filled with parameters and reused.</summary>
    public SqliteCommand CreateCommand(string sql)
    {
        // a store is not used after Dispose
        var cmd = Connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    /// <summary>Runs a statement that needs no values (CREATE TABLE IF NOT EXISTS ..., PRAGMA ...).</summary>
    public void Execute(string sql)
    {
        using var cmd = CreateCommand(sql);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (Connection == null) return;
        owner?.prefs.Detach(this); // writes what still waits, then lets go of its statements
        try
        {
            if (IsFile) Execute("PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException) { }
        Connection.Dispose();
        Connection = null;
        if (owner != null && ReferenceEquals(owner.current, this)) owner.current = null;
    }

    // ---- opening ----

    private static LocalStore CreateInMemory()
    {
        var conn = new SqliteConnection("Data Source=:memory:");
        conn.Open();
        var store = new LocalStore(conn, null);
        store.CreateSchema();
        return store;
    }

    private static LocalStore OpenFile(string folder)
    {
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = Path.GetFullPath(Path.Combine(folder, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Cannot use the data folder {folder}: {e.Message}; stored preferences last only for this run");
            return CreateInMemory();
        }

        try { return Connect(path); }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            string reason = Reason(e);
            string aside;
            try { aside = MoveAside(path); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"The store file {path} cannot be opened ({reason}) nor moved aside ({e2.Message}); stored preferences last only for this run");
                return CreateInMemory();
            }
            Debug.LogWarning($"The store file {path} could not be opened ({reason}); it was moved to {aside} and a fresh one was made");
        }

        try { return Connect(path); }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot make a fresh store file {path} ({Reason(e)}); stored preferences last only for this run");
            return CreateInMemory();
        }
    }

    // SQLite's messages can span lines ("SQLite Error 26: 'file is not a database'.\n..."); a log line is one line
    private static string Reason(Exception e) => e.Message.ReplaceLineEndings(" ").Trim().TrimEnd('.');

    private static LocalStore Connect(string path)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // one connection for the whole run; a file moved aside must really be closed
        }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            var store = new LocalStore(conn, path);
            string? mode = store.Scalar("PRAGMA journal_mode=WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new IOException($"the journal cannot be switched to WAL (it is {mode ?? "unknown"})");
            store.Execute("PRAGMA synchronous=NORMAL");
            store.Execute("PRAGMA busy_timeout=2000"); // opening may wait for another process; playing never does
            string? check = store.Scalar("PRAGMA quick_check") as string;
            if (check != "ok") throw new IOException($"the database is damaged: {check}");
            store.CreateSchema();
            store.Execute("PRAGMA busy_timeout=0");
            return store;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    private object? Scalar(string sql)
    {
        using var cmd = CreateCommand(sql);
        return cmd.ExecuteScalar();
    }

    private void CreateSchema()
    {
        // type: 0 int, 1 float; value has no declared type so SQLite keeps integers and reals as given
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID");
        // a file with a "prefs" table of another layout is not ours
        using var probe = CreateCommand("SELECT key, type, value FROM prefs LIMIT 0");
        probe.ExecuteNonQuery();
    }

    /// <summary>Renames the file (and its journal files) to store.broken-YYYYMMDD-HHMMSS.db; returns the new path.</summary>
    private static string MoveAside(string path)
    {
        // a full path to a file in a folder always has a folder part
        string dir = Path.GetDirectoryName(path)!;
        string stem = Path.GetFileNameWithoutExtension(path);
        string ext = Path.GetExtension(path);
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = Path.Combine(dir, $"{stem}.broken-{stamp}{ext}");
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = Path.Combine(dir, $"{stem}.broken-{stamp}-{n}{ext}");
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else if (File.Exists(path)) File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }
}
