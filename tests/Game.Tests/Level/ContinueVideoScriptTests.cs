/*
 * Runs one whole recorded game through GameRunner and checks how it ended. The input script does
 * all the playing; the loop only watches for states that are gone by the last frame, namely the
 * offer and the countdown. The rest is read from the live objects after Finish. The script, seed
 * and frame count belong together, since the countdown is sampled at one fixed frame.
 */
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Tests.Level;

/// <summary>
/// Level 1 played headless through assets/scripts/level1-continue-video.txt: the last life lost, the offer, the
/// house rewarded video's countdown, and the game going on.
/// </summary>
public class ContinueVideoScriptTests : IDisposable
{
    /// <summary>
    /// A fresh Guid keeps the saved preferences of one run out of the next, which would otherwise
    /// start from another saved game.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-continue-" + Guid.NewGuid().ToString("N"));

    public ContinueVideoScriptTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        Engine.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_last_life_lost_the_video_watched_and_the_game_goes_on()
    {
        Screen.SetSize(1280, 720);
        var options = new HostOptions
        {
            Headless = true,
            Scene = "1",
            Frames = 4200,
            Seed = 1,
            InputFile = Assets.FullPath("scripts/level1-continue-video", ".txt"),
            DataDir = Path.Combine(dir, "data"),
            GameAssemblies = new[] { typeof(GameManager).Assembly },
            StandardOutput = new StringWriter(),
        };
        using var runner = new GameRunner(options, new HeadlessHost());
        runner.Boot();
        var gm = EngineObject.FindObjectOfType<GameManager>();
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        bool offered = false, counted = false;
        while (runner.Step())
        {
            // Latched with |=, because the offer is long closed when the loop ends.
            offered |= gm.isAskVideo && gm.askVideo.activeSelf;
            // Sampled at one frame only: a changed script or timing that moves the countdown
            // leaves counted false.
            var card = EngineObject.FindObjectOfType<HouseAdCard>();
            // the rewarded card counts down over the stopped game
            if (Time.frameCount == 3800) counted = card != null && card.countdown.text == "3" && Time.timeScale == 0f;
        }
        runner.Finish();

        Assert.True(offered);
        Assert.True(counted);
        Assert.Null(EngineObject.FindObjectOfType<HouseAdCard>());
        Assert.Equal(1f, Time.timeScale);
        Assert.False(gm.levelComplete);
        Assert.False(gm.isAskVideo);
        Assert.False(hero.playerDead);
        Assert.Equal(1, gm.Life); // two lives from the video, one counted by the respawn
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }
}
