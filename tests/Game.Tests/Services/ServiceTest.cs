using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Services;

/// <summary>Game tests on the "services" scene: the facade on its own, with a level controller.</summary>
public abstract class ServiceTest : GameTest
{
    protected PluginService facade;
    protected GameManager gm;

    /// <summary>Loads the scene and runs the given frames.</summary>
    protected void LoadServices(int frames)
    {
        SceneManager.LoadSceneFile(Assets.FullPath("scenes/test/services", SceneManager.SceneExtension));
        facade = PluginService.INSTANCE;
        gm = EngineObject.FindObjectOfType<GameManager>();
        Frames(frames);
    }
}
