using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>How the hero, the walking enemies and the princess change their skeletal animation.</summary>
internal static class SkeletonSwitch
{
    /// <summary>
    /// Nothing without a player. Otherwise looks <paramref name="anim"/> up into <paramref name="current"/> and,
    /// unless track 0 already plays it, plays it there with the loop flag and time scale.
    /// </summary>
    public static void Play(SkeletonAnimation player, Skeleton skeleton, AnimationState state, ref Animation current, string anim, bool loop, float speed)
    {
        if (player == null || skeleton == null || state == null) return;
        current = skeleton.Data.FindAnimation(anim);
        if (current == null) return;
        var playing = state.GetCurrent(0);
        if (playing != null && playing.Animation == current) return;
        state.SetAnimation(0, current, loop);
        player.loop = loop;
        player.timeScale = speed;
    }
}
