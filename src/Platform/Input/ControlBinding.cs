using System.Runtime.CompilerServices;
using GirderHero.Platform.Hosting;

namespace GirderHero.Platform;

/// <summary>
/// Marks an on-screen button as the one a control stands for ("Left", "Right", "Up", "Down", "Jump"). The
/// desktop's keys and gamepad buttons and the input script's "press CONTROL" hold a touch of their own on the
/// screen centre of the active button bound to that control, so the game itself only ever sees touches.
/// </summary>
public class ControlBinding : Behaviour
{
    /// <summary>The control's name, as the input script writes it.</summary>
    public string control = "";

    private static readonly List<ControlBinding> live = new(8);

    protected override void OnEnable()
    {
        if (!live.Contains(this)) live.Add(this);
    }

    protected override void OnDisable() => live.Remove(this);

    protected override void OnDestroy() => live.Remove(this);

#pragma warning disable CA2255 // the locator must answer before the first scene runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        ScreenLocator.control ??= ScreenCentreOf;
        ScreenLocator.objectCentre ??= ScreenCentre;
        Engine.Resetting += live.Clear;
    }

    /// <summary>The screen centre of the first active button bound to the control, or null when none is shown.</summary>
    public static Vector2? ScreenCentreOf(string controlName)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var b = live[i];
            if (b == null || !b.isActiveAndEnabled) continue;
            if (string.Equals(b.control, controlName, StringComparison.OrdinalIgnoreCase)) return ScreenCentre(b.gameObject);
        }
        return null;
    }

    /// <summary>
    /// Where an object is on the screen: the centre of its UI rectangle, else of its collider, else of its
    /// renderer, else its position, as the main camera shows it. Null without a camera for a world object.
    /// </summary>
    public static Vector2? ScreenCentre(GameObject go)
    {
        if (go == null) return null;
        if (go.transform is RectTransform rt) return rt.ScreenCentre();
        var cam = Camera.main;
        if (cam == null) return null;
        Vector3 world;
        var collider = go.GetComponent<Collider2D>();
        var renderer = go.GetComponent<Renderer>();
        if (collider != null) world = collider.bounds.center;
        else if (renderer != null) world = renderer.bounds.center;
        else world = go.transform.position;
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.x, s.y);
    }
}
