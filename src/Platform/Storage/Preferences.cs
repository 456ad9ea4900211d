using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace GirderHero.Platform;

/// <summary>
/// One engine's stored preferences (behind <see cref="PlayerPrefs"/>): integers and floats by key. Reads come from memory; every set is written through to
/// the store file at once with a prepared statement, so a later run sees it even if this one is killed.
/// A key holds one kind of value: reading it as the other kind gives the default.
/// The set goes straight to SQLite's prepared statement with each key's UTF-8 bytes made once, so the
/// timer's write every second allocates nothing.
/// A write never waits: when the file is locked by another process (or cannot be written for another reason)
/// the value stays in memory, its key joins the pending set, and the end of each frame retries the pending
/// keys in one transaction, a few times a second, until the file takes them. Falling behind and catching up
/// are each said once in the log.
/// </summary>
internal sealed class Preferences
{
    private enum Kind : byte { Int = 0, Float = 1 }

    private struct Entry
    {
        public Kind kind;
        public int i;
        public float f;
    }

    private readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);
    // the store followed, null until first use and after it closed
    private LocalStore? store;
    private const string UpsertSql = "INSERT INTO prefs (key, type, value) VALUES (?1, ?2, ?3) " +
                                     "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
    private SqliteCommand? delete, deleteAll;
    private SqliteParameter? pDeleteKey;
    private sqlite3_stmt? upsert;
    private readonly Dictionary<string, byte[]> keyBytes = new(StringComparer.Ordinal);

    // keys whose value in memory (or absence, for a delete) has not reached the file yet
    private readonly HashSet<string> pending = new(StringComparer.Ordinal);
    private bool pendingDeleteAll;
    private long nextRetryMs;
    private const int RetryIntervalMs = 250;
    private const int CloseWaitMs = 2000;   // at close a write may wait: the run is over
    private SqliteCommand? begin, commit, rollback;

    // Attach makes the store's commands together and Detach lets them go together: with a store they are all there
    [MemberNotNullWhen(true, nameof(store), nameof(delete), nameof(deleteAll), nameof(pDeleteKey), nameof(begin), nameof(commit), nameof(rollback))]
    private bool Prepared => store != null && delete != null && deleteAll != null && pDeleteKey != null &&
                             begin != null && commit != null && rollback != null;

    private readonly StoreState owner;

    internal Preferences(StoreState owner) { this.owner = owner; }

    /// <summary>True while some values are kept in memory only, waiting for the store file.</summary>
    public bool IsBehind => pending.Count > 0 || pendingDeleteAll;

    public int GetInt(string key, int defaultValue = 0)
    {
        Attach();
        return key != null && cache.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        Attach();
        return key != null && cache.TryGetValue(key, out var e) && e.kind == Kind.Float ? e.f : defaultValue;
    }

    public bool HasKey(string key)
    {
        Attach();
        return key != null && cache.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, new Entry { kind = Kind.Int, i = value });

    public void SetFloat(string key, float value) => Set(key, new Entry { kind = Kind.Float, f = value });

    public void DeleteKey(string key)
    {
        Attach();
        if (key == null || !cache.Remove(key)) return;
        if (IsBehind) { pending.Add(key); return; }
        pDeleteKey.Value = key;
        if (!Run(delete)) FallBehind(key, null);
    }

    public void DeleteAll()
    {
        Attach();
        cache.Clear();
        pending.Clear();
        if (IsBehind || !Run(deleteAll)) { pendingDeleteAll = true; FallBehind(null, null); }
    }

    /// <summary>Every set is already written; this folds the journal into the main file.</summary>
    public void Save()
    {
        Attach();
        if (!store.IsFile) return;
        Flush();
        try { store.Execute("PRAGMA wal_checkpoint(PASSIVE)"); }
        catch (SqliteException) { } // a checkpoint only tidies; the values are already in the journal
    }

    /// <summary>The stored keys in ordinal order, with their values (int or float), for reports.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries()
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

    private void Set(string key, Entry entry)
    {
        Attach();
        if (key == null) { Debug.LogError("PlayerPrefs: a value cannot be stored without a key"); return; }
        cache[key] = entry;
        if (IsBehind) { pending.Add(key); return; } // keeps the order of writes: the flush writes the latest
        if (upsert == null) { FallBehind(key, "the write statement could not be prepared"); return; }
        int rc = Upsert(key, entry);
        if (rc != raw.SQLITE_DONE) FallBehind(key, ErrorText(store, rc));
    }

    private int Upsert(string key, Entry entry)
    {
        if (!keyBytes.TryGetValue(key, out var k)) keyBytes[key] = k = System.Text.Encoding.UTF8.GetBytes(key);
        raw.sqlite3_reset(upsert);
        int rc = raw.sqlite3_bind_text(upsert, 1, k);
        if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_int(upsert, 2, (int)entry.kind);
        if (rc == raw.SQLITE_OK)
            rc = entry.kind == Kind.Int ? raw.sqlite3_bind_int64(upsert, 3, entry.i)
                : float.IsNaN(entry.f) ? raw.sqlite3_bind_null(upsert, 3) // NaN is kept as NULL
                : raw.sqlite3_bind_double(upsert, 3, entry.f);
        if (rc == raw.SQLITE_OK) rc = raw.sqlite3_step(upsert);
        raw.sqlite3_reset(upsert);
        return rc;
    }

    // the store is the current one, open
    private static string ErrorText(LocalStore s, int rc) =>
        OneLine(raw.sqlite3_errmsg(s.Connection!.Handle).utf8_to_string() ?? $"SQLite error {rc}");

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim().TrimEnd('.');

    /// <summary>
    /// Retries the pending keys in one transaction, at most a few times a second; the engine calls it at the end
    /// of every frame. Allocates nothing while there is nothing to write or the file is still busy.
    /// </summary>
    public void FlushPending()
    {
        if (!IsBehind || store == null || store.IsDisposed) return;
        long now = Environment.TickCount64;
        if (now < nextRetryMs) return;
        nextRetryMs = now + RetryIntervalMs;
        Flush();
    }

    private void Flush()
    {
        if (!IsBehind || upsert == null || !Prepared) return;
        int count = pending.Count;
        try
        {
            begin.ExecuteNonQuery();
        }
        catch (SqliteException) { return; } // still busy: try again later
        bool ok = true;
        try
        {
            if (pendingDeleteAll) deleteAll.ExecuteNonQuery();
            foreach (var key in pending)
            {
                if (cache.TryGetValue(key, out var e)) ok = Upsert(key, e) == raw.SQLITE_DONE;
                else { pDeleteKey.Value = key; delete.ExecuteNonQuery(); }
                if (!ok) break;
            }
            if (ok) commit.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { ok = false; }
        if (!ok)
        {
            try { rollback.ExecuteNonQuery(); } catch (SqliteException) { }
            return;
        }
        pending.Clear();
        pendingDeleteAll = false;
        Debug.Log($"Stored preferences caught up: {count} waiting value(s) written to {store.FilePath ?? "memory"}");
    }


    /// <summary>
    /// Lets go of the store's statements before its connection closes (the file must really close). Values still
    /// waiting get one last try that may wait for the file a little: the run is over.
    /// </summary>
    internal void Detach(LocalStore s)
    {
        if (!ReferenceEquals(s, store)) return;
        if (IsBehind && s.IsFile)
        {
            raw.sqlite3_busy_timeout(s.Connection!.Handle, CloseWaitMs); // the store detaches before its connection closes
            Flush();
            if (IsBehind)
                Debug.LogError($"{pending.Count} stored value(s) could not be written to {s.FilePath}: the file stayed busy or unwritable");
        }
        upsert?.Dispose(); upsert = null;
        DisposeCommands();
        pending.Clear();
        pendingDeleteAll = false;
        store = null;
    }

    private void DisposeCommands()
    {
        delete?.Dispose(); delete = null;
        deleteAll?.Dispose(); deleteAll = null;
        begin?.Dispose(); begin = null;
        commit?.Dispose(); commit = null;
        rollback?.Dispose(); rollback = null;
    }

    private bool Run(SqliteCommand? cmd)
    {
        if (cmd == null) return false;
        try { cmd.ExecuteNonQuery(); return true; }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { return false; }
    }

    // the value stays in memory and is retried at the end of each frame; said once until the file catches up
    private void FallBehind(string? key, string? reason)
    {
        bool wasBehind = IsBehind;
        if (key != null) pending.Add(key);
        if (wasBehind) return;
        nextRetryMs = Environment.TickCount64 + RetryIntervalMs;
        Debug.LogWarning($"Stored preferences are kept in memory for now: {store?.FilePath ?? "memory"} cannot be written ({reason ?? "it is busy"}); " +
                         "they are written as soon as it can be");
    }

    /// <summary>Follows the current store: on a change, reads its preferences into memory and prepares the writes.</summary>
    [MemberNotNull(nameof(store), nameof(delete), nameof(deleteAll), nameof(pDeleteKey), nameof(begin), nameof(commit), nameof(rollback))]
    private void Attach()
    {
        var s = LocalStore.CurrentOf(owner);
        if (ReferenceEquals(s, store) && !s.IsDisposed && Prepared) return;
        upsert?.Dispose(); upsert = null; DisposeCommands();
        store = s;
        cache.Clear();
        pending.Clear();
        pendingDeleteAll = false;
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

        // the current store is open: a closed one stops being current
        if (raw.sqlite3_prepare_v2(s.Connection!.Handle, UpsertSql, out var stmt) == raw.SQLITE_OK) upsert = stmt;
        else
        {
            stmt?.Dispose();
            Debug.LogError($"Cannot prepare stored-preference writes: {raw.sqlite3_errmsg(s.Connection.Handle).utf8_to_string()}");
        }
        delete = s.CreateCommand("DELETE FROM prefs WHERE key = $key");
        pDeleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        deleteAll = s.CreateCommand("DELETE FROM prefs");
        begin = s.CreateCommand("BEGIN IMMEDIATE");
        commit = s.CreateCommand("COMMIT");
        rollback = s.CreateCommand("ROLLBACK");
        try { delete.Prepare(); deleteAll.Prepare(); }
        catch (SqliteException e) { Debug.LogError($"Cannot prepare stored-preference writes: {e.Message}"); }
    }
}
