namespace GirderHero.Platform.Hosting;

/// <summary>
/// Where things are on the screen, for the input script's "press CONTROL" and "tap @PATH" and for the window
/// host's keyboard bindings. Each engine starts with the on-screen control bindings' answers
/// (<see cref="ControlBinding.ScreenCentreOf"/>, <see cref="ControlBinding.ScreenCentre"/>); a test may set its
/// own for the current engine. When none is set (or it answers null) the action is skipped with a warning.
/// Positions are screen pixels with (0, 0) at the bottom-left, as touches are.
/// </summary>
public static class ScreenLocator
{
    /// <summary>The screen centre of the on-screen control with this name ("Left", "Jump"…), or null when none is shown.</summary>
    public static Func<string, Vector2?> control
    {
        get => Engine.State.input.locateControl;
        set => Engine.State.input.locateControl = value;
    }

    /// <summary>The screen centre of an object (its UI rectangle or its renderer's bounds seen by the camera), or null.</summary>
    public static Func<GameObject, Vector2?> objectCentre
    {
        get => Engine.State.input.locateObject;
        set => Engine.State.input.locateObject = value;
    }

    public static Vector2? Control(string name) => control?.Invoke(name);
    public static Vector2? ObjectCentre(GameObject? go) => go == null ? null : objectCentre?.Invoke(go);
}
