/*
 * Keeps leaderboard scores, achievements and analytics events as rows in the engine's current
 * SQLite store. Reads and writes alike get that store from Store(), which makes the three tables
 * the first time it meets a store and notes this in the engine's StoreState. Writes then pass
 * through Write, which turns a SQLite error into a logged warning and a false result. Reads catch
 * the same error themselves and return whatever they had gathered by then, or null for a single
 * achievement. Each call makes and disposes its own command.
 */
using Microsoft.Data.Sqlite;

namespace GirderHero.Platform;

/// <summary>
/// The local games service's and analytics' tables in the store: leaderboard scores, achievements and events.
/// Values go in as parameters only. A store that cannot take a write says so in the log; the game goes on.
/// </summary>
public static class ServiceTables
{
    public readonly record struct Score(string board, string player, long score, string at);
    /// <summary>
    /// unlockedAt is null until the achievement unlocks. Steps are not capped at the total: with a
    /// total of 10, adding 7 and then 5 stores 12, and the second write sets the date. A direct
    /// unlock makes a new row with 0 steps, so judge by unlockedAt, not by steps.
    /// </summary>
    public readonly record struct Achievement(string id, string player, int steps, string? unlockedAt);
    public readonly record struct Event(long id, string at, string name, string param, string value);

    /// <summary>
    /// Compares by reference, so a store that replaces the last one gets its tables too; IF NOT
    /// EXISTS leaves the rows of an existing file alone.
    /// </summary>
    private static LocalStore Store()
    {
        var state = Engine.State.store;
        var store = LocalStore.CurrentOf(state);
        if (!ReferenceEquals(state.tablesMadeFor, store))
        {
            store.Execute("CREATE TABLE IF NOT EXISTS leaderboard_scores (board TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, at TEXT NOT NULL)");
            store.Execute("CREATE TABLE IF NOT EXISTS achievements (id TEXT NOT NULL, player TEXT NOT NULL, steps INTEGER NOT NULL, unlocked_at TEXT, PRIMARY KEY (id, player))");
            store.Execute("CREATE TABLE IF NOT EXISTS analytics_events (id INTEGER PRIMARY KEY AUTOINCREMENT, at TEXT NOT NULL, name TEXT NOT NULL, param TEXT NOT NULL, value TEXT NOT NULL)");
            // Set only after all three statements have run: if one throws, the next call tries
            // them again.
            state.tablesMadeFor = store;
        }
        return store;
    }

    /// <summary>
    /// UTC in a fixed-width, year-first form, so the texts sort in time order whatever the
    /// machine's culture. It resolves whole seconds only, so rows written close together can share
    /// a time.
    /// </summary>
    private static string Now() => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A null value is bound as DBNull, which a NOT NULL column refuses, so the caller gets false.
    /// Store() is called inside the try, so a failure to create the tables is reported the same
    /// way. Exceptions other than SqliteException reach the caller.
    /// </summary>
    private static bool Write(string what, string sql, params (string, object)[] values)
    {
        try
        {
            using var cmd = Store().CreateCommand(sql);
            foreach (var (name, value) in values) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
            cmd.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            Debug.LogWarning($"The store did not take {what}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Adds a row for every submission, so one player can fill several places in TopScores.
    /// </summary>
    public static bool SubmitScore(string board, string player, long score) =>
        Write("a score", "INSERT INTO leaderboard_scores (board, player, score, at) VALUES ($b, $p, $s, $t)",
            ("$b", board), ("$p", player), ("$s", score), ("$t", Now()));

    /// <summary>The best scores of a leaderboard, highest first (the earlier of two equal ones first).</summary>
    public static List<Score> TopScores(string board, int count)
    {
        var list = new List<Score>();
        try
        {
            // Equal scores fall back to rowid, the order of insertion, because their times may be
            // the same second. SQLite reads a negative limit as no limit.
            using var cmd = Store().CreateCommand("SELECT board, player, score, at FROM leaderboard_scores WHERE board = $b ORDER BY score DESC, rowid LIMIT $n");
            cmd.Parameters.AddWithValue("$b", board);
            cmd.Parameters.AddWithValue("$n", count);
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(new Score(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3)));
        }
        catch (SqliteException e) { Debug.LogWarning($"The store's leaderboard could not be read: {e.Message}"); }
        return list;
    }

    /// <summary>Unlocks an achievement; one already unlocked keeps its first date.</summary>
    public static bool UnlockAchievement(string id, string player) =>
        Write("an achievement", "INSERT INTO achievements (id, player, steps, unlocked_at) VALUES ($i, $p, 0, $t) " +
                                "ON CONFLICT (id, player) DO UPDATE SET unlocked_at = COALESCE(unlocked_at, excluded.unlocked_at)",
            ("$i", id), ("$p", player), ("$t", Now()));

    /// <summary>Adds steps to an achievement; it unlocks when the steps reach <paramref name="total"/>.</summary>
    public static bool IncrementAchievement(string id, string player, int steps, int total) =>
        Write("an achievement's steps", "INSERT INTO achievements (id, player, steps, unlocked_at) VALUES ($i, $p, $s, CASE WHEN $s >= $n THEN $t END) " +
                                        "ON CONFLICT (id, player) DO UPDATE SET steps = steps + $s, " +
                                        "unlocked_at = COALESCE(unlocked_at, CASE WHEN steps + $s >= $n THEN $t END)",
            ("$i", id), ("$p", player), ("$s", steps), ("$n", total), ("$t", Now()));

    /// <summary>
    /// Null means either that no row exists or that the read failed; only the log tells them apart.
    /// The primary key (id, player) allows one row at most.
    /// </summary>
    public static Achievement? FindAchievement(string id, string player)
    {
        try
        {
            using var cmd = Store().CreateCommand("SELECT id, player, steps, unlocked_at FROM achievements WHERE id = $i AND player = $p");
            cmd.Parameters.AddWithValue("$i", id);
            cmd.Parameters.AddWithValue("$p", player);
            using var r = cmd.ExecuteReader();
            if (r.Read()) return new Achievement(r.GetString(0), r.GetString(1), r.GetInt32(2), r.IsDBNull(3) ? null : r.GetString(3));
        }
        catch (SqliteException e) { Debug.LogWarning($"The store's achievements could not be read: {e.Message}"); }
        return null;
    }

    /// <summary>
    /// The id comes from AUTOINCREMENT and keeps growing, which gives Events a sure order even for
    /// events of the same second.
    /// </summary>
    public static bool AppendEvent(string name, string param, string value) =>
        Write("an event", "INSERT INTO analytics_events (at, name, param, value) VALUES ($t, $n, $p, $v)",
            ("$t", Now()), ("$n", name), ("$p", param), ("$v", value));

    /// <summary>Every stored event, oldest first.</summary>
    public static List<Event> Events()
    {
        var list = new List<Event>();
        try
        {
            // Reads the whole table into memory, so the cost grows with the events stored.
            using var cmd = Store().CreateCommand("SELECT id, at, name, param, value FROM analytics_events ORDER BY id");
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(new Event(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4)));
        }
        catch (SqliteException e) { Debug.LogWarning($"The store's events could not be read: {e.Message}"); }
        return list;
    }
}
