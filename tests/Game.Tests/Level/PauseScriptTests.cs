/*
 * Boots the game through GameRunner with a headless host, feeds it a recorded input file and
 * checks the level controller's state at chosen frames. The runner is stepped one frame at a time,
 * so the test can look between frames, and the final checks follow Finish. Saved data goes to a
 * temporary folder made in the constructor and removed in Dispose.
 */
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Tests.Level;

/// <summary>Level 1 paused and played on, headless, through the committed input script assets/scripts/level1-pause.txt.</summary>
public class PauseScriptTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps runs from sharing saved data.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-pause-" + Guid.NewGuid().ToString("N"));

    public PauseScriptTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind and does not fail
    /// the test.
    /// </summary>
    public void Dispose()
    {
        Engine.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_pause_script_mutes_looks_at_the_table_calls_off_a_restart_resumes_and_the_hero_walks_on()
    {
        Screen.SetSize(1280, 720);
        var options = new HostOptions
        {
            Headless = true,
            Scene = "1",
            Frames = 420,
            Seed = 1,
            InputFile = Assets.FullPath("scripts/level1-pause", ".txt"),
            DataDir = Path.Combine(dir, "data"),
            GameAssemblies = new[] { typeof(GameManager).Assembly },
            StandardOutput = new StringWriter(),
        };
        using var runner = new GameRunner(options, new HeadlessHost());
        runner.Boot();
        var gm = EngineObject.FindObjectOfType<GameManager>();
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        // Taken before the first step, as the hero is later expected more than 1.5 units to the
        // left of it.
        float startX = hero.transform.position.x, timeAtPause = 0f;

        // what the panel shows a little after each line of the script
        var seen = new Dictionary<int, Func<bool>>
        {
            [80] = () => gm.isPaused && Time.timeScale == 0f && gm.pause.transform.localScale.x == 1f,
            [110] = () => gm.mute && SoundManager.instance.volumeMusic == 0f,
            [140] = () => gm.isHighScore && gm.highScoreDialog.transform.localScale.x == 1f && gm.pause.transform.localScale.x == 0f,
            [170] = () => !gm.isHighScore && !gm.highScoreDialog.activeSelf && gm.isPaused && gm.pause.transform.localScale.x == 1f,
            [200] = () => gm.isConfirm && gm.dialogConfirm.activeSelf,
            [230] = () => !gm.isConfirm && !gm.dialogConfirm.activeSelf && gm.isPaused,
            [265] = () => !gm.isPaused && !gm.pause.activeSelf && Time.timeScale == 1f,
        };
        while (runner.Step())
        {
            // Baseline for the timer check at the end. From frame 61 to 420 there are 359 frames;
            // less 180 paused, 179 are played, or about 2.98 s, inside the allowed 2.5 to 3.2. A
            // timer that ran on through the pause would lose almost 6.
            if (Time.frameCount == 61) timeAtPause = gm.timePlay;
            // The checks are stored as functions, so they read the state at their own frame and
            // not when the table is built. The keys must stay below the run's 420 frames to be
            // reached.
            if (seen.TryGetValue(Time.frameCount, out var check)) Assert.True(check(), $"frame {Time.frameCount}");
            Assert.False(hero.playerDead, $"the hero died at frame {Time.frameCount}");
        }
        runner.Finish();

        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex); // the restart was called off
        Assert.True(gm.mute);
        Assert.True(hero.transform.position.x < startX - 1.5f, $"the hero walked from {startX} to {hero.transform.position.x}");
        // 180 frames paused: the timer lost only the seconds played
        Assert.InRange(timeAtPause - gm.timePlay, 2.5f, 3.2f);
        Assert.Equal(3, gm.Life);
    }
}
