namespace GirderHero.Platform;

/// <summary>The live state machines and skeletal players, advanced once a frame after the tweens.</summary>
internal static class Animating
{
    private static readonly LiveList<Animator> animators = new(128);
    private static readonly LiveList<SkeletonAnimation> skeletons = new(32);

    internal static void Add(Animator a) => animators.Add(a);
    internal static void Add(SkeletonAnimation s) => skeletons.Add(s);
    internal static void Remove(Animator a) => animators.Remove(a);
    internal static void Remove(SkeletonAnimation s) => skeletons.Remove(s);

    internal static void Advance()
    {
        // a pass over a copy: events may enable, disable or destroy players
        var animatorPass = animators.Snapshot(out int n);
        for (int i = 0; i < n; i++)
        {
            var a = animatorPass[i];
            animatorPass[i] = null;
            if (a.liveSlot < 0 || a.markedForDestroy) continue;
            float dt = a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            try { a.Step(dt); }
            catch (Exception e) { Debug.LogError($"Animator on \"{a.transform?.GetPath()}\" failed: {e.Message}"); }
        }
        var skeletonPass = skeletons.Snapshot(out n);
        for (int i = 0; i < n; i++)
        {
            var s = skeletonPass[i];
            skeletonPass[i] = null;
            if (s.liveSlot < 0 || s.markedForDestroy) continue;
            try { s.Step(Time.deltaTime); }
            catch (Exception e) { Debug.LogError($"SkeletonAnimation on \"{s.transform?.GetPath()}\" failed: {e.Message}"); }
        }
    }

    internal static void Reset()
    {
        animators.Clear();
        skeletons.Clear();
    }
}
