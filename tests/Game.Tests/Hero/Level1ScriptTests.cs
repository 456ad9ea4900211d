using System.Text.Json;
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Tests.Hero;

/// <summary>Level 1 played headless through the committed input script assets/scripts/level1-climb.txt.</summary>
public class Level1ScriptTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-level1-" + Guid.NewGuid().ToString("N"));

    public Level1ScriptTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        Engine.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Where the top of a girder of level 1 is at x: its box, turned, seen from above.</summary>
    internal static float GirderTop(string name, float x)
    {
        var g = GameObject.Find("Level/Girders/" + name);
        var box = g.GetComponent<BoxCollider2D>();
        float angle = g.transform.eulerAngles.z * Mathf.Deg2Rad;
        var c = g.transform.position;
        return c.y + MathF.Tan(angle) * (x - c.x) + box.size.y * 0.5f / MathF.Cos(angle);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)] // upright: the level start turns the screen, and the camera fits before the hero looks
    [InlineData(true, true)] // the player's stored bindings change keys, not the script's presses by control name
    public void The_hero_walks_jumps_climbs_the_first_ladder_and_stands_on_the_second_girder(bool landscape, bool rebound)
    {
        string report = Path.Combine(dir, "report.json");
        Screen.SetSize(1280, 720); // a headless screen as at start (an earlier upright run leaves it turned)
        if (!landscape || rebound)
        {
            // the stored orientation setting the menu would write: upright levels; or the controls panel's bindings
            using var setup = new GameRunner(new HostOptions { Headless = true, Frames = 1, DataDir = Path.Combine(dir, "data"), StandardOutput = new StringWriter() }, new HeadlessHost());
            setup.Boot();
            if (!landscape) PlayerPrefs.SetInt("ScreenMode", 0);
            if (rebound)
            {
                PlayerBindings.Bind("Jump", "Left", pad: false, out _);
                PlayerBindings.Bind("Up", "J", pad: false, out _);
                PlayerBindings.Bind("Left", "RightFaceDown", pad: true, out _);
            }
            setup.Finish();
        }
        var options = new HostOptions
        {
            Headless = true,
            Scene = "1",
            Frames = 420,
            Seed = 1,
            InputFile = Assets.FullPath("scripts/level1-climb", ".txt"),
            ReportFile = report,
            DataDir = Path.Combine(dir, "data"),
            GameAssemblies = new[] { typeof(TarvoController).Assembly },
            StandardOutput = new StringWriter(),
        };
        using var runner = new GameRunner(options, new HeadlessHost());
        runner.Boot();
        Assert.Equal(rebound ? "Left" : "Space", PlayerBindings.KeyOf("Jump"));
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        var body = hero.GetComponent<Rigidbody2D>();
        float startX = hero.transform.position.x, highestAboveGirder0 = 0f;
        bool climbed = false;
        while (runner.Step())
        {
            var p = hero.transform.position;
            if (Time.frameCount is > 100 and < 160) highestAboveGirder0 = Math.Max(highestAboveGirder0, p.y - GirderTop("Girder 0", p.x));
            if (Time.frameCount is > 240 and < 340 && body.isKinematic && hero.dirClimb == 1) climbed = true;
            Assert.False(hero.playerDead, $"the hero died at frame {Time.frameCount}");
        }
        runner.Finish();
        Assert.Equal(landscape, Screen.width > Screen.height);
        Assert.Equal(!landscape, GameObject.Find("Controls").GetComponent<ControlLayout>().portrait);

        Assert.True(highestAboveGirder0 > 0.5f, $"no jump: at most {highestAboveGirder0} over the girder");
        Assert.True(climbed, "the hero never climbed");

        // the report the run leaves: the hero stands on the second girder, walked there from the right
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var heroEntry = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "Hero");
        var pos = heroEntry.GetProperty("position");
        float x = pos[0].GetSingle(), y = pos[1].GetSingle();
        var ctl = heroEntry.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "TarvoController").GetProperty("members");
        Assert.True(ctl.GetProperty("isOnGround").GetBoolean());
        Assert.False(ctl.GetProperty("playerDead").GetBoolean());
        Assert.True(x < startX - 10f, $"x {x}");
        Assert.InRange(y, GirderTop("Girder 1", x) - 0.05f, GirderTop("Girder 1", x) + 0.05f);
        Assert.False(body.isKinematic);
    }
}
