using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Hazards;

/// <summary>Steady and blinking lightning, and the key switch that turns a lightning off.</summary>
public class LightningTests : HazardTest
{
    private static bool IsOn(string name) =>
        Get<BoxCollider2D>(name).enabled && Get<SpriteRenderer>(name).enabled;

    /// <summary>The times at which the lightning turned on or off, with the state it started in.</summary>
    private static (bool first, List<(float time, bool on)> changes) Watch(string name, float seconds)
    {
        bool first = IsOn(name), last = first;
        var changes = new List<(float, bool)>();
        for (int i = 0; i < seconds * 60; i++)
        {
            Frames(1);
            bool now = IsOn(name);
            if (now != last) changes.Add((Time.time, now));
            last = now;
        }
        return (first, changes);
    }

    [Fact]
    public void Steady_lightning_is_on_from_the_start_and_never_changes()
    {
        Load();
        var (first, changes) = Watch("SteadyLightning", 12f);
        Assert.True(first);
        Assert.Empty(changes);
    }

    [Fact]
    public void Blinking_lightning_is_on_three_seconds_then_off_one_and_a_half_starting_on()
    {
        Load();
        float t0 = Time.time - 2 * (float)Frame60; // the level began two frames ago
        var (first, changes) = Watch("BlinkingLightning", 14f);
        Assert.True(first);
        float[] expected = { 3f, 4.5f, 7.5f, 9f, 12f, 13.5f };
        Assert.Equal(expected.Length, changes.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(i % 2 == 1, changes[i].on);
            Assert.InRange(changes[i].time - t0, expected[i] - 0.04f, expected[i] + 0.04f);
        }
    }

    [Fact]
    public void Blinking_lightning_kills_only_while_on()
    {
        Load();
        // in the off phase the hero stands in it unharmed, until it comes back on
        Assert.True(RunsUntil(3.3f));
        Assert.False(IsOn("BlinkingLightning"));
        PutHero(-10f);
        Assert.True(RunsUntil(4.4f));
        Assert.False(hero.playerDead);
        Assert.True(RunsUntil(4.6f));
        Assert.True(hero.playerDead);
    }

    [Fact]
    public void Steady_lightning_kills_with_the_levels_death_delay()
    {
        Load();
        PutHero(-14f);
        Frames(2);
        Assert.True(hero.playerDead);
        // the whole death sequence: the hero lies where it died for a second
        var at = hero.transform.position;
        Frames(50);
        Assert.InRange(hero.transform.position.x, at.x - 0.01f, at.x + 0.01f);
    }

    [Fact]
    public void The_key_switch_fades_its_lightning_out_and_the_hero_walks_through()
    {
        Load();
        var key = Get<TrapKey>("KeySwitch");
        var light = Obj("GuardedLightning");
        PutHero(-6f);
        Frames(2);
        Assert.Equal(key.spriteUnlock, Get<SpriteRenderer>("KeySwitch").sprite);
        Assert.Equal(1, HitItemVoices());
        Assert.False(light.GetComponent<BoxCollider2D>().enabled); // harmless at once
        Frames(15);
        float a = light.GetComponent<SpriteRenderer>().color.a;
        Assert.InRange(a, 0.01f, 0.99f); // fading
        Frames(50);
        Assert.False(light.GetComponent<SpriteRenderer>().enabled);
        Assert.False(light.GetComponent<Animator>().enabled);

        PutHero(-4f);
        Frames(30);
        Assert.False(hero.playerDead);
    }

    [Fact]
    public void A_spent_key_switch_is_silent_and_changes_nothing()
    {
        Load();
        PutHero(-6f);
        Frames(2);
        Assert.Equal(1, HitItemVoices());
        PutHero(-8f);
        Frames(40); // the first sound is over
        Assert.Equal(0, HitItemVoices());
        PutHero(-6f);
        Frames(5);
        Assert.Equal(0, HitItemVoices());
    }

    [Fact]
    public void A_blinking_lightning_turned_off_by_its_switch_stays_off()
    {
        Load();
        var key = Get<TrapKey>("KeySwitch");
        key.lighting = Get<Lightning>("BlinkingLightning");
        PutHero(-6f);
        var (_, changes) = Watch("BlinkingLightning", 10f);
        // it went off with the switch (or at its own off phase) and never came back
        Assert.DoesNotContain(changes, c => c.on);
        Assert.False(IsOn("BlinkingLightning"));
        PutHero(-10f);
        Frames(10);
        Assert.False(hero.playerDead);
    }
}
