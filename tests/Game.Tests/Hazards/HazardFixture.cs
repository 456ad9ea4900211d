using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Hazards;

/// <summary>Game tests on scenes/test/hazards: every hazard and pickup on one floor, the hero moved to each.</summary>
public abstract class HazardTest : GameTest
{
    protected TarvoController hero;
    protected const float FloorTop = -2.75f;

    protected void Load()
    {
        SceneManager.LoadSceneFile(Assets.FullPath("scenes/test/hazards", SceneManager.SceneExtension));
        hero = EngineObject.FindObjectOfType<TarvoController>();
        Frames(2);
    }

    protected static GameObject Obj(string name) => GameObject.Find(name);

    protected static T Get<T>(string name) where T : Component => GameObject.Find(name).GetComponent<T>();

    /// <summary>Puts the hero, at rest, at a point of the floor (or anywhere) and runs one frame.</summary>
    protected void PutHero(float x, float y = FloorTop)
    {
        var body = hero.GetComponent<Rigidbody2D>();
        body.velocity = Vector2.zero;
        hero.transform.position = new Vector3(x, y, 0f);
        Frames(1);
    }

    protected static bool RunsUntil(float time) => FramesUntil(() => Time.time >= time, (int)(time * 60) + 60);

    /// <summary>How many voices of the pickup sound the sound manager holds now.</summary>
    protected static int HitItemVoices()
    {
        var snd = SoundManager.instance;
        int n = 0;
        for (int i = 0; i < snd.transform.childCount; i++)
            if (snd.transform.GetChild(i).name == snd.hitItemSound.name + SoundManager.VoiceSuffix) n++;
        return n;
    }
}

/// <summary>Writes down the height of an object at every physics step.</summary>
public class HeightRecorder : Behaviour
{
    public Transform target;
    public readonly List<float> heights = new();
    public readonly List<float> times = new();

    protected override void FixedUpdate()
    {
        if (target == null) return;
        heights.Add(target.position.y);
        times.Add(Time.fixedTime);
    }
}
