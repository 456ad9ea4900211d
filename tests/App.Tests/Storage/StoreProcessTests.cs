/*
 * Tests the store's promises across process boundaries, with StoreProbe as the other program. This
 * side writes through PlayerPrefs while the probe reads and sets values, writes a burst until it
 * is killed, or holds a lock on the file. The probe talks over its standard streams: a printed
 * line tells the test that a state is reached, and a line sent to it ends the hold. LocalStore and
 * PlayerPrefs are shared by the whole process, so each test opens the store on its own folder
 * before it writes, and Dispose closes it before the folder is deleted.
 */
using System.Diagnostics;
using GirderHero.Platform;
using GirderHero.Tests.Core;
using Debug = GirderHero.Platform.Debug;

namespace GirderHero.Tests.Storage;

/// <summary>The store as another process sees it: a second program reads, writes, holds the file or is killed.</summary>
[Collection(Serial.ChildProcesses)]
public class StoreProcessTests : EngineTest
{
    private readonly TempFolder dir = new();

    public override void Dispose()
    {
        base.Dispose(); // closes the store
        dir.Dispose();
    }

    private string StorePath => dir.File(LocalStore.FileName);

    /// <summary>
    /// Turns a probe's output into trimmed, non-empty lines. A failed probe is reported with its
    /// standard error here, before its output is compared.
    /// </summary>
    private static string[] Lines(ChildProcess.Result r)
    {
        Assert.True(r.exitCode == 0, r.stderr);
        return r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [Fact]
    public void Every_set_is_on_disk_at_once_and_another_process_reads_it()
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
        // The default of 1 differs from the stored 0, so a value that was not found cannot pass
        // for the right one.
        Assert.Equal(0f, PlayerPrefs.GetFloat("SoundVolume", 1f));
        Assert.Equal(5, PlayerPrefs.GetInt("CurrentLevel_0"));
        Assert.DoesNotContain(Debug.Lines, l => l.level != LogLevel.Information);
    }

    [Fact]
    public void A_process_killed_in_the_middle_of_a_burst_of_writes_loses_nothing_and_leaves_no_half_written_value()
    {
        using (var p = Process.Start(ChildProcess.StartInfo("StoreProbe.dll", "burst", dir.path))!)
        {
            try
            {
                // Reads the probe's progress until it reports number 3000 or higher, then stops
                // listening. The probe has not been told to stop, so the kill is meant to hit it
                // while it is still writing.
                for (string line; (line = p.StandardOutput.ReadLine()) != null;)
                    if (line.StartsWith("wrote ") && int.Parse(line[6..]) >= 3000) break;
            }
            finally
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
        }
        // SQLite keeps recent writes in the -wal file and normally removes it on a clean close.
        // This has to be checked before the store is opened below, because opening it recovers the
        // journal.
        Assert.True(File.Exists(StorePath + "-wal"), "the killed writer leaves its journal behind");

        LocalStore.Open(dir.path);
        Assert.DoesNotContain(Debug.Lines, l => l.level != LogLevel.Information); // opens cleanly, nothing moved aside
        int counter = PlayerPrefs.GetInt("counter", -1);
        Assert.True(counter >= 3000, $"counter {counter}");
        // The probe stores 7 * i + 3 under key k followed by i, so k0 is 3 and k10 is 73. Each
        // value can be checked from its key alone, and the default of -1 shows a missing one.
        for (int i = 0; i <= counter; i++)
            Assert.Equal(7 * i + 3, PlayerPrefs.GetInt("k" + i, -1));
        // the key written after the last counter may or may not have made it; nothing beyond it did
        if (PlayerPrefs.HasKey("k" + (counter + 1))) Assert.Equal(7 * (counter + 1) + 3, PlayerPrefs.GetInt("k" + (counter + 1)));
        Assert.False(PlayerPrefs.HasKey("k" + (counter + 2)));
        // SQLite's own check of the file's structure; it answers with the single word ok when it
        // finds nothing wrong.
        using var check = LocalStore.Current.CreateCommand("PRAGMA integrity_check");
        Assert.Equal("ok", check.ExecuteScalar());
    }

    [Fact]
    public void A_store_locked_by_another_program_never_holds_up_a_frame_and_gets_every_value_once_it_is_free()
    {
        LocalStore.Open(dir.path);
        PlayerPrefs.SetInt("CurrentLevel_0", 1);
        PlayerPrefs.SetInt("Stale", 1);
        var psi = ChildProcess.StartInfo("StoreProbe.dll", "hold", dir.path);
        psi.RedirectStandardInput = true;
        using var holder = Process.Start(psi)!;
        try
        {
            // Waits until the probe reports that it has the lock. Without this the first writes
            // could get through and the test would prove nothing.
            Assert.Equal("holding", holder.StandardOutput.ReadLine());
            // Clears what was logged at opening, so that the single warning expected below is
            // known to come from the locked time.
            Debug.ClearLines();

            // a second of play writing every frame: each write would wait for the lock (2 s at opening) if it could
            var clock = Stopwatch.StartNew();
            // The last round has i = 299 and writes 400 - 299 = 101, the value expected both in
            // memory and later on disk. A deletion and a float are mixed in to show that they are
            // kept for later as well.
            for (int i = 0; i < 300; i++)
            {
                PlayerPrefs.SetInt("CurrentTime_0", 400 - i);
                if (i == 10) PlayerPrefs.DeleteKey("Stale");
                if (i == 20) PlayerPrefs.SetFloat("MusicVolume", 0.5f);
                Engine.Frame(Frame60);
            }
            clock.Stop();
            // One full wait of 2 seconds would already break this limit, and a wait at each write
            // would take minutes.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"300 frames took {clock.Elapsed}");
            Assert.True(PlayerPrefs.IsBehind);
            Assert.Equal(101, PlayerPrefs.GetInt("CurrentTime_0", -1)); // the game reads its own values meanwhile
            // Some 300 writes fail to reach the file, yet only one warning is allowed: the log
            // tells of the change of state, not of each write.
            var behind = Assert.Single(Debug.Lines);
            Assert.Equal(LogLevel.Warning, behind.level);
            Assert.Contains("kept in memory", behind.message);

            // An empty line on standard input is the signal for the probe to let go of the lock.
            holder.StandardInput.WriteLine();
            Assert.Equal("released", holder.StandardOutput.ReadLine());
            Assert.True(holder.WaitForExit(30_000));
            // Frames go on while the test waits, since the game would be running too. The loop
            // ends as soon as nothing is outstanding and gives up after 10 seconds, when the next
            // check fails.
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
    public void Values_still_waiting_when_the_store_closes_get_a_last_try()
    {
        LocalStore.Open(dir.path);
        var psi = ChildProcess.StartInfo("StoreProbe.dll", "hold", dir.path);
        psi.RedirectStandardInput = true;
        using var holder = Process.Start(psi)!;
        Assert.Equal("holding", holder.StandardOutput.ReadLine());
        PlayerPrefs.SetInt("CurrentScore_0", 1234);
        Assert.True(PlayerPrefs.IsBehind);
        // the other program lets go while this one is closing
        var release = new Thread(() => { Thread.Sleep(300); holder.StandardInput.WriteLine(); });
        release.Start();
        LocalStore.CloseCurrent();
        release.Join();
        Assert.True(holder.WaitForExit(30_000));
        // Read by another process, so the value must be in the file and not just in this one's
        // memory.
        Assert.Equal(new[] { "CurrentScore_0=1234" }, Lines(ChildProcess.Probe("get", dir.path, "CurrentScore_0")));
    }

    /// <summary>
    /// The keys hold quotes, a semicolon, a parameter-like name and letters outside ASCII. Each has
    /// to survive writing, reading by the probe, reopening and deletion, and the neighbouring key
    /// must still have its value at the end, which shows that the deletion matched one key only.
    /// </summary>
    [Theory]
    [InlineData("Robert'); DROP TABLE prefs;--")]
    [InlineData("a\"b;c'd")]
    [InlineData("$key")]
    [InlineData("HighScore_levelMode_3_9")]
    [InlineData("ключ ☃")]
    [InlineData("")]
    public void Keys_are_values_not_sql(string key)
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
}
