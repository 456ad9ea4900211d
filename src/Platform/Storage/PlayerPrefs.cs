using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace GirderHero.Platform;

/// <summary>
/// Stored preferences: integers and floats by key. Reads come from memory; every set is written through to
/// the store file at once with a prepared statement, so a later run sees it even if this one is killed.
/// A key holds one kind of value: reading it as the other kind gives the default.
/// The set goes straight to SQLite's prepared statement with each key's UTF-8 bytes made once, so the
/// timer's write every second allocates nothing.
/// </summary>
public static class PlayerPrefs
{
    private enum Kind : byte { Int = 0, Float = 1 }

    private struct Entry
    {
        public Kind kind;
        public int i;
        public float f;
    }

    private static readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);
    private static LocalStore store;
    private const string UpsertSql = "INSERT INTO prefs (key, type, value) VALUES (?1, ?2, ?3) " +
                                     "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
    private static SqliteCommand delete, deleteAll;
    private static SqliteParameter pDeleteKey;
    private static sqlite3_stmt upsert;
    private static readonly Dictionary<string, byte[]> keyBytes = new(StringComparer.Ordinal);
    private static bool writeFailureReported;

    public static int GetInt(string key, int defaultValue = 0)
    {
        Attach();
        return key != null && cache.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        Attach();
        return key != null && cache.TryGetValue(key, out var e) && e.kind == Kind.Float ? e.f : defaultValue;
    }

    public static bool HasKey(string key)
    {
        Attach();
        return key != null && cache.ContainsKey(key);
    }

    public static void SetInt(string key, int value) => Set(key, new Entry { kind = Kind.Int, i = value });

    public static void SetFloat(string key, float value) => Set(key, new Entry { kind = Kind.Float, f = value });

    public static void DeleteKey(string key)
    {
        Attach();
        if (key == null || !cache.Remove(key)) return;
        pDeleteKey.Value = key;
        Run(delete);
    }

    public static void DeleteAll()
    {
        Attach();
        cache.Clear();
        Run(deleteAll);
    }

    /// <summary>Every set is already written; this folds the journal into the main file.</summary>
    public static void Save()
    {
        Attach();
        if (!store.IsFile) return;
        try { store.Execute("PRAGMA wal_checkpoint(PASSIVE)"); }
        catch (SqliteException e) { WriteFailed(e); }
    }

    /// <summary>The stored keys in ordinal order, with their values (int or float), for reports.</summary>
    public static IEnumerable<KeyValuePair<string, object>> Entries()
    {
        Attach();
        var keys = new List<string>(cache.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys)
        {
            var e = cache[k];
            yield return new KeyValuePair<string, object>(k, e.kind == Kind.Int ? e.i : e.f);
        }
    }

    private static void Set(string key, Entry entry)
    {
        Attach();
        if (key == null) { Debug.LogError("PlayerPrefs: a value cannot be stored without a key"); return; }
        cache[key] = entry;
        if (upsert == null) { WriteFailed(new InvalidOperationException("the write statement could not be prepared")); return; }
        if (!keyBytes.TryGetValue(key, out var k)) keyBytes[key] = k = System.Text.Encoding.UTF8.GetBytes(key);
        raw.sqlite3_reset(upsert);
        int rc = raw.sqlite3_bind_text(upsert, 1, k);
        if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_int(upsert, 2, (int)entry.kind);
        if (rc == raw.SQLITE_OK)
            rc = entry.kind == Kind.Int ? raw.sqlite3_bind_int64(upsert, 3, entry.i)
                : float.IsNaN(entry.f) ? raw.sqlite3_bind_null(upsert, 3) // NaN is kept as NULL
                : raw.sqlite3_bind_double(upsert, 3, entry.f);
        if (rc == raw.SQLITE_OK) rc = raw.sqlite3_step(upsert);
        if (rc != raw.SQLITE_DONE) WriteFailed(new SqliteException(raw.sqlite3_errmsg(store.Connection.Handle).utf8_to_string(), rc));
        raw.sqlite3_reset(upsert);
    }

    /// <summary>Lets go of the store's statements before its connection closes (the file must really close).</summary>
    internal static void Detach(LocalStore s)
    {
        if (!ReferenceEquals(s, store)) return;
        upsert?.Dispose(); upsert = null;
        delete?.Dispose(); delete = null;
        deleteAll?.Dispose(); deleteAll = null;
        store = null;
    }

    private static void Run(SqliteCommand cmd)
    {
        try { cmd.ExecuteNonQuery(); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { WriteFailed(e); }
    }

    // the value stays in memory for this run and the game goes on; said once per store
    private static void WriteFailed(Exception e)
    {
        if (writeFailureReported) return;
        writeFailureReported = true;
        Debug.LogError($"Cannot write stored preferences to {store.FilePath ?? "memory"}: {e.Message}");
    }

    /// <summary>Follows the current store: on a change, reads its preferences into memory and prepares the writes.</summary>
    private static void Attach()
    {
        var s = LocalStore.Current;
        if (ReferenceEquals(s, store) && !s.IsDisposed) return;
        upsert?.Dispose(); upsert = null; delete?.Dispose(); deleteAll?.Dispose();
        store = s;
        cache.Clear();
        writeFailureReported = false;
        try
        {
            using (var read = s.CreateCommand("SELECT key, type, value FROM prefs"))
            using (var r = read.ExecuteReader())
            {
                while (r.Read())
                {
                    string key = r.GetString(0);
                    var kind = (Kind)r.GetInt32(1);
                    var e = new Entry { kind = kind };
                    if (kind == Kind.Int) e.i = r.IsDBNull(2) ? 0 : (int)r.GetInt64(2);
                    else if (kind == Kind.Float) e.f = r.IsDBNull(2) ? float.NaN : (float)r.GetDouble(2); // SQLite keeps NaN as NULL
                    else continue;
                    cache[key] = e;
                }
            }
        }
        catch (SqliteException e)
        {
            Debug.LogError($"Cannot read stored preferences from {s.FilePath}: {e.Message}");
        }

        if (raw.sqlite3_prepare_v2(s.Connection.Handle, UpsertSql, out var stmt) == raw.SQLITE_OK) upsert = stmt;
        else
        {
            stmt?.Dispose();
            Debug.LogError($"Cannot prepare stored-preference writes: {raw.sqlite3_errmsg(s.Connection.Handle).utf8_to_string()}");
        }
        delete = s.CreateCommand("DELETE FROM prefs WHERE key = $key");
        pDeleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        deleteAll = s.CreateCommand("DELETE FROM prefs");
        try { delete.Prepare(); deleteAll.Prepare(); }
        catch (SqliteException e) { Debug.LogError($"Cannot prepare stored-preference writes: {e.Message}"); }
    }
}
