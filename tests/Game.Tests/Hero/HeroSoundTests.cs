using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Hero;

/// <summary>Footsteps, climbing and jump sounds of the hero in level 1, counted as the sound manager's voices.</summary>
public class HeroSoundTests : HeroTest
{
    private TarvoController hero;
    private SoundManager sound;
    private readonly HashSet<GameObject> seen = new();

    private void Load(float x)
    {
        SceneManager.LoadScene(1);
        Frames(40); // the scene-start reveal
        hero = EngineObject.FindObjectOfType<TarvoController>();
        sound = SoundManager.instance;
        Assert.NotNull(sound);
        var girder = GameObject.Find("Level/Girders/Girder 0").transform;
        float slope = MathF.Tan(girder.eulerAngles.z * Mathf.Deg2Rad);
        hero.transform.position = new Vector3(x, girder.position.y + 0.25f + slope * (x - girder.position.x) + 0.02f, 0f);
        Assert.True(FramesUntil(() => hero.isOnGround, 30));
        Frames(30);
    }

    /// <summary>How many voices of the clip were started while the steering was held for some frames.</summary>
    private int Started(AudioClip clip, Action steer, int frames)
    {
        int n = 0;
        for (int i = 0; i < frames; i++)
        {
            steer?.Invoke();
            Frames(1);
            var t = sound.transform;
            for (int c = 0; c < t.childCount; c++)
            {
                var v = t.GetChild(c).gameObject;
                if (v.name == clip.name + "_Audio" && seen.Add(v)) n++;
            }
        }
        return n;
    }

    [Fact]
    public void Footsteps_come_at_most_every_fifth_of_a_second()
    {
        Load(-7f);
        int steps = Started(sound.moveSound, () => hero.Walk(false), 120);
        Assert.InRange(steps, 9, 11); // two seconds of walking
        Assert.Equal(0, Started(sound.moveSound, null, 60));
    }

    [Fact]
    public void No_footsteps_in_the_air()
    {
        Load(-7f);
        Started(sound.moveSound, () => hero.Walk(false), 5);
        hero.Jump();
        Assert.True(FramesUntil(() => !hero.isOnGround, 10));
        int inAir = 0;
        for (int i = 0; i < 60 && !hero.isOnGround; i++) inAir += Started(sound.moveSound, () => hero.Walk(false), 1);
        Assert.Equal(0, inAir);
    }

    [Fact]
    public void Climbing_sounds_come_at_the_same_pace_and_a_jump_sounds_once()
    {
        Load(-5f); // the foot of the first ladder
        int climbs = Started(sound.climbSound, hero.UpControl, 60);
        Assert.InRange(climbs, 4, 6); // a second of climbing
        hero.CancelClimb();

        Load(-7f);
        int jumps = Started(sound.jumpSound, null, 1);
        hero.Jump();
        jumps += Started(sound.jumpSound, null, 6);
        Assert.False(hero.isOnGround);
        for (int i = 0; i < 60 && !hero.isOnGround; i++) jumps += Started(sound.jumpSound, hero.Jump, 1); // refused in the air
        Assert.Equal(1, jumps);
    }
}
