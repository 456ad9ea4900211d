/*
 * Gives the hero tests a scene loader and a maker of box colliders on a named layer.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Hero;

/// <summary>Game tests on the fixture scenes of tests/Game.Tests/Fixtures or the assets folder.</summary>
public abstract class HeroTest : GameTest
{
    protected static Scene LoadFixture(string name) => LoadFixtureFile(name);

    /// <summary>
    /// The position is the middle of the box, so its lower edge lies half of size.y below it.
    /// </summary>
    protected static GameObject Box(string name, string layer, Vector2 position, Vector2 size, bool trigger = false)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer(layer) };
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }
}
