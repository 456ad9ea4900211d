using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Ape;

/// <summary>A fresh engine with the game's types; fixture scenes from tests/Game.Tests/Fixtures/ape.</summary>
public abstract class ApeTest : IDisposable
{
    protected const double Frame60 = 1.0 / 60.0;
    protected static readonly string FixtureFolder = Path.GetFullPath(Path.Combine(Assets.root, "..", "tests", "Game.Tests", "Fixtures", "ape"));

    protected ApeTest()
    {
        Debug.echoToConsole = false;
        Engine.Reset();
        TypeRegistry.Register(typeof(Barel).Assembly);
        TypeRegistry.Register(typeof(ApeTest).Assembly);
        Screen.SetSize(1280, 720);
        StaticStrings.ResetRunValues();
    }

    public virtual void Dispose()
    {
        Engine.Reset();
        StaticStrings.ResetRunValues();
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

    protected static Scene LoadFixture(string name) =>
        SceneManager.LoadSceneFile(Path.Combine(FixtureFolder, name + SceneManager.SceneExtension));

    /// <summary>The template a fixture's "Templates" object holds under the given name.</summary>
    protected static GameObject Template(string name)
    {
        foreach (var h in EngineObject.FindObjectsOfType<TemplateHolder>())
            if (h.gameObject.name == name) return h.template;
        throw new InvalidOperationException("no template " + name);
    }

    protected static string[] Errors() =>
        Debug.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message).ToArray();
}

/// <summary>Holds a prefab template for a test to copy (fixture scenes name it as {"prefab": path}).</summary>
public class TemplateHolder : Behaviour
{
    public GameObject template;
}
