/*
 * Tests the local store, an SQLite file, mostly through PlayerPrefs, which reads and writes
 * whichever store is current. Until LocalStore.Open succeeds, that store lives in memory. Tests of
 * lasting data write, call CloseCurrent, open the same folder again and then read, so that the
 * answer comes from the file. Opening also has to cope with an unusable file, which is moved
 * aside, and with an unusable folder, which leaves the store in memory.
 */
using GirderHero.Platform;
using GirderHero.Tests.Core;
using Debug = GirderHero.Platform.Debug;

namespace GirderHero.Tests.Storage;

public class StoreTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no two of them share a
    /// folder.
    /// </summary>
    private readonly TempFolder dir = new();

    public override void Dispose()
    {
        // The order matters: a database file that is still open can keep its folder from being
        // deleted on Windows.
        base.Dispose(); // closes the store
        dir.Dispose();
    }

    private string StorePath => dir.File(LocalStore.FileName);

    public static TheoryData<string> Damage => new() { "garbage bytes", "damaged pages", "text file", "a folder" };

    [Theory, MemberData(nameof(Damage))]
    public void A_store_file_that_cannot_be_opened_is_moved_aside_reported_and_replaced(string damage)
    {
        // Stays null only in the folder case, and the checks further down use that to choose
        // between comparing bytes and looking for the inner file.
        byte[] bad = null;
        switch (damage)
        {
            case "garbage bytes":
                bad = new byte[8192];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(5).NextBytes(bad);
                break;
            case "damaged pages":
                LocalStore.Open(dir.path);
                for (int i = 0; i < 500; i++) PlayerPrefs.SetInt("HighScore_0_" + i, i);
                // Closed first, so that the store is not using the file while its bytes are read
                // and overwritten.
                LocalStore.CloseCurrent();
                bad = File.ReadAllBytes(StorePath);
                // The first 100 bytes are SQLite's file header. Leaving them intact makes the file
                // still look like a database, so the damage shows only when its pages are read.
                // The rest gets a repeating pattern: byte 100 becomes 3100 mod 256 = 28.
                for (int i = 100; i < bad.Length; i++) bad[i] = (byte)(i * 31);
                break;
            case "text file":
                bad = "CurrentLevel_0=3\nthis is not a database\n"u8.ToArray();
                break;
            case "a folder":
                Directory.CreateDirectory(StorePath);
                File.WriteAllText(Path.Combine(StorePath, "inside.txt"), "kept");
                break;
        }
        if (bad != null) File.WriteAllBytes(StorePath, bad);
        // Drops lines logged during the setup, so the single warning below can only come from the
        // Open being tested.
        Debug.ClearLines();

        LocalStore.Open(dir.path);

        var warning = Assert.Single(Debug.Lines, l => l.level == LogLevel.Warning);
        Assert.Contains(StorePath, warning.message);
        Assert.Contains("moved to", warning.message);
        // Lists files and folders alike, because in the folder case the thing moved aside is a
        // directory.
        var aside = Directory.GetFileSystemEntries(dir.path, "store.broken-*.db");
        Assert.Single(aside);
        Assert.Matches(@"store\.broken-\d{8}-\d{6}\.db$", aside[0]);
        Assert.Contains(Path.GetFileName(aside[0]), warning.message);
        if (bad != null) Assert.Equal(bad, File.ReadAllBytes(aside[0])); // kept as it was, for a look later
        else Assert.True(File.Exists(Path.Combine(aside[0], "inside.txt")));

        // the fresh file works and keeps what is written
        Assert.True(LocalStore.Current.IsFile);
        // The replacement starts empty: this key was written in the damaged pages case and is not
        // carried over.
        Assert.False(PlayerPrefs.HasKey("HighScore_0_1"));
        PlayerPrefs.SetInt("CurrentLevel_0", 2);
        LocalStore.CloseCurrent();
        LocalStore.Open(dir.path);
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentLevel_0"));
    }

    [Fact]
    public void Reads_give_the_default_for_missing_keys_and_for_the_other_kind()
    {
        LocalStore.Open(dir.path);
        Assert.Equal(3, PlayerPrefs.GetInt("CurrentLive_0", 3));
        Assert.Equal(1f, PlayerPrefs.GetFloat("MusicVolume", 1f));
        Assert.False(PlayerPrefs.HasKey("CurrentLive_0"));
        // Zeros on purpose: a stored zero must count as present and not be taken for a missing
        // key.
        PlayerPrefs.SetFloat("MusicVolume", 0f);
        PlayerPrefs.SetInt("ScreenMode", 0);
        Assert.True(PlayerPrefs.HasKey("MusicVolume"));
        Assert.Equal(7, PlayerPrefs.GetInt("MusicVolume", 7));      // a float key read as an int
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("ScreenMode", 0.5f)); // an int key read as a float
        PlayerPrefs.SetInt("MusicVolume", 1);                         // a key can change kind
        Assert.Equal(1, PlayerPrefs.GetInt("MusicVolume"));
        // Values that are easily lost on the way to disk. SQLite, for one, turns a NaN bound as a
        // number into NULL, so reading it back as NaN after a reopen is a real check.
        PlayerPrefs.SetFloat("Odd", float.NaN);
        PlayerPrefs.SetFloat("Big", float.MaxValue);
        PlayerPrefs.SetInt("Min", int.MinValue);
        LocalStore.CloseCurrent();
        LocalStore.Open(dir.path);
        Assert.Equal(1, PlayerPrefs.GetInt("MusicVolume"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("Odd")));
        Assert.Equal(float.MaxValue, PlayerPrefs.GetFloat("Big"));
        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("Min"));
        // Reopening afterwards shows that the deletion reached the file and did not just empty a
        // cache.
        PlayerPrefs.DeleteAll();
        LocalStore.CloseCurrent();
        LocalStore.Open(dir.path);
        Assert.Empty(PlayerPrefs.Entries());
    }

    [Fact]
    public void Without_an_open_file_the_store_lives_in_memory_and_a_reset_empties_it()
    {
        // No Open call comes before this, so the write goes to the in-memory store, which
        // Engine.Reset discards.
        PlayerPrefs.SetInt("Rated", 1);
        Assert.Equal(1, PlayerPrefs.GetInt("Rated"));
        Assert.False(LocalStore.Current.IsFile);
        Engine.Reset();
        Assert.False(PlayerPrefs.HasKey("Rated"));
    }

    [Fact]
    public void Other_services_keep_their_own_tables_in_the_same_file()
    {
        LocalStore.Open(dir.path);
        PlayerPrefs.SetInt("LevelCompleted", 3);
        var store = LocalStore.Current;
        // Another service shares the connection by creating a table of its own, which DeleteAll
        // must leave alone.
        store.Execute("CREATE TABLE IF NOT EXISTS games_achievements (id TEXT PRIMARY KEY, unlocked INTEGER NOT NULL)");
        using (var insert = store.CreateCommand("INSERT INTO games_achievements (id, unlocked) VALUES ($id, 1)"))
        {
            insert.Parameters.AddWithValue("$id", "first_level");
            insert.ExecuteNonQuery();
        }
        PlayerPrefs.DeleteAll(); // preferences only
        LocalStore.CloseCurrent();

        LocalStore.Open(dir.path);
        using var read = LocalStore.Current.CreateCommand("SELECT count(*) FROM games_achievements");
        // SQLite integers come back as long, so the expected value has to be 1L; an int would not
        // compare equal to the boxed result.
        Assert.Equal(1L, read.ExecuteScalar());
        Assert.False(PlayerPrefs.HasKey("LevelCompleted"));
        // WAL mode is recorded in the file, but the synchronous level belongs to the connection,
        // so Open has to set it each time. Both are read after a reopen for that reason.
        using var mode = LocalStore.Current.CreateCommand("PRAGMA journal_mode");
        Assert.Equal("wal", mode.ExecuteScalar());
        using var sync = LocalStore.Current.CreateCommand("PRAGMA synchronous");
        Assert.Equal(1L, sync.ExecuteScalar()); // NORMAL
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_store_in_memory_with_an_error()
    {
        // A plain file stands where a parent folder is needed, so creating "sub" beneath it must
        // fail.
        File.WriteAllText(dir.File("plain-file"), "x");
        LocalStore.Open(Path.Combine(dir.File("plain-file"), "sub"));
        Assert.False(LocalStore.Current.IsFile);
        Assert.Contains(Debug.Lines, l => l.level == LogLevel.Error && l.message.Contains("plain-file"));
        // The fallback store still accepts writes, so play can go on without a file.
        PlayerPrefs.SetInt("WakeUp", 1);
        Assert.Equal(1, PlayerPrefs.GetInt("WakeUp"));
    }
}
