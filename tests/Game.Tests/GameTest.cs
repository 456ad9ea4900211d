using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests;

/// <summary>
/// A fresh engine with the game's and the tests' types, the project's settings, a 1280×720 screen and fresh
/// run-wide values; frame drivers at 60 frames a second and readers for what tests look into.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected const double Frame60 = 1.0 / 60.0;
    private static readonly string SettingsFile = Assets.FullPath("settings", ".json");
    /// <summary>Fixture scenes: tests/Game.Tests/Fixtures beside the assets folder.</summary>
    protected static readonly string FixturesRoot = Path.GetFullPath(Path.Combine(Assets.root, "..", "tests", "Game.Tests", "Fixtures"));

    protected GameTest() => FreshEngine();

    /// <summary>What every test starts from; a test that plays many short runs calls it before each.</summary>
    protected static void FreshEngine()
    {
        Debug.echoToConsole = false;
        Engine.Reset();
        ProjectSettings.Load(SettingsFile);
        TypeRegistry.Register(typeof(GameManager).Assembly);
        TypeRegistry.Register(typeof(GameTest).Assembly);
        Screen.SetSize(1280, 720);
        StaticStrings.ResetRunValues();
        PluginService.adsEnabled = true;
    }

    public virtual void Dispose()
    {
        Engine.Reset();
        StaticStrings.ResetRunValues();
        PluginService.adsEnabled = true;
        ProjectSettings.Load(SettingsFile);
    }

    protected static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Frame60);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    protected static bool FramesUntil(Func<bool> condition, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Engine.Frame(Frame60);
        }
        return condition();
    }

    /// <summary>Loads a fixture scene file by its path under tests/Game.Tests/Fixtures, without extension.</summary>
    protected static Scene LoadFixtureFile(string relativePath) =>
        SceneManager.LoadSceneFile(Path.Combine(FixturesRoot, relativePath + SceneManager.SceneExtension));

    /// <summary>A field of any visibility, read for a test.</summary>
    protected static T Field<T>(object target, string name)
    {
        var f = target.GetType().GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        if (f == null) throw new InvalidOperationException($"{target.GetType().Name} has no field {name}");
        return (T)f.GetValue(target);
    }

    protected static string[] Errors() =>
        Debug.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message).ToArray();

    protected static bool LogHas(LogLevel level, string part) =>
        Debug.Lines.Any(l => l.level == level && l.message.Contains(part, StringComparison.Ordinal));
}
