using GirderHero.Platform.Hosting;

namespace GirderHero.Platform;

/// <summary>
/// Marks an on-screen button as the one a control stands for ("Left", "Right", "Up", "Down", "Jump"). The
/// desktop's keys and gamepad buttons and the input script's "press CONTROL" hold a touch of their own on the
/// screen centre of the active button bound to that control, so the game itself only ever sees touches.
/// <see cref="keys"/> and <see cref="gamepadButtons"/> name what presses it on a desktop (as the desktop's
/// device layer spells them); empty lists mean the control's standard keys. For the five play controls the
/// player's choice (<see cref="PlayerBindings"/>) comes first and takes the place of the standard key it replaced;
/// the other listed keys (A, D, W, S, Z, K) keep working beside it unless the player gave one to another control.
/// </summary>
public class ControlBinding : Behaviour
{
    /// <summary>The control's name, as the input script writes it.</summary>
    public string control = "";
    public List<string> keys = new();
    public List<string> gamepadButtons = new();

    private static readonly Dictionary<string, string[]> standardKeys = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Left"] = new[] { "Left", "A" },
        ["Right"] = new[] { "Right", "D" },
        ["Up"] = new[] { "Up", "W" },
        ["Down"] = new[] { "Down", "S" },
        ["Jump"] = new[] { "Space", "Z", "K" },
    };

    private static readonly Dictionary<string, string[]> standardButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Left"] = new[] { "LeftFaceLeft" },
        ["Right"] = new[] { "LeftFaceRight" },
        ["Up"] = new[] { "LeftFaceUp" },
        ["Down"] = new[] { "LeftFaceDown" },
        ["Jump"] = new[] { "RightFaceDown" },
    };

    protected override void OnEnable()
    {
        var live = Engine.State.input.bindings;
        if (!live.Contains(this)) live.Add(this);
    }

    protected override void OnDisable() => Engine.State.input.bindings.Remove(this);

    protected override void OnDestroy() => Engine.State.input.bindings.Remove(this);

    [NonSerialized] private readonly List<string> boundKeys = new(4), boundButtons = new(2);
    [NonSerialized] private int boundVersion = -1;

    /// <summary>The keys that press this control: the player's choice first, then the authored ones (else the standard keys).</summary>
    public IReadOnlyList<string> EffectiveKeys()
    {
        if (!IsPlayControl(control)) return keys is { Count: > 0 } ? keys : StandardKeys(control);
        Rebuild();
        return boundKeys;
    }

    public IReadOnlyList<string> EffectiveGamepadButtons()
    {
        if (!IsPlayControl(control)) return gamepadButtons is { Count: > 0 } ? gamepadButtons : StandardGamepadButtons(control);
        Rebuild();
        return boundButtons;
    }

    /// <summary>Made again only when a binding changed, so reading the keys every frame allocates nothing.</summary>
    private void Rebuild()
    {
        PlayerBindings.Load();
        if (boundVersion == PlayerBindings.Version) return;
        boundVersion = PlayerBindings.Version;
        Merge(boundKeys, PlayerBindings.KeyOf(control), PlayerBindings.DefaultKey(control), keys is { Count: > 0 } ? keys : StandardKeys(control), false);
        Merge(boundButtons, PlayerBindings.ButtonOf(control), PlayerBindings.DefaultButton(control),
            gamepadButtons is { Count: > 0 } ? gamepadButtons : StandardGamepadButtons(control), true);
    }

    /// <summary>
    /// The player's choice, then the listed ones except the standard one it replaced and any another control holds.
    /// A list authored without the standard key keeps it out while the player has not chosen another.
    /// </summary>
    private static void Merge(List<string> into, string? chosen, string? standard, IReadOnlyList<string> listed, bool pad)
    {
        into.Clear();
        bool listsStandard = false;
        for (int i = 0; i < listed.Count; i++) listsStandard |= string.Equals(listed[i], standard, StringComparison.OrdinalIgnoreCase);
        if (chosen != null && (listsStandard || !string.Equals(chosen, standard, StringComparison.OrdinalIgnoreCase))) into.Add(chosen);
        for (int i = 0; i < listed.Count; i++)
        {
            string k = listed[i];
            if (string.Equals(k, standard, StringComparison.OrdinalIgnoreCase) || PlayerBindings.IsBound(k, pad)) continue;
            into.Add(k);
        }
    }

    /// <summary>Whether the name is one of the five play controls (Left, Right, Up, Down, Jump), not a screen's own button.</summary>
    public static bool IsPlayControl(string control) => standardKeys.ContainsKey(control ?? "");

    /// <summary>The standard keys of a control name (what presses it when no binding lists any).</summary>
    public static IReadOnlyList<string> StandardKeys(string control) => standardKeys.TryGetValue(control ?? "", out var k) ? k : Array.Empty<string>();

    /// <summary>The standard gamepad buttons of a control name (what presses it when no binding lists any).</summary>
    public static IReadOnlyList<string> StandardGamepadButtons(string control) =>
        standardButtons.TryGetValue(control ?? "", out var b) ? b : Array.Empty<string>();

    /// <summary>The first active binding of a control name (case ignored), or null.</summary>
    public static ControlBinding? Find(string controlName)
    {
        var live = Engine.State.input.bindings;
        for (int i = 0; i < live.Count; i++)
        {
            var b = live[i];
            if (b == null || !b.isActiveAndEnabled) continue;
            if (string.Equals(b.control, controlName, StringComparison.OrdinalIgnoreCase)) return b;
        }
        return null;
    }

    /// <summary>The active bindings (a desktop reads their keys).</summary>
    public static IReadOnlyList<ControlBinding> All => Engine.State.input.bindings;

    /// <summary>The screen centre of the first active button bound to the control, or null when none is shown.</summary>
    public static Vector2? ScreenCentreOf(string controlName)
    {
        var b = Find(controlName);
        return b == null ? null : ScreenCentre(b.gameObject);
    }

    /// <summary>
    /// Where an object is on the screen, in pixels: the centre of its UI rectangle, else of its collider, else of
    /// its renderer, else its position, as the main camera shows it. Null for an inactive object, one off the
    /// screen, or a world object without a camera.
    /// </summary>
    public static Vector2? ScreenCentre(GameObject? go)
    {
        if (go == null || !go.activeInHierarchy) return null;
        Vector2 at;
        if (go.transform is RectTransform rt)
        {
            if (rt.ScreenCentre() is not Vector2 r) return null;
            at = r;
        }
        else
        {
            var cam = Camera.main;
            if (cam == null) return null;
            Vector3 world;
            var collider = go.GetComponent<Collider2D>();
            var renderer = go.GetComponent<Renderer>();
            if (collider != null && collider.enabled) world = collider.bounds.center;
            else if (renderer != null && renderer.enabled) world = renderer.bounds.center;
            else world = go.transform.position;
            var s = cam.WorldToScreenPoint(world);
            at = new Vector2(s.x, s.y);
        }
        if (at.x < 0 || at.y < 0 || at.x > Screen.width || at.y > Screen.height) return null;
        return at;
    }
}
