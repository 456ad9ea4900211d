using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Ape;

/// <summary>Barrels on the sloped girders of the "barrels" fixture: the ladder draw, the drop and the landing.</summary>
public class BarrelLadderTests : ApeTest
{
    private const int PerRound = 30, Rounds = 12;

    private Barel Spawn(float x, float vx, bool canDrop = true)
    {
        var go = EngineObject.Instantiate(Template("Barrel"), new Vector3(x, 3.42f, 0f), Quaternion.identity);
        var b = go.GetComponent<Barel>();
        b.canRotation = true;
        b.canDropAtLadder = canDrop;
        go.GetComponent<Rigidbody2D>().velocity = new Vector2(vx, 0f);
        return b;
    }

    /// <summary>
    /// Rolls rounds of barrels over the top of the ladder (barrels pass through each other, so a round starts
    /// together) and counts those that left the top girder down the ladder.
    /// </summary>
    private int RollOverLadder(bool canDrop, out int rolledPast)
    {
        int drops = 0;
        rolledPast = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var barrels = new List<Barel>();
            for (int i = 0; i < PerRound; i++) barrels.Add(Spawn(1.5f, 1.2f, canDrop));
            // past the ladder (x 2.75..3.25) or below the top girder
            Assert.True(FramesUntil(() => barrels.All(b => b.transform.position.x > 3.6f || b.transform.position.y < 2.5f), 400),
                "a barrel got stuck at the ladder");
            foreach (var b in barrels)
            {
                if (b.transform.position.y < 2.5f) drops++;
                else rolledPast++;
                EngineObject.Destroy(b.gameObject);
            }
            Frames(1);
        }
        return drops;
    }

    [Fact]
    public void A_rolling_barrel_draws_once_at_a_ladder_top_and_drops_on_86_or_more()
    {
        LoadFixture("barrels");
        Frames(2);
        const int seed = 4242;
        Rand.InitState(seed);

        int drops = RollOverLadder(canDrop: true, out int past);

        // the same seed replayed: one draw per barrel and arrival, nothing else drawing
        Rand.InitState(seed);
        int expected = 0;
        for (int i = 0; i < PerRound * Rounds; i++) if (Rand.Range(0, 101) >= 86) expected++;
        Assert.Equal(expected, drops);
        Assert.Equal(PerRound * Rounds, drops + past);
    }

    [Fact]
    public void Drops_come_at_fifteen_in_101_over_many_seeds()
    {
        LoadFixture("barrels");
        Frames(2);
        int drops = 0, total = 0;
        for (int seed = 1; seed <= 3; seed++)
        {
            Rand.InitState(seed);
            drops += RollOverLadder(canDrop: true, out int past);
            total += PerRound * Rounds;
        }
        double rate = drops / (double)total;
        // 1080 draws: 15/101 = 0.1485, three standard deviations are about 0.032
        Assert.InRange(rate, 0.1485 - 0.032, 0.1485 + 0.032);
    }

    [Fact]
    public void No_drop_when_the_ape_forbids_it()
    {
        LoadFixture("barrels");
        Frames(2);
        Rand.InitState(7);
        Assert.Equal(0, RollOverLadder(canDrop: false, out int past));
        Assert.Equal(PerRound * Rounds, past);
    }

    [Fact]
    public void A_landed_barrel_rolls_back_at_its_saved_speed_on_the_girder_below()
    {
        LoadFixture("barrels");
        Frames(2);
        var top = GameObject.Find("Girders/Top").GetComponent<Collider2D>();
        var middle = GameObject.Find("Girders/Middle").GetComponent<Collider2D>();
        // 86 or more on the first draw
        int seed = Enumerable.Range(1, 1000).First(s => { Rand.InitState(s); return Rand.Range(0, 101) >= 86; });
        Rand.InitState(seed);
        var b = Spawn(1.5f, 1.2f);
        var body = b.GetComponent<Rigidbody2D>();

        Vector2 before = default;
        Assert.True(FramesUntil(() => { if (!b.Dropping) before = body.velocity; return b.Dropping; }, 200), "the barrel never took the ladder");
        Assert.Same(top, b.Ground);
        Assert.True(before.x > 0.5f, "the barrel reached the ladder rolling right");
        var saved = b.SavedVelocity;
        Assert.InRange(saved.x, before.x - 0.05f, before.x + 0.05f);

        // it falls straight through the top girder: no landing there, no second draw on the way down
        float fastestFall = 0f;
        Assert.True(FramesUntil(() => { fastestFall = Math.Min(fastestFall, body.velocity.y); return !b.Dropping; }, 300), "the barrel never landed");
        Assert.Same(middle, b.Ground);
        Assert.True(fastestFall < -3f, "it fell, not rolled");
        Assert.True(b.transform.position.y < 1f);
        // the frame it lands it rolls back, at the speed it had on the ladder top, not its falling speed
        Assert.Equal(-saved.x, body.velocity.x, 4);
        Assert.Equal(saved.y, body.velocity.y, 4);
        Assert.True(b.canRotation);

        Frames(30);
        Assert.True(body.velocity.x < -0.5f, "it keeps rolling left");
        Assert.Same(middle, b.Ground);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_airborne_barrel_switches_the_girder_barrel_pair_off_only_when_the_ape_says_so(bool canIgnoreLayerGround)
    {
        LoadFixture("barrels");
        Frames(2);
        var go = EngineObject.Instantiate(Template("Barrel"), new Vector3(-5f, 4.6f, 0f), Quaternion.identity);
        var b = go.GetComponent<Barel>();
        b.canRotation = true;
        b.canIgnoreLayerGround = canIgnoreLayerGround;
        Frames(3);
        Assert.Null(b.Ground);
        Assert.Equal(canIgnoreLayerGround, Physics2D.GetIgnoreLayerCollision(8, 14));
        Assert.True(FramesUntil(() => b.Ground != null && Math.Abs(go.GetComponent<Rigidbody2D>().velocity.y) < 0.1f, 120), "the barrel never came to rest");
        Assert.Equal("Top", b.Ground.name);
        Assert.False(Physics2D.GetIgnoreLayerCollision(8, 14));
        Frames(30);
        Assert.Equal("Top", b.Ground.name);
        Assert.True(go.transform.position.y > 3f, "it rests on the top girder");
    }

    [Fact]
    public void A_rolling_barrel_turns_with_its_speed_while_its_score_zone_stays_upright()
    {
        LoadFixture("barrels");
        Frames(2);
        var b = Spawn(-6f, 1.5f, canDrop: false);
        var body = b.GetComponent<Rigidbody2D>();
        var picture = b.look.transform;
        var zone = b.GetComponentInChildren<BarrelScoreHitPlayer>().transform;
        Frames(20);
        for (int i = 0; i < 10; i++)
        {
            float before = picture.eulerAngles.z;
            Frames(1);
            // its picture turned by -5 degrees per unit of speed to the right, each frame
            Assert.Equal(Mathf.DeltaAngle(0f, before - 5f * body.velocity.x), Mathf.DeltaAngle(0f, picture.eulerAngles.z), 0);
            Assert.Equal(0f, Mathf.DeltaAngle(0f, zone.eulerAngles.z), 3);
            var over = zone.GetComponent<BoxCollider2D>().bounds.center;
            Assert.Equal(b.transform.position.x, over.x, 2);
            Assert.True(over.y > b.transform.position.y + 0.9f, "the zone stays over the barrel");
        }
    }

    [Fact]
    public void Only_the_picture_turns_while_the_barrel_rolls_and_it_is_upright_again_down_the_ladder()
    {
        LoadFixture("barrels");
        Frames(2);
        // 86 or more on the first draw
        int seed = Enumerable.Range(1, 1000).First(s => { Rand.InitState(s); return Rand.Range(0, 101) >= 86; });
        Rand.InitState(seed);
        var b = Spawn(1.5f, 1.2f);
        var body = b.GetComponent<Rigidbody2D>();
        var picture = b.look.transform;
        Assert.NotSame(b.transform, picture);

        float turned = 0f;
        Assert.True(FramesUntil(() =>
        {
            Assert.Equal(0f, b.transform.eulerAngles.z);
            Assert.Equal(0f, body.rotation);
            turned = Math.Max(turned, Math.Abs(Mathf.DeltaAngle(0f, picture.eulerAngles.z)));
            return b.Dropping;
        }, 200), "the barrel never took the ladder");
        Assert.True(turned > 10f, $"the picture turned only {turned} degrees on the way to the ladder");

        // down the ladder it shows its front, upright, and does not turn
        Assert.Same(b.faceFront, b.look.sprite);
        Assert.Equal(0f, picture.eulerAngles.z);
        Assert.True(FramesUntil(() =>
        {
            Assert.Equal(0f, picture.eulerAngles.z);
            Assert.Equal(0f, body.rotation);
            return !b.Dropping;
        }, 300), "the barrel never landed");

        // rolling back on the girder below, the picture turns again and the body still does not
        Frames(10);
        Assert.Same(b.baseSpritel, b.look.sprite);
        Assert.NotEqual(0f, Mathf.DeltaAngle(0f, picture.eulerAngles.z));
        Assert.Equal(0f, b.transform.eulerAngles.z);
        Assert.Equal(0f, body.rotation);
    }
}
