/*
 * Keeps the enabled players in two lists and steps them from the engine's frame hook, state
 * machines before skeletal players. Each player stores its own list index in liveSlot, with -1 for
 * unlisted, so joining twice is harmless and leaving needs no search. Advance walks a copy of each
 * list, because the events it triggers can change the lists through Add, Remove and Reset.
 */
using System.Runtime.CompilerServices;

namespace GirderHero.Platform;

/// <summary>The live state machines and skeletal players, advanced once a frame after the tweens.</summary>
internal static class Animating
{
    private static readonly List<Animator> animators = new(128);
    private static readonly List<SkeletonAnimation> skeletons = new(32);
    private static Animator[] animatorPass = new Animator[128];
    private static SkeletonAnimation[] skeletonPass = new SkeletonAnimation[32];

    internal static void Add(Animator a) { if (a.liveSlot < 0) { a.liveSlot = animators.Count; animators.Add(a); } }
    internal static void Add(SkeletonAnimation s) { if (s.liveSlot < 0) { s.liveSlot = skeletons.Count; skeletons.Add(s); } }

    /// <summary>
    /// The last entry fills the gap: removing slot 1 of 4 moves slot 3 to slot 1 and leaves three.
    /// List order therefore changes.
    /// </summary>
    internal static void Remove(Animator a)
    {
        int i = a.liveSlot;
        if (i < 0) return;
        int last = animators.Count - 1;
        if (i <= last && ReferenceEquals(animators[i], a)) { animators[i] = animators[last]; animators[i].liveSlot = i; animators.RemoveAt(last); }
        // Must come after the swap, which writes i back into this player when it is itself the
        // last entry.
        a.liveSlot = -1;
    }

    internal static void Remove(SkeletonAnimation s)
    {
        int i = s.liveSlot;
        if (i < 0) return;
        int last = skeletons.Count - 1;
        if (i <= last && ReferenceEquals(skeletons[i], s)) { skeletons[i] = skeletons[last]; skeletons[i].liveSlot = i; skeletons.RemoveAt(last); }
        s.liveSlot = -1;
    }

    internal static void Advance()
    {
        // a pass over a copy: events may enable, disable or destroy players
        int n = animators.Count;
        if (animatorPass.Length < n) animatorPass = new Animator[n * 2];
        animators.CopyTo(animatorPass);
        for (int i = 0; i < n; i++)
        {
            var a = animatorPass[i];
            // Cleared so that the reused array does not keep a removed player alive.
            animatorPass[i] = null;
            // An event earlier in this pass may have removed or destroyed this player.
            if (a.liveSlot < 0 || a.markedForDestroy) continue;
            float dt = a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            try { a.Step(dt); }
            catch (Exception e) { Debug.LogError($"Animator on \"{a.transform?.GetPath()}\" failed: {e.Message}"); }
        }
        // Counted only now, so a skeletal player enabled by an animator's event is stepped in this
        // same frame.
        n = skeletons.Count;
        if (skeletonPass.Length < n) skeletonPass = new SkeletonAnimation[n * 2];
        skeletons.CopyTo(skeletonPass);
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
        foreach (var a in animators) a.liveSlot = -1;
        foreach (var s in skeletons) s.liveSlot = -1;
        animators.Clear();
        skeletons.Clear();
    }

#pragma warning disable CA2255 // loaders must exist before any asset is named
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoaders()
    {
        AnimationClip.Register();
        RuntimeAnimatorController.Register();
        SkeletonData.Register();
    }
}

public static partial class Engine
{
    /// <summary>
    /// These fill in partial methods; without a body the compiler would drop the calls silently and
    /// the players would stand still.
    /// </summary>
    static partial void AdvanceAnimation() => Animating.Advance();
    static partial void ResetAnimation() => Animating.Reset();
}
