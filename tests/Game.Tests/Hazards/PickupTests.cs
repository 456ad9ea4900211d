/*
 * Exercises pickups by loading a fresh scene in each test, putting the hero at fixed spots and
 * stepping frames. Objects are looked up by name, and a null from Obj is the sign that something
 * was taken or has gone. Where movement matters, a HeightRecorder is added before the frames run,
 * and its list of heights is judged afterwards. The scene's coordinates and object names are
 * written into the tests, so moving or renaming things in the scene breaks them.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Hazards;

/// <summary>The hammer, bonus blocks and their flowers, flowers lying in the level and hint bubbles.</summary>
public class PickupTests : HazardTest
{
    [Fact]
    public void A_hero_holding_a_hammer_leaves_a_second_one_where_it_lies()
    {
        Load();
        // The hammer is given before he is put on the spot, so the touch happens with isHammer
        // already set.
        hero.OnHammer();
        PutHero(0.5f);
        Frames(5);
        Assert.NotNull(Obj("Hammer"));
        Assert.True(hero.isHammer);
    }

    [Fact]
    public void A_hero_without_a_hammer_takes_it()
    {
        Load();
        PutHero(0.5f);
        Frames(3);
        Assert.Null(Obj("Hammer"));
        Assert.True(hero.isHammer);
    }

    /// <summary>Holds the hero still with the top of his head just inside the block's corner, clear of the flower in it.</summary>
    private void PutHeadInto(GameObject block)
    {
        // Kinematic, so gravity does not pull him away from the block during the frames that
        // follow.
        hero.GetComponent<Rigidbody2D>().isKinematic = true;
        var at = block.transform.position;
        // From the block's centre: 0.25 down to its underside, 0.97 down for his height above his
        // own position, then 0.05 up into the block. BlockLow at -1.5 puts him at -2.67.
        PutHero(at.x + 0.44f, at.y - 0.25f - 0.97f + 0.05f);
    }

    // a block bumps by the same 0.2 wherever it stands, at y ≤ 0 too
    [Theory]
    [InlineData("BlockHigh", "FlowerHigh")]
    [InlineData("BlockZero", "FlowerZero")]
    [InlineData("BlockLow", "FlowerLow")]
    public void A_block_bumps_by_a_fifth_in_tenth_steps_then_releases_its_flower(string blockName, string flowerName)
    {
        Load();
        var block = Obj(blockName);
        // The flower is inactive at this point, so the search has to include inactive objects.
        var flower = EngineObject.FindObjectsOfType<Flower>(true).Single(f => f.gameObject.name == flowerName);
        Assert.False(flower.gameObject.activeSelf); // parked below, hidden
        float start = block.transform.position.y, flowerTop = flower.StartPointY;
        // The parked place is one collider height below StartPointY, so the flower has its own
        // height to climb.
        float park = flowerTop - flower.GetComponent<BoxCollider2D>().bounds.size.y;
        Assert.InRange(flower.transform.position.y, park - 1e-3f, park + 1e-3f);

        var blockRec = Obj("Floor").AddComponent<HeightRecorder>();
        blockRec.target = block.transform;
        // The flower's own object is still inactive, so its recorder sits on another object and
        // watches through target.
        var flowerRec = Obj("Templates").AddComponent<HeightRecorder>();
        flowerRec.target = flower.transform;
        PutHeadInto(block);
        Frames(60);

        Assert.Equal(Get<Question>(blockName).hited, block.GetComponent<SpriteRenderer>().sprite);
        var h = blockRec.heights;
        Assert.InRange(h.Max(), start + 0.2f - 1e-3f, start + 0.2f + 1e-3f);
        Assert.Equal(start, h[^1], 4);
        // moves of 0.1 (the first two come in the step of the touch): start, 0.1 and 0.2 above it, nothing else
        var visited = h.Select(y => MathF.Round(y - start, 3)).Distinct().OrderBy(d => d).ToArray();
        // Rounding to three places folds float noise together, so Distinct leaves one entry for
        // each height the block stood at.
        Assert.Equal(new[] { 0f, 0.1f, 0.2f }, visited);

        // the flower rises only once the block is back, and stops where it stood at the start
        int backStep = h.FindIndex(h.IndexOf(h.Max()), y => Math.Abs(y - start) < 1e-3f);
        var f = flowerRec.heights;
        int firstRise = f.FindIndex(y => y > f[0] + 1e-4f);
        // The search for backStep begins at the peak, because the samples before the bump equal
        // start as well. Both recorders were added before the same frames, so their indices can be
        // compared. A flower that never rose gives -1 and fails here.
        Assert.True(firstRise >= backStep, $"the flower rose at step {firstRise}, the block was back at {backStep}");
        Assert.InRange(f[^1], flowerTop, flowerTop + 0.021f);
    }

    [Fact]
    public void A_spent_block_does_nothing_and_its_flower_comes_once()
    {
        Load();
        var block = Obj("BlockLow");
        var flower = EngineObject.FindObjectsOfType<Flower>(true).Single(f => f.gameObject.name == "FlowerLow");
        PutHeadInto(block);
        Frames(60);
        float flowerY = flower.transform.position.y;

        // Recording begins only after the first bump is over, so a single sample off -1.5 means
        // the block moved again.
        var rec = Obj("Floor").AddComponent<HeightRecorder>();
        rec.target = block.transform;
        // He is taken away for a few frames so that the second touch is a new contact and not the
        // old one going on.
        PutHero(15.5f, -5f);
        Frames(5);
        PutHeadInto(block);
        Frames(40);
        Assert.All(rec.heights, y => Assert.Equal(-1.5f, y, 4));
        Assert.Equal(flowerY, flower.transform.position.y, 4);
    }

    [Fact]
    public void A_flower_shown_at_start_lies_still_and_scores_when_taken()
    {
        Load();
        var flower = Obj("LyingFlower");
        var rec = Obj("Floor").AddComponent<HeightRecorder>();
        rec.target = flower.transform;
        Frames(5 * 60);
        Assert.True(flower.activeSelf);
        Assert.All(rec.heights, y => Assert.Equal(FloorTop, y, 4));

        var gm = GameManager.instance;
        // The score is compared as a difference, so the test does not depend on what it was at
        // loading.
        int score = gm.score;
        PutHero(-16f);
        Frames(2);
        Assert.Null(Obj("LyingFlower"));
        Assert.Equal(score + 500, gm.score);
        Assert.True(HitItemVoices() >= 1);
    }

    [Fact]
    public void A_hint_shows_while_the_hero_stands_in_its_area()
    {
        Load();
        var bubble = Obj("SwitchHint").transform.Find("Bubble").gameObject;
        Assert.False(bubble.activeSelf);
        PutHero(-1.5f);
        Frames(2);
        Assert.True(bubble.activeSelf);
        PutHero(-8f);
        Frames(2);
        Assert.False(bubble.activeSelf);
    }

    [Fact]
    public void A_hint_whose_key_is_gone_goes_on_the_next_frame()
    {
        Load();
        EngineObject.Destroy(Obj("KeySwitch"));
        Frames(1);
        Assert.NotNull(Obj("SwitchHint")); // the key went at the end of that frame
        Frames(1);
        Assert.Null(Obj("SwitchHint"));
    }

    [Fact]
    public void A_hint_goes_once_its_switch_is_spent()
    {
        Load();
        // Half a second with the hero elsewhere shows that the hint does not go by itself; only
        // then is he sent to the switch.
        Frames(30);
        Assert.NotNull(Obj("SwitchHint"));
        PutHero(-6f);
        Frames(3);
        Assert.Null(Obj("SwitchHint"));
    }
}
