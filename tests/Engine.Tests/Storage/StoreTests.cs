using System.Diagnostics;
using GirderHero.Platform;
using GirderHero.Tests.Core;
using GirderHero.Tests.Hosting;
using Debug = GirderHero.Platform.Debug;

namespace GirderHero.Tests.Storage;

public class StoreTests : EngineTest
{
    private readonly ChildProcess.TempFolder dir = new();

    public override void Dispose()
    {
        base.Dispose(); // closes the store
        dir.Dispose();
    }

    private string StorePath => dir.File(LocalStore.FileName);

    private static string[] Lines(ChildProcess.Result r)
    {
        Assert.True(r.exitCode == 0, r.stderr);
        return r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [Fact]
    public void EverySetIsOnDiskAtOnceAndAnotherProcessReadsIt()
    {
        LocalStore.Open(dir.path);
        PlayerPrefs.SetInt("CurrentLevel_0", 4);
        PlayerPrefs.SetInt("HighScore_levelMode_3", -120);
        PlayerPrefs.SetFloat("MusicVolume", 0.25f);
        PlayerPrefs.SetInt("CurrentLevel_0", 5); // the later write wins
        // this process keeps the file open: the second one sees what was written, not what was flushed on close
        var got = Lines(ChildProcess.Probe("get", dir.path, "CurrentLevel_0", "HighScore_levelMode_3", "MusicVolume", "SoundVolume"));
        Assert.Equal(new[] { "CurrentLevel_0=5", "HighScore_levelMode_3=-120", "MusicVolume=0.25f", "SoundVolume missing" }, got);

        // and the other way round, across a restart of this side
        Lines(ChildProcess.Probe("set", dir.path, "CurrentScore_2=9100", "SoundVolume=0f"));
        LocalStore.CloseCurrent();
        Assert.False(PlayerPrefs.HasKey("CurrentScore_2")); // closed: back to an empty in-memory store
        LocalStore.Open(dir.path);
        Assert.Equal(9100, PlayerPrefs.GetInt("CurrentScore_2"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("SoundVolume", 1f));
        Assert.Equal(5, PlayerPrefs.GetInt("CurrentLevel_0"));
        Assert.DoesNotContain(Debug.Lines, l => l.level != LogLevel.Information);
    }

    [Fact]
    public void AProcessKilledInTheMiddleOfABurstOfWritesLosesNothingAndLeavesNoHalfWrittenValue()
    {
        using (var p = Process.Start(ChildProcess.StartInfo("StoreProbe.dll", "burst", dir.path))!)
        {
            try
            {
                for (string line; (line = p.StandardOutput.ReadLine()) != null;)
                    if (line.StartsWith("wrote ") && int.Parse(line[6..]) >= 3000) break;
            }
            finally
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
        }
        Assert.True(File.Exists(StorePath + "-wal"), "the killed writer leaves its journal behind");

        LocalStore.Open(dir.path);
        Assert.DoesNotContain(Debug.Lines, l => l.level != LogLevel.Information); // opens cleanly, nothing moved aside
        int counter = PlayerPrefs.GetInt("counter", -1);
        Assert.True(counter >= 3000, $"counter {counter}");
        for (int i = 0; i <= counter; i++)
            Assert.Equal(7 * i + 3, PlayerPrefs.GetInt("k" + i, -1));
        // the key written after the last counter may or may not have made it; nothing beyond it did
        if (PlayerPrefs.HasKey("k" + (counter + 1))) Assert.Equal(7 * (counter + 1) + 3, PlayerPrefs.GetInt("k" + (counter + 1)));
        Assert.False(PlayerPrefs.HasKey("k" + (counter + 2)));
        using var check = LocalStore.Current.CreateCommand("PRAGMA integrity_check");
        Assert.Equal("ok", check.ExecuteScalar());
    }

    [Fact]
    public void AStoreLockedByAnotherProgramNeverHoldsUpAFrameAndGetsEveryValueOnceItIsFree()
    {
        LocalStore.Open(dir.path);
        PlayerPrefs.SetInt("CurrentLevel_0", 1);
        PlayerPrefs.SetInt("Stale", 1);
        var psi = ChildProcess.StartInfo("StoreProbe.dll", "hold", dir.path);
        psi.RedirectStandardInput = true;
        using var holder = Process.Start(psi)!;
        try
        {
            Assert.Equal("holding", holder.StandardOutput.ReadLine());
            Debug.ClearLines();

            // a second of play writing every frame: each write would wait for the lock (2 s at opening) if it could
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < 300; i++)
            {
                PlayerPrefs.SetInt("CurrentTime_0", 400 - i);
                if (i == 10) PlayerPrefs.DeleteKey("Stale");
                if (i == 20) PlayerPrefs.SetFloat("MusicVolume", 0.5f);
                Engine.Frame(Frame60);
            }
            clock.Stop();
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"300 frames took {clock.Elapsed}");
            Assert.True(PlayerPrefs.IsBehind);
            Assert.Equal(101, PlayerPrefs.GetInt("CurrentTime_0", -1)); // the game reads its own values meanwhile
            var behind = Assert.Single(Debug.Lines);
            Assert.Equal(LogLevel.Warning, behind.level);
            Assert.Contains("kept in memory", behind.message);

            holder.StandardInput.WriteLine();
            Assert.Equal("released", holder.StandardOutput.ReadLine());
            Assert.True(holder.WaitForExit(30_000));
            for (var wait = Stopwatch.StartNew(); PlayerPrefs.IsBehind && wait.Elapsed < TimeSpan.FromSeconds(10);)
            {
                Thread.Sleep(20);
                Engine.Frame(Frame60);
            }
            Assert.False(PlayerPrefs.IsBehind);
            Assert.Contains(Debug.Lines, l => l.level == LogLevel.Information && l.message.Contains("caught up"));
        }
        finally
        {
            if (!holder.HasExited) holder.Kill(true);
        }

        var got = Lines(ChildProcess.Probe("get", dir.path, "CurrentTime_0", "CurrentLevel_0", "MusicVolume", "Stale"));
        Assert.Equal(new[] { "CurrentTime_0=101", "CurrentLevel_0=1", "MusicVolume=0.5f", "Stale missing" }, got);
    }

    [Fact]
    public void ValuesStillWaitingWhenTheStoreClosesGetALastTry()
    {
        LocalStore.Open(dir.path);
        var psi = ChildProcess.StartInfo("StoreProbe.dll", "hold", dir.path);
        psi.RedirectStandardInput = true;
        using var holder = Process.Start(psi)!;
        Assert.Equal("holding", holder.StandardOutput.ReadLine());
        PlayerPrefs.SetInt("CurrentScore_0", 1234);
        Assert.True(PlayerPrefs.IsBehind);
        // the other program lets go while this one is closing
        var release = Task.Run(() => { Thread.Sleep(300); holder.StandardInput.WriteLine(); });
        LocalStore.CloseCurrent();
        release.Wait();
        Assert.True(holder.WaitForExit(30_000));
        Assert.Equal(new[] { "CurrentScore_0=1234" }, Lines(ChildProcess.Probe("get", dir.path, "CurrentScore_0")));
    }

    public static TheoryData<string> Damage => new() { "garbage bytes", "damaged pages", "text file", "a folder" };

    [Theory, MemberData(nameof(Damage))]
    public void AStoreFileThatCannotBeOpenedIsMovedAsideReportedAndReplaced(string damage)
    {
        byte[] bad = null;
        switch (damage)
        {
            case "garbage bytes":
                bad = new byte[8192];
                new Random(5).NextBytes(bad);
                break;
            case "damaged pages":
                LocalStore.Open(dir.path);
                for (int i = 0; i < 500; i++) PlayerPrefs.SetInt("HighScore_0_" + i, i);
                LocalStore.CloseCurrent();
                bad = File.ReadAllBytes(StorePath);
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
        Debug.ClearLines();

        LocalStore.Open(dir.path);

        var warning = Assert.Single(Debug.Lines, l => l.level == LogLevel.Warning);
        Assert.Contains(StorePath, warning.message);
        Assert.Contains("moved to", warning.message);
        var aside = Directory.GetFileSystemEntries(dir.path, "store.broken-*.db");
        Assert.Single(aside);
        Assert.Matches(@"store\.broken-\d{8}-\d{6}\.db$", aside[0]);
        Assert.Contains(Path.GetFileName(aside[0]), warning.message);
        if (bad != null) Assert.Equal(bad, File.ReadAllBytes(aside[0])); // kept as it was, for a look later
        else Assert.True(File.Exists(Path.Combine(aside[0], "inside.txt")));

        // the fresh file works and keeps what is written
        Assert.True(LocalStore.Current.IsFile);
        Assert.False(PlayerPrefs.HasKey("HighScore_0_1"));
        PlayerPrefs.SetInt("CurrentLevel_0", 2);
        LocalStore.CloseCurrent();
        LocalStore.Open(dir.path);
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentLevel_0"));
    }

    [Theory]
    [InlineData("Robert'); DROP TABLE prefs;--")]
    [InlineData("a\"b;c'd")]
    [InlineData("$key")]
    [InlineData("HighScore_levelMode_3_9")]
    [InlineData("ключ ☃")]
    [InlineData("")]
    public void KeysAreValuesNotSql(string key)
    {
        LocalStore.Open(dir.path);
        PlayerPrefs.SetInt(key, 42);
        PlayerPrefs.SetInt("other", 1);
        LocalStore.CloseCurrent();
        var got = Lines(ChildProcess.Probe("get", dir.path, key, "other"));
        Assert.Equal(new[] { $"{key}=42", "other=1" }, got);
        LocalStore.Open(dir.path);
        Assert.Equal(42, PlayerPrefs.GetInt(key));
        PlayerPrefs.DeleteKey(key);
        Assert.False(PlayerPrefs.HasKey(key));
        Assert.Equal(1, PlayerPrefs.GetInt("other"));
    }

    [Fact]
    public void ReadsGiveTheDefaultForMissingKeysAndForTheOtherKind()
    {
        LocalStore.Open(dir.path);
        Assert.Equal(3, PlayerPrefs.GetInt("CurrentLive_0", 3));
        Assert.Equal(1f, PlayerPrefs.GetFloat("MusicVolume", 1f));
        Assert.False(PlayerPrefs.HasKey("CurrentLive_0"));
        PlayerPrefs.SetFloat("MusicVolume", 0f);
        PlayerPrefs.SetInt("ScreenMode", 0);
        Assert.True(PlayerPrefs.HasKey("MusicVolume"));
        Assert.Equal(7, PlayerPrefs.GetInt("MusicVolume", 7));      // a float key read as an int
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("ScreenMode", 0.5f)); // an int key read as a float
        PlayerPrefs.SetInt("MusicVolume", 1);                         // a key can change kind
        Assert.Equal(1, PlayerPrefs.GetInt("MusicVolume"));
        PlayerPrefs.SetFloat("Odd", float.NaN);
        PlayerPrefs.SetFloat("Big", float.MaxValue);
        PlayerPrefs.SetInt("Min", int.MinValue);
        LocalStore.CloseCurrent();
        LocalStore.Open(dir.path);
        Assert.Equal(1, PlayerPrefs.GetInt("MusicVolume"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("Odd")));
        Assert.Equal(float.MaxValue, PlayerPrefs.GetFloat("Big"));
        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("Min"));
        PlayerPrefs.DeleteAll();
        LocalStore.CloseCurrent();
        LocalStore.Open(dir.path);
        Assert.Empty(PlayerPrefs.Entries());
    }

    [Fact]
    public void WithoutAnOpenFileTheStoreLivesInMemoryAndAResetEmptiesIt()
    {
        PlayerPrefs.SetInt("Rated", 1);
        Assert.Equal(1, PlayerPrefs.GetInt("Rated"));
        Assert.False(LocalStore.Current.IsFile);
        Engine.Reset();
        Assert.False(PlayerPrefs.HasKey("Rated"));
    }

    [Fact]
    public void OtherServicesKeepTheirOwnTablesInTheSameFile()
    {
        LocalStore.Open(dir.path);
        PlayerPrefs.SetInt("LevelCompleted", 3);
        var store = LocalStore.Current;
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
        Assert.Equal(1L, read.ExecuteScalar());
        Assert.False(PlayerPrefs.HasKey("LevelCompleted"));
        using var mode = LocalStore.Current.CreateCommand("PRAGMA journal_mode");
        Assert.Equal("wal", mode.ExecuteScalar());
        using var sync = LocalStore.Current.CreateCommand("PRAGMA synchronous");
        Assert.Equal(1L, sync.ExecuteScalar()); // NORMAL
    }

    [Fact]
    public void AFolderThatCannotBeMadeLeavesTheStoreInMemoryWithAnError()
    {
        File.WriteAllText(dir.File("plain-file"), "x");
        LocalStore.Open(Path.Combine(dir.File("plain-file"), "sub"));
        Assert.False(LocalStore.Current.IsFile);
        Assert.Contains(Debug.Lines, l => l.level == LogLevel.Error && l.message.Contains("plain-file"));
        PlayerPrefs.SetInt("WakeUp", 1);
        Assert.Equal(1, PlayerPrefs.GetInt("WakeUp"));
    }

    [Theory]
    [InlineData("/given/dir", "/xdg", "/given/dir")]
    [InlineData(null, "/xdg", "/xdg/girder-hero")]
    [InlineData(null, null, "HOME/.local/share/girder-hero")]
    [InlineData(null, "relative/xdg", "HOME/.local/share/girder-hero")] // XDG paths must be absolute
    public void DataFolderComesFromTheOptionThenXdgThenHome(string option, string xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        string saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("HOME", home), DataFolder.Resolve(option));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }
}
