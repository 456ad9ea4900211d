/*
 * Runs the princess's scene frame by frame and checks what the hero's touch sets off. LoadPrincess
 * has to come first in a test, since it fills the fields that Reached and the asserts read. Apart
 * from the help sign's test, the tests then bring the hero to her until Reached sees her animation
 * change, and count frames from that moment. The level end is due 60 frames later, so the checks
 * sit on either side of that point.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Goals;

/// <summary>The princess of the "princess" scene: her help sign, the touch, the level end a real second later.</summary>
public class PrincessTests : GoalTest
{
    private Princes princess;
    private SkeletonAnimation look;

    private void LoadPrincess()
    {
        Load("princess");
        princess = EngineObject.FindObjectOfType<Princes>();
        look = princess.GetComponent<SkeletonAnimation>();
    }

    private bool Reached() => look.AnimationName == "heart";

    private GameObject Dialog => gm.levelCompleted;

    [Fact]
    public void Her_help_sign_blinks_every_0833_seconds()
    {
        LoadPrincess();
        var sign = princess.help;
        var shown = new List<bool>();
        // Each sample is taken before its frame runs, so shown[i] is the state after i + 10
        // frames. The last one is at 249 / 60 = 4.15 s, which takes in the steps at 0.833, 1.666,
        // 2.499 and 3.332 s, hence at least four changes.
        for (int i = 0; i < 240; i++)
        {
            shown.Add(sign.activeSelf);
            Frames(1);
        }
        // changes at 0.833 s steps from the start (the scene's first 10 frames already ran)
        var changes = Enumerable.Range(1, shown.Count - 1).Where(i => shown[i] != shown[i - 1]).Select(i => (i + 10) / 60f).ToArray();
        Assert.True(changes.Length >= 4);
        for (int k = 0; k < changes.Length; k++) Assert.InRange(changes[k], 0.833f * (k + 1) - 0.02f, 0.833f * (k + 1) + 0.03f);
    }

    [Theory]
    [InlineData(-3f, false, -1f)] // from her left she turns left
    [InlineData(5f, true, 1f)]    // from her right she faces right
    public void The_hero_reaching_her_turns_her_and_plays_her_heart(float heroX, bool goLeft, float facing)
    {
        LoadPrincess();
        hero.transform.position = new Vector3(heroX, -3.75f, 0f);
        Frames(2);
        Assert.True(WalkUntil(goLeft, Reached));
        Assert.Equal(facing, Mathf.Sign(princess.transform.localScale.x));
        Assert.Equal(1f, Mathf.Abs(princess.transform.localScale.x));
        Assert.False(princess.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(MusicPlaying);
        Assert.True(Voice("winSound"));
        // the help sign stays hidden with its holder while it goes on blinking
        Frames(120);
        // Asks activeInHierarchy because the sign's own activeSelf keeps switching; it is the
        // inactive holder that hides it.
        Assert.False(princess.help.activeInHierarchy);
    }

    [Fact]
    public void The_level_ends_one_real_second_after_the_touch_even_at_time_scale_zero()
    {
        LoadPrincess();
        Assert.True(WalkUntil(false, Reached));
        Time.timeScale = 0f;
        // 58 frames are 0.967 s and the three more below make 1.017 s, closing in on the
        // one-second mark. Scaled time stands still here, so the wait has to count real time.
        Frames(58);
        Assert.False(Dialog.activeSelf);
        Assert.False(gm.levelComplete);
        Frames(3);
        Assert.True(Dialog.activeSelf);
        Assert.True(gm.levelComplete);
        Assert.Equal(0f, Time.timeScale);
    }

    public enum Killer { FullDeath, InstantDeath, Barrel, Finish }

    [Theory]
    [InlineData(Killer.FullDeath)]
    [InlineData(Killer.InstantDeath)]
    [InlineData(Killer.Barrel)]
    [InlineData(Killer.Finish)]
    public void From_the_touch_on_the_hero_cannot_die(Killer killer)
    {
        LoadPrincess();
        Assert.True(WalkUntil(false, Reached));
        var at = hero.transform.position;
        switch (killer)
        {
            case Killer.FullDeath: hero.PlayerDie(3f); break;
            case Killer.InstantDeath: hero.PlayerDie(0f); break;
            case Killer.Barrel:
            {
                // Starts 0.9 to his left and moves right at 4 units a second, so it is due at him
                // in about 0.23 s, well within the 90 frames watched.
                var barrel = EngineObject.Instantiate(BarrelTemplate, at + new Vector3(-0.9f, 0.3f, 0f), Quaternion.identity);
                barrel.GetComponent<Barel>().canRotation = true;
                barrel.GetComponent<Rigidbody2D>().velocity = new Vector2(4f, 0f);
                break;
            }
            case Killer.Finish:
            {
                var spike = new GameObject("Spike") { tag = "Finish" };
                spike.transform.position = at + new Vector3(0f, 0.5f, 0f);
                spike.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
                break;
            }
        }
        // through the real second and past the level end
        for (int i = 0; i < 90; i++)
        {
            // Checked after each single frame, as a death followed by a comeback would no longer
            // show at the end.
            Frames(1);
            Assert.False(hero.playerDead);
        }
        Assert.True(gm.levelComplete);
        Assert.Equal(3 + 1, gm.Life); // none lost, and the completed level's bonus life
        Assert.Equal(1f, Mathf.Abs(hero.transform.localScale.x));
        Assert.Equal(0f, hero.transform.eulerAngles.z);
    }

    [Fact]
    public void Once_won_the_timer_stops_and_cannot_run_out()
    {
        LoadPrincess();
        // Shorter than the one-second wait: a timer still running would reach zero after 30
        // frames, inside the 50 run below. The hero is placed beside her because a walk would use
        // that time up.
        gm.timePlay = 0.5f;
        hero.transform.position = princess.transform.position + new Vector3(-0.3f, 0f, 0f);
        Assert.True(FramesUntil(Reached, 5));
        float left = gm.timePlay;
        Frames(50);
        Assert.Equal(left, gm.timePlay);
        Assert.False(gm.levelComplete); // no time-out ending in the won second
        Frames(20);
        Assert.True(Dialog.activeSelf);
    }
}
