/*
 * Puts the hero, or a falling object, on one hazard of the shared scene and checks what the hazard
 * does to it and what state it is left in. PutHero takes fixed x positions (2.2 for the trap, 6
 * for the plant, 10 for the deadly ground), which must match the scene file. It already runs one
 * frame, and the few frames after it let the contact take effect. The plant's movement is read
 * from a HeightRecorder, which samples at physics steps and not at frames.
 */
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Tests.Ape;

namespace GirderHero.Tests.Hazards;

/// <summary>Traps, biting plants, deadly ground and the bottom limit.</summary>
public class HazardTests : HazardTest
{
    [Fact]
    public void The_trap_snaps_shut_holds_the_hero_and_stays_armed()
    {
        Load();
        var trap = Get<Trap>("Trap");
        PutHero(2.2f);
        Frames(1);
        Assert.Equal(trap.trapDone, Get<SpriteRenderer>("Trap").sprite);
        Assert.True(hero.playerDead);
        var hold = Obj("Trap/Hold").transform.position;
        Assert.Equal(hold.x, hero.transform.position.x, 3);
        // held there (the dead hero's body settles on the floor under the hold point)
        Assert.InRange(hero.transform.position.y, hold.y - 0.05f, hold.y + 0.01f);

        // back at the start, unharmed for a while, then caught again once the invisibility is over
        Assert.True(FramesUntil(() => !hero.playerDead, 200));
        Frames(6 * 60);
        PutHero(2.2f);
        Frames(2);
        Assert.True(hero.playerDead);
    }

    [Fact]
    public void A_plant_sinks_one_and_a_fifth_of_its_height_and_rests_three_seconds_at_each_end()
    {
        Load();
        var plant = Get<PirhanaPlants>("Plant/Biter");
        // A height of 1 lets the checks below write one and a fifth of it as plain 1.2.
        Assert.Equal(1f, Get<BoxCollider2D>("Plant/Biter").bounds.size.y, 3);
        var rec = Obj("Plant/Biter").AddComponent<HeightRecorder>();
        rec.target = plant.transform;
        float start = plant.StartPointY;
        // The twelve seconds must hold a whole rest at the bottom and another back at the top; if
        // one is cut short, FindIndex gives -1 and the lookup in times throws.
        Frames(60 * 12);

        var h = rec.heights;
        float low = h.Min();
        // The plant may pass its turning point by up to one step of 0.025, with 0.001 more for
        // rounding: from a start of 0 the lowest height must lie between -1.226 and -1.2.
        Assert.True(low >= start - 1.2f - 0.026f && low <= start - 1.2f, $"{start} {low}");
        Assert.InRange(h.Max(), start, start + 0.026f);

        // the rests: runs of steps at the bottom and back at the top
        int firstLow = h.IndexOf(low), afterLow = h.FindIndex(firstLow, y => y > low);
        Assert.InRange(rec.times[afterLow] - rec.times[firstLow], 2.98f, 3.04f);
        // Searched only after the bottom rest, so the time spent at the top before the first
        // descent is not measured.
        float high = h.Skip(afterLow).Max();
        int firstHigh = h.FindIndex(afterLow, y => y == high), afterHigh = h.FindIndex(firstHigh, y => y < high);
        Assert.InRange(high, start, start + 0.026f);
        Assert.InRange(rec.times[afterHigh] - rec.times[firstHigh], 2.98f, 3.04f);
        // every move is one step of 0.025
        for (int i = 1; i < h.Count; i++) Assert.Contains(MathF.Round(MathF.Abs(h[i] - h[i - 1]), 3), new[] { 0f, 0.025f });
    }

    [Fact]
    public void A_plant_bites_once_and_goes_on_moving()
    {
        Load();
        var col = Get<BoxCollider2D>("Plant/Biter");
        PutHero(6f);
        Frames(2);
        Assert.True(hero.playerDead);
        Assert.False(col.enabled);
        float y = col.transform.position.y;
        Frames(30);
        Assert.NotEqual(y, col.transform.position.y);
        Assert.False(col.enabled);
    }

    [Fact]
    public void Deadly_ground_draws_the_hero_behind_the_scenery_until_it_comes_back()
    {
        Load();
        var look = hero.GetComponent<MeshRenderer>();
        PutHero(10f);
        Frames(2);
        Assert.True(hero.playerDead);
        Assert.Equal("Default", look.sortingLayerName);
        Assert.Equal(-5, look.sortingOrder);
        Assert.True(FramesUntil(() => !hero.playerDead, 200));
        Assert.Equal("Player", look.sortingLayerName);
        Assert.Equal(0, look.sortingOrder);
    }

    [Fact]
    public void The_bottom_limit_puts_the_hero_back_at_its_start_at_once()
    {
        Load();
        // Read by name through reflection, so renaming the field in the hero's class breaks this
        // when the test runs, not when it compiles.
        var start = Field<Vector3>(hero, "startPoint");
        PutHero(-18f, -10.6f);
        Assert.True(FramesUntil(() => hero.playerDead, 3));
        // no death sequence: already at the start point, growing back, alive within half a second
        Assert.True(Math.Abs(start.x - hero.transform.position.x) < 1e-3, $"{start} {hero.transform.position}");
        Assert.Equal(start.y, hero.transform.position.y, 3);
        Assert.False(hero.IsInvoking("EffectDie"));
        Assert.True(FramesUntil(() => !hero.playerDead, 33));
    }

    /// <summary>
    /// Passed in as kind, where any value other than "barrel" builds the walker.
    /// </summary>
    public static TheoryData<string> Fallers => new() { "barrel", "enemy" };

    [Theory]
    [MemberData(nameof(Fallers))]
    public void The_bottom_limit_removes_what_falls_out_of_the_level(string kind)
    {
        Load();
        GameObject faller;
        if (kind == "barrel")
        {
            var template = EngineObject.FindObjectsOfType<TemplateHolder>().Single(t => t.gameObject.name == "Barrel").template;
            faller = EngineObject.Instantiate(template, new Vector3(19f, -8f, 0f), Quaternion.identity);
        }
        else
        {
            // a walking enemy's body with its collider on a child
            faller = new GameObject("Walker") { tag = "Enemy" };
            faller.transform.position = new Vector3(19f, -8f, 0f);
            faller.AddComponent<Rigidbody2D>();
            var part = new GameObject("Body") { tag = "Enemy" };
            part.transform.SetParent(faller.transform, false);
            part.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        }
        faller.GetComponent<Rigidbody2D>().isKinematic = false;
        // The message is built even when the check passes, and faller is destroyed by then, so its
        // transform is read only behind the null test. For the walker it is the root that must go,
        // not just the child with the collider.
        Assert.True(FramesUntil(() => faller == null, 120), kind + " still there at y " + (faller != null ? faller.transform.position.y : 0));
    }
}
