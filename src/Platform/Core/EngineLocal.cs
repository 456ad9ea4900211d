namespace GirderHero.Platform;

/// <summary>
/// A typed slot in the current engine for state outside the engine's own subsystems, such as a game's single
/// instances: <c>static readonly EngineLocal&lt;GameManager&gt; slot = new();</c> then <c>slot.Value</c>.
/// Each engine has its own value; <see cref="Engine.Reset"/> drops it with everything else.
/// </summary>
public sealed class EngineLocal<T>
{
    internal readonly int slot = EngineState.NewLocalSlot();

    /// <summary>This engine's value; the type's default until one is set.</summary>
    public T? Value
    {
        get => Engine.State.GetLocal(slot) is T v ? v : default;
        set => Engine.State.SetLocal(slot, value);
    }
}
