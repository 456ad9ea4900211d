using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Enemies;

/// <summary>Level 1's blue barrel, as its ape throws it, ending in the drum.</summary>
public class LevelOneFireEnemyTests : GameTest
{
    [Fact]
    public void A_blue_barrel_in_the_drum_leaves_a_fire_enemy_that_walks_the_girders()
    {
        StaticStrings.MODEPLAY = 2;
        SceneManager.LoadScene(1);
        Frames(40);
        var ape = EngineObject.FindObjectOfType<Grombal>();
        var zone = GameObject.FindWithTag("DestroyBarel");
        Assert.NotNull(ape.barelBlue);
        Assert.NotNull(zone);

        var at = zone.transform.position + new Vector3(0f, 0.3f, 0f);
        var barrel = EngineObject.Instantiate(ape.barelBlue, at, Quaternion.identity);
        barrel.SetActive(true);
        Assert.True(FramesUntil(() => EngineObject.FindObjectOfType<EnemyControllerBase>() != null, 30), "no fire enemy came out of the drum");
        var enemy = EngineObject.FindObjectOfType<EnemyControllerBase>();
        Assert.True(enemy.fireEnemyAI);
        Assert.False(barrel);

        // it lands and walks on: always inside the level's box, and it moves
        float startX = enemy.transform.position.x, travelled = 0f, lowest = float.MaxValue;
        var last = enemy.transform.position;
        for (int i = 0; i < 20 * 60 && enemy; i++)
        {
            Engine.Frame(Frame60);
            var p = enemy.transform.position;
            travelled += Math.Abs(p.x - last.x) + Math.Abs(p.y - last.y);
            lowest = Math.Min(lowest, p.y);
            last = p;
            Assert.InRange(p.x, -10f, 10f);
        }
        Assert.True(travelled > 3f, $"the fire enemy moved {travelled} from x {startX}");
        // the drum stands on the bottom girder near its low end
        float drumFoot = zone.transform.parent.position.y;
        Assert.True(lowest > drumFoot - 0.3f, $"the fire enemy fell to {lowest}, the drum stands at {drumFoot}");
        Assert.Empty(Errors());
    }
}
