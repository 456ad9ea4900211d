using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Ape;

/// <summary>Game tests on the fixture scenes of tests/Game.Tests/Fixtures/ape.</summary>
public abstract class ApeTest : GameTest
{
    protected static Scene LoadFixture(string name) => LoadFixtureFile("ape/" + name);

    /// <summary>The template a fixture's "Templates" object holds under the given name.</summary>
    protected static GameObject Template(string name)
    {
        foreach (var h in EngineObject.FindObjectsOfType<TemplateHolder>())
            if (h.gameObject.name == name) return h.template;
        throw new InvalidOperationException("no template " + name);
    }

}

/// <summary>Holds a prefab template for a test to copy (fixture scenes name it as {"prefab": path}).</summary>
public class TemplateHolder : Behaviour
{
    public GameObject template;
}
