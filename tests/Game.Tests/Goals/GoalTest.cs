using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Goals;

/// <summary>Game tests on the goals' scenes under assets/scenes/test.</summary>
public abstract class GoalTest : GameTest
{
    protected TarvoController hero;
    protected GameManager gm;

    protected void Load(string scene)
    {
        SceneManager.LoadSceneFile(Assets.FullPath("scenes/test/" + scene, SceneManager.SceneExtension));
        hero = EngineObject.FindObjectOfType<TarvoController>();
        gm = EngineObject.FindObjectOfType<GameManager>();
        Frames(10);
    }

    /// <summary>Walks the hero until the condition holds; false when it did not within the limit of frames.</summary>
    protected bool WalkUntil(bool goLeft, Func<bool> condition, int limit = 600)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            hero.Walk(goLeft);
            Engine.Frame(Frame60);
        }
        return condition();
    }

    protected static GameObject Find(string path) => GameObject.Find(path);

    protected static bool Voice(string clip) => Engine.AllObjects.Any(o => o.name == clip + SoundManager.VoiceSuffix);

    protected static bool MusicPlaying => SoundManager.instance.GetComponent<AudioSource>().isPlaying;

    /// <summary>The barrel template of the scene's ape.</summary>
    protected static GameObject BarrelTemplate => EngineObject.FindObjectOfType<Grombal>().barel;
}
