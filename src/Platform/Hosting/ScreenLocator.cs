namespace GirderHero.Platform.Hosting;

/// <summary>
/// Where things are on the screen, for the input script's "press CONTROL" and "tap @PATH" and for the window
/// host's keyboard bindings. The layer that owns cameras, UI rectangles and the on-screen control bindings
/// fills these in; until it does (or when it answers null) the action is skipped with a warning.
/// Positions are screen pixels with (0, 0) at the bottom-left, as touches are.
/// </summary>
public static class ScreenLocator
{
    /// <summary>The screen centre of the on-screen control with this name ("Left", "Jump"…), or null when none is shown.</summary>
    public static Func<string, Vector2?> control;

    /// <summary>The screen centre of an object (its UI rectangle or its renderer's bounds seen by the camera), or null.</summary>
    public static Func<GameObject, Vector2?> objectCentre;

    public static Vector2? Control(string name) => control?.Invoke(name);
    public static Vector2? ObjectCentre(GameObject go) => go == null ? null : objectCentre?.Invoke(go);
}
