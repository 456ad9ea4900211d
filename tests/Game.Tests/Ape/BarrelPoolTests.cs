using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Tests.Ape;

/// <summary>Level 1 headless with the idle hero: the ape's barrels and their puffs come from pools and cost nothing once warm.</summary>
public class BarrelPoolTests : GameTest
{
    // the idle hero is first hit about 40 s in
    private const int Warm = 600, Round = 400;

    [Fact]
    public void Level_1_reuses_barrels_and_puffs_and_allocates_nothing_over_a_long_steady_stretch()
    {
        string dir = NewDataDir();
        try
        {
            using var runner = BootLevel1(dir);
            // the first play fills what the physics keeps for as many contacts as the level has at once (it
            // outlives a scene load); the second play is measured
            Frames(Warm + 3 * Round);
            var first = Engine.ActiveScene;
            SceneManager.LoadScene(1);
            Assert.True(FramesUntil(() => Engine.ActiveScene != first && Engine.ActiveScene.buildIndex == 1, 120));
            Frames(1); // the ape's Start preloads
            var barrels = PrefabPool.Of(EngineObject.FindObjectOfType<Grombal>()!.barel);
            var puffs = PrefabPool.Of(Resources.Load<GameObject>("Smoke")!);
            int parkedAtStart = barrels.ParkedCount;
            Assert.True(parkedAtStart >= 8, $"{parkedAtStart} barrels preloaded");
            Frames(Warm);

            long bytes = Allocation.Steady(() => Frames(Round));
            Assert.Equal(0, bytes);
            Assert.True(barrels.ParkedCount < parkedAtStart, "no barrel was taken from the pool");
            Assert.True(puffs.ParkedCount > 0);
        }
        finally
        {
            DeleteDataDir(dir);
        }
    }

    [Fact]
    public void Level_1_allocates_nothing_in_a_fresh_engines_first_play_while_the_barrels_pile_up_before_the_idle_hero()
    {
        // frames 600–2,300 of a first play: each throw brings the piles a new most of touching pairs (Aether's
        // contacts), the ninth barrel alive joins the level's children; the hero is first hit at about 2,400
        GameRunner runner = null;
        string dir = null;
        try
        {
            long bytes = Allocation.Steady(
                () =>
                {
                    runner?.Dispose();
                    if (dir != null) DeleteDataDir(dir);
                    FreshEngine();
                    runner = BootLevel1(dir = NewDataDir());
                    Frames(Warm);
                },
                () => Frames(2300 - Warm));
            Assert.Equal(0, bytes);
            Assert.Equal(1, Engine.ActiveScene.buildIndex);
            Assert.True(EngineObject.FindObjectsOfType<Barel>().Length >= 9, "fewer than nine barrels in play");
        }
        finally
        {
            runner?.Dispose();
            if (dir != null) DeleteDataDir(dir);
        }
    }

    private static GameRunner BootLevel1(string dir)
    {
        var runner = new GameRunner(new HostOptions
        {
            Scene = "1", Headless = true, Seed = 0, DataDir = dir, GameAssemblies = new[] { typeof(Barel).Assembly },
        }, new HeadlessHost());
        runner.Boot();
        return runner;
    }

    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "gh-pool-" + Guid.NewGuid().ToString("N"));

    private static void DeleteDataDir(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
