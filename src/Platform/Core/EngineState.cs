namespace GirderHero.Platform;

/// <summary>
/// Everything one running engine holds: one state object per subsystem, the device services its host lent it,
/// and the <see cref="EngineLocal{T}"/> slots. <see cref="Engine.State"/> is the current one (each thread has
/// its own); <see cref="Engine.Reset"/> replaces it, which is how every piece of running state starts afresh.
/// </summary>
public sealed class EngineState
{
    internal readonly ObjectRegistry objects = new();
    internal readonly Clock time = new();
    internal readonly SequenceState sequences = new();
    internal readonly DelayedCalls delayed = new();
    internal readonly TweenState tweens = new();
    internal readonly RandomSource random = new();
    internal readonly PhysicsWorld physics = new();
    internal readonly DeviceState deviceState = new();
    internal readonly InputState input = new();
    internal readonly UIState ui = new();
    internal readonly AudioState audio = new();
    internal readonly DrawState drawing = new();
    internal readonly AnimationPlayers animation = new();
    internal readonly SceneState scenes = new();
    internal readonly AssetCache assets = new();
    internal readonly StoreState store = new();
    /// <summary>The log lines kept for reports and tests.</summary>
    internal readonly List<LogLine> log = new();
    internal readonly LogOutputs logOutputs = new();
    internal DeviceServices device = new();
    /// <summary>Set when the game asked to quit.</summary>
    internal bool quitRequested;

    private object?[] locals = new object?[LocalSlotCount];

    internal EngineState() { }

    private static int localSlots;
    private static int LocalSlotCount => Volatile.Read(ref localSlots);

    internal static int NewLocalSlot() => Interlocked.Increment(ref localSlots) - 1;

    internal object? GetLocal(int slot) => slot < locals.Length ? locals[slot] : null;

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, LocalSlotCount));
        locals[slot] = value;
    }
}
