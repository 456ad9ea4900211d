using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Enemies;

/// <summary>Fire enemies on ladders, and the spawner that adds one.</summary>
public class FireEnemyTests : EnemyTest
{
    private const float LadderAX = -2f, LadderBX = 2f;

    /// <summary>Fire enemies standing still (speed 0) on the floor at x.</summary>
    private static List<EnemyControllerBase> Crowd(int n, float x)
    {
        var list = new List<EnemyControllerBase>();
        for (int i = 0; i < n; i++)
        {
            var e = SpawnEnemy("FireEnemy", x, FloorTop + 0.02f);
            e.speedMove = 0f;
            list.Add(e);
        }
        return list;
    }

    private static void MoveTo(IEnumerable<EnemyControllerBase> crowd, float x)
    {
        foreach (var e in crowd)
        {
            var p = e.transform.position;
            e.transform.position = new Vector3(x, p.y, p.z);
        }
    }

    private static List<EnemyControllerBase> Walking(List<EnemyControllerBase> crowd) => crowd.Where(e => e.DirClimb == 0).ToList();

    [Fact]
    public void About_one_in_five_climbs_with_one_draw_per_ladder_and_direction()
    {
        Rand.InitState(5);
        Load();
        var crowd = Crowd(300, LadderAX);
        // a minute at the ladder's foot is still one draw each: about a fifth climb, not nearly all
        Frames(60);
        int first = crowd.Count(e => e.DirClimb == 1);
        Assert.InRange(first, 35, 85);

        // away from every ladder and back: no new draw for the same ladder
        var rest = Walking(crowd);
        MoveTo(rest, 6f);
        Frames(3);
        MoveTo(rest, LadderAX);
        Frames(30);
        Assert.Equal(0, rest.Count(e => e.DirClimb != 0));

        // another ladder seen in between: the first gets a fresh draw
        MoveTo(rest, LadderBX);
        Frames(3);
        int atB = rest.Count(e => e.DirClimb == 1);
        Assert.InRange(atB, 20, 75);
        rest = Walking(rest);
        MoveTo(rest, LadderAX);
        Frames(3);
        Assert.InRange(rest.Count(e => e.DirClimb == 1), 15, 65);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_climbing_fire_enemy_gets_off_at_the_other_girder_and_walks_on(int dir)
    {
        Load();
        float y = dir == 1 ? FloorTop : UpperTop;
        var e = SpawnEnemy("FireEnemy", LadderAX + 0.05f, y + 0.02f);
        e.maxTimeCheckRandomChangeDirectMove = 101;
        e.minTimeCheckRandomChangeDirectMove = 100;
        Frames(2);
        e.Climb(dir);
        Assert.Equal(dir, e.DirClimb);
        Assert.True(FramesUntil(() => e.DirClimb == 0, 60 * 20), "the climb never ended");
        Frames(60);
        float target = dir == 1 ? UpperTop : FloorTop;
        Assert.InRange(e.transform.position.y, target - 0.02f, target + 0.1f);
        float x = e.transform.position.x;
        Frames(30);
        Assert.NotEqual(x, e.transform.position.x);
    }

    [Fact]
    public void A_fire_enemy_turns_back_at_random_every_five_to_nine_seconds_about_half_the_time()
    {
        Rand.InitState(3);
        Load();
        // far from the floor's ends and the ladders, walking on the spot
        var e = SpawnEnemy("FireEnemy", 6f, FloorTop + 0.02f);
        e.speedMove = 0f;
        var turns = new List<float>();
        float facing = 1f;
        for (int i = 0; i < 300 * 60; i++)
        {
            Engine.Frame(Frame60);
            float now = Math.Sign(e.transform.localScale.x);
            if (now != facing) turns.Add(Time.time);
            facing = now;
        }
        // 300 s hold 33 to 60 draws of 51 in 101; a turn only ever at a draw, 5 s or more after the one before
        Assert.InRange(turns.Count, 10, 40);
        for (int i = 1; i < turns.Count; i++) Assert.True(turns[i] - turns[i - 1] >= 4.98f, $"turns at {turns[i - 1]} and {turns[i]}");
        Assert.True(turns[0] >= 4.98f, $"first turn at {turns[0]}");
    }

    [Fact]
    public void The_spawner_adds_exactly_one_fire_enemy_after_its_time()
    {
        Load();
        var spawner = Spawn("FireEnemySpawner", new Vector3(-6f, FloorTop + 0.3f, 0f)).GetComponent<FireEnemy>();
        spawner.timeAdd = 2f;
        int Count() => EngineObject.FindObjectsOfType<EnemyControllerBase>().Count(e => e.transform.parent == spawner.transform);
        Frames(118);
        Assert.Equal(0, Count());
        Frames(4);
        Assert.Equal(1, Count());
        var clone = spawner.transform.GetChild(0);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), clone.localScale);
        Assert.Contains(Engine.AllObjects, o => o.name == "AddFireEnemy" + SoundManager.VoiceSuffix);
        Frames(600);
        Assert.Equal(1, Count());
    }

    [Fact]
    public void The_spawner_waits_thirty_seconds_by_default()
    {
        Load();
        var spawner = Spawn("FireEnemySpawner", new Vector3(-6f, FloorTop + 0.3f, 0f)).GetComponent<FireEnemy>();
        Frames(29 * 60);
        Assert.Equal(0, spawner.transform.childCount);
        Frames(62);
        Assert.Equal(1, spawner.transform.childCount);
    }
}
