namespace GirderHero.Platform;

/// <summary>An engine's live state machines and skeletal players, advanced once a frame after the tweens.</summary>
internal sealed class AnimationPlayers
{
    internal readonly LiveList<Animator> animators = new(128);
    internal readonly LiveList<SkeletonAnimation> skeletons = new(32);
}
