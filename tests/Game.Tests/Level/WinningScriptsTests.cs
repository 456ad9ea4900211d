using System.Text.RegularExpressions;
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Tests.Level;

/// <summary>
/// Each level's winning script, run as its replay line says (its scene, the seed its first lines name, no frame
/// limit): it ends by itself, with the level-complete dialog up and the game stopped behind it.
/// </summary>
public class WinningScriptsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-wins-" + Guid.NewGuid().ToString("N"));

    public WinningScriptsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        Engine.Reset();
        StaticStrings.ResetRunValues();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_script_ends_by_itself_with_the_level_won(int level)
    {
        // a script without its own end would run for ever on the command line; this cap only keeps the test finite
        const int Cap = 20_000;
        string script = Assets.FullPath($"scripts/level{level}-complete", ".txt");
        var seed = Regex.Match(string.Join("\n", File.ReadLines(script).Take(3)), @"seed (\d+)");
        Assert.True(seed.Success, "the script's first lines name its seed");
        Screen.SetSize(1280, 720);
        var options = new HostOptions
        {
            Headless = true, Scene = level.ToString(), Seed = int.Parse(seed.Groups[1].Value), InputFile = script, Frames = Cap,
            DataDir = Path.Combine(dir, "data"), GameAssemblies = new[] { typeof(TarvoController).Assembly }, StandardOutput = new StringWriter(),
        };
        using var runner = new GameRunner(options, new HeadlessHost());
        runner.Boot();
        while (runner.Step()) { }

        Assert.True(Time.frameCount < Cap, $"the script did not end the run by itself ({Time.frameCount} frames)");
        var dialog = GameObject.Find("Canvas/Dialogs/LevelCompleted/Dialog");
        Assert.True(dialog != null && dialog.activeInHierarchy, $"no level-complete dialog at frame {Time.frameCount}");
        Assert.Equal(0f, Time.timeScale);
        Assert.True(PlayerPrefs.GetInt("LevelCompleted") >= 1);
    }
}
