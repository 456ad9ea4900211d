using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Hero;

/// <summary>A fresh engine with the game's types, scenes loaded from the test fixtures or the assets folder.</summary>
public abstract class HeroTest : IDisposable
{
    protected const double Frame60 = 1.0 / 60.0;
    protected static readonly string FixtureFolder = Path.GetFullPath(Path.Combine(Assets.root, "..", "tests", "Game.Tests", "Fixtures"));

    protected HeroTest()
    {
        Debug.echoToConsole = false;
        Engine.Reset();
        TypeRegistry.Register(typeof(TarvoController).Assembly);
        TypeRegistry.Register(typeof(HeroTest).Assembly);
        Screen.SetSize(1280, 720);
    }

    public virtual void Dispose() => Engine.Reset();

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

    protected static T Field<T>(object target, string name)
    {
        var f = target.GetType().GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        if (f == null) throw new InvalidOperationException($"{target.GetType().Name} has no field {name}");
        return (T)f.GetValue(target);
    }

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
