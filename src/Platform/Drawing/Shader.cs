namespace GirderHero.Platform;

/// <summary>
/// A shader by name. The engine knows the names a backend can draw: the sprite and UI defaults and the
/// full-screen effects; a backend that cannot build one marks it unsupported.
/// </summary>
public sealed class Shader
{
    // the names are the same for every engine; whether the backend built one is the engine's (DrawState)
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Shader> known = new();

    public string name { get; }
    /// <summary>False once the current engine's backend failed to build it.</summary>
    public bool isSupported => !Engine.State.drawing.unsupportedShaders.Contains(this);

    private Shader(string name) { this.name = name; }

    /// <summary>The mask wipe drawn over the frame at scene starts.</summary>
    public const string ScreenTransition = "Hidden/ScreenTransitionImageEffect";

    static Shader()
    {
        foreach (var n in new[] { "Sprites/Default", "UI/Default", ScreenTransition }) known[n] = new Shader(n);
    }

    /// <summary>The shader of that name, or null when no backend draws such a shader.</summary>
    public static Shader? Find(string? name) => name != null && known.TryGetValue(name, out var s) ? s : null;

    /// <summary>Declares a shader a backend can draw (or, with false, one it failed to build).</summary>
    public static Shader Register(string name, bool supported = true)
    {
        var s = known.GetOrAdd(name, static n => new Shader(n));
        var unsupported = Engine.State.drawing.unsupportedShaders;
        if (supported) unsupported.Remove(s); else unsupported.Add(s);
        return s;
    }

    public override string ToString() => name;
}
