using Microsoft.Data.Sqlite;

namespace GirderHero.Platform;

/// <summary>
/// Stored preferences: integers and floats by key. Reads come from memory; every set is written through to
/// the store file at once with a prepared statement, so a later run sees it even if this one is killed.
/// A key holds one kind of value: reading it as the other kind gives the default.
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
    private static SqliteCommand upsert, delete, deleteAll;
    private static SqliteParameter pKey, pType, pValue, pDeleteKey;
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
        try
        {
            pKey.Value = key;
            pType.Value = (int)entry.kind;
            if (entry.kind == Kind.Int) { pValue.SqliteType = SqliteType.Integer; pValue.Value = entry.i; }
            else { pValue.SqliteType = SqliteType.Real; pValue.Value = float.IsNaN(entry.f) ? DBNull.Value : (double)entry.f; } // NaN is kept as NULL
            upsert.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { WriteFailed(e); }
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
        upsert?.Dispose(); delete?.Dispose(); deleteAll?.Dispose();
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

        upsert = s.CreateCommand("INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                                 "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value");
        pKey = upsert.Parameters.Add("$key", SqliteType.Text);
        pType = upsert.Parameters.Add("$type", SqliteType.Integer);
        pValue = upsert.Parameters.Add("$value", SqliteType.Real);
        delete = s.CreateCommand("DELETE FROM prefs WHERE key = $key");
        pDeleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        deleteAll = s.CreateCommand("DELETE FROM prefs");
        try { upsert.Prepare(); delete.Prepare(); deleteAll.Prepare(); }
        catch (SqliteException e) { Debug.LogError($"Cannot prepare stored-preference writes: {e.Message}"); }
    }
}
