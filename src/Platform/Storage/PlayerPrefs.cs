namespace GirderHero.Platform;

/// <summary>
/// Stored preferences: integers and floats by key, kept in the current engine's store (<see cref="Preferences"/>
/// says how: reads from memory, each set written through at once, a busy file caught up at the end of a frame).
/// A key holds one kind of value: reading it as the other kind gives the default.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>True while some values are kept in memory only, waiting for the store file.</summary>
    public static bool IsBehind => Engine.State.store.prefs.IsBehind;

    public static int GetInt(string key, int defaultValue = 0) => Engine.State.store.prefs.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Engine.State.store.prefs.GetFloat(key, defaultValue);

    public static bool HasKey(string key) => Engine.State.store.prefs.HasKey(key);

    public static void SetInt(string key, int value) => Engine.State.store.prefs.SetInt(key, value);

    public static void SetFloat(string key, float value) => Engine.State.store.prefs.SetFloat(key, value);

    public static void DeleteKey(string key) => Engine.State.store.prefs.DeleteKey(key);

    public static void DeleteAll() => Engine.State.store.prefs.DeleteAll();

    /// <summary>Every set is already written; this folds the journal into the main file.</summary>
    public static void Save() => Engine.State.store.prefs.Save();

    /// <summary>The stored keys in ordinal order, with their values (int or float), for reports.</summary>
    public static IEnumerable<KeyValuePair<string, object>> Entries() => Engine.State.store.prefs.Entries();

    /// <summary>
    /// Retries the pending keys in one transaction, at most a few times a second; the engine calls it at the end
    /// of every frame. Allocates nothing while there is nothing to write or the file is still busy.
    /// </summary>
    public static void FlushPending() => Engine.State.store.prefs.FlushPending();
}
