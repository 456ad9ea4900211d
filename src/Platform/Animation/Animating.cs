namespace GirderHero.Platform;

/// <summary>The animation stage: the current engine's live players (<see cref="AnimationPlayers"/>) advance.</summary>
internal static class Animating
{
    internal static void Add(Animator a) => Engine.State.animation.animators.Add(a);
    internal static void Add(SkeletonAnimation s) => Engine.State.animation.skeletons.Add(s);
    internal static void Remove(Animator a) => Engine.State.animation.animators.Remove(a);
    internal static void Remove(SkeletonAnimation s) => Engine.State.animation.skeletons.Remove(s);

    internal static void Advance()
    {
        var players = Engine.State.animation;
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        // a pass over a copy: events may enable, disable or destroy players
        var animatorPass = players.animators.Snapshot(out int n);
        for (int i = 0; i < n; i++)
        {
            var a = animatorPass[i];
            animatorPass[i] = null!; // cleared as read: the reused pass keeps no player alive
            if (a.liveSlot < 0 || a.markedForDestroy) continue;
            float dt = a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled;
            try { a.Step(dt); }
            catch (Exception e) { Debug.LogError($"Animator on \"{a.transform?.GetPath()}\" failed: {e.Message}"); }
        }
        var skeletonPass = players.skeletons.Snapshot(out n);
        for (int i = 0; i < n; i++)
        {
            var s = skeletonPass[i];
            skeletonPass[i] = null!;
            if (s.liveSlot < 0 || s.markedForDestroy) continue;
            try { s.Step(scaled); }
            catch (Exception e) { Debug.LogError($"SkeletonAnimation on \"{s.transform?.GetPath()}\" failed: {e.Message}"); }
        }
    }
}
