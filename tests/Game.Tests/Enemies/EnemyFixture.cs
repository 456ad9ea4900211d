using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Enemies;

/// <summary>Game tests on scenes/test/enemies: two flat girders, two ladders, the hero, the level controller.</summary>
public abstract class EnemyTest : GameTest
{
    protected TarvoController hero;
    protected GameManager gm;

    // girder tops of the fixture
    protected const float FloorTop = -3.75f, UpperTop = -0.75f;

    protected void Load()
    {
        SceneManager.LoadSceneFile(Assets.FullPath("scenes/test/enemies", SceneManager.SceneExtension));
        hero = EngineObject.FindObjectOfType<TarvoController>();
        gm = EngineObject.FindObjectOfType<GameManager>();
        Frames(20);
        Assert.False(hero.playerDead);
    }

    /// <summary>A live copy of one of the fixture's "Templates" (a prefab of prefabs/enemies), at a place.</summary>
    protected static GameObject Spawn(string template, Vector3 at)
    {
        var copy = EngineObject.Instantiate(GameObject.Find("Templates").transform.Find(template).gameObject, at, Quaternion.identity);
        copy.name = template;
        copy.SetActive(true);
        return copy;
    }

    protected static EnemyControllerBase SpawnEnemy(string prefab, float x, float y, bool faceLeft = false)
    {
        var e = Spawn(prefab, new Vector3(x, y, 0f)).GetComponent<EnemyControllerBase>();
        if (faceLeft) e.transform.localScale = new Vector3(-1f, 1f, 0f);
        return e;
    }

    /// <summary>Holds the hero where a test puts it: kinematic, still.</summary>
    protected void HoldHero(float x, float y)
    {
        var body = hero.GetComponent<Rigidbody2D>();
        body.isKinematic = true;
        body.velocity = Vector2.zero;
        hero.transform.position = new Vector3(x, y, 0f);
    }

    protected static Collider2D HeroCollider(TarvoController hero) => hero.GetComponent<BoxCollider2D>();
}
