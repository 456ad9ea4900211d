namespace GirderHero.Platform;

/// <summary>An engine's running tweens, and those started while they advance (they join after the pass).</summary>
internal sealed class TweenState
{
    internal readonly List<Tween> running = new(64);
    internal readonly List<Tween> started = new(16);
    internal bool advancing;
}
