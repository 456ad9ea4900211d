namespace GirderHero.Platform;

/// <summary>
/// The keys and gamepad buttons the player chose for the five controls and the back key: one key and one button
/// each, stored in the preferences ("controls.Jump.key" holds a key code, "controls.Jump.pad" a button number;
/// see <see cref="InputNames"/>), read at the first use in a run and written at each change. A key or button is
/// never bound to two controls: binding one that another control holds swaps them. Escape and the gamepad's Start
/// are always the back key besides these and cannot be bound. A stored value that is no key or button of ours,
/// or one a second control also claims, is ignored with a log line and the control keeps its standard one.
/// While <see cref="Listening"/> names a control, the desktop offers the next key or button pressed to it.
/// </summary>
public static class PlayerBindings
{
    /// <summary>The controls a player can bind, in the order the controls panel lists them.</summary>
    public static readonly string[] Controls = { "Left", "Right", "Up", "Down", "Jump", "Back" };

    private static readonly string[] defaultKeys = { "Left", "Right", "Up", "Down", "Space", "Backspace" };
    private static readonly string[] defaultButtons = { "LeftFaceLeft", "LeftFaceRight", "LeftFaceUp", "LeftFaceDown", "RightFaceDown", "RightFaceRight" };

    // the choices are the current engine's (a new engine reads them from its store again)
    private static string[] keys => Engine.State.input.chosenKeys;
    private static string[] buttons => Engine.State.input.chosenButtons;
    private static bool loaded { get => Engine.State.input.choicesLoaded; set => Engine.State.input.choicesLoaded = value; }

    /// <summary>Grows at every change of a binding, so readers can keep what they made from them until it moves.</summary>
    public static int Version { get => Engine.State.input.choicesVersion; private set => Engine.State.input.choicesVersion = value; }

    /// <summary>The control waiting for its next key or button, or null.</summary>
    public static string? Listening { get => Engine.State.input.listening; private set => Engine.State.input.listening = value; }

    public static string StoreKey(string control, bool pad) => $"controls.{control}.{(pad ? "pad" : "key")}";

    /// <summary>The index of a control name (case ignored) in <see cref="Controls"/>, or -1.</summary>
    public static int IndexOf(string control)
    {
        for (int i = 0; i < Controls.Length; i++)
            if (string.Equals(Controls[i], control, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The key bound to a control (the desktop's name), or null for a name that is no bindable control.</summary>
    public static string? KeyOf(string control)
    {
        Load();
        int i = IndexOf(control);
        return i < 0 ? null : keys[i];
    }

    /// <summary>The gamepad button bound to a control, or null for a name that is no bindable control.</summary>
    public static string? ButtonOf(string control)
    {
        Load();
        int i = IndexOf(control);
        return i < 0 ? null : buttons[i];
    }

    public static string? DefaultKey(string control) => IndexOf(control) is int i and >= 0 ? defaultKeys[i] : null;
    public static string? DefaultButton(string control) => IndexOf(control) is int i and >= 0 ? defaultButtons[i] : null;

    /// <summary>Whether some control is bound to this key (or, with <paramref name="pad"/>, this button).</summary>
    public static bool IsBound(string name, bool pad)
    {
        Load();
        var table = pad ? buttons : keys;
        for (int i = 0; i < table.Length; i++)
            if (string.Equals(table[i], name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Binds a key (or, with <paramref name="pad"/>, a gamepad button) to a control and stores it. A control that
    /// held it takes this control's old one, and is returned in <paramref name="swappedWith"/>. False, changing
    /// nothing, for a name that cannot be bound (Escape, Start, the window's keys, an unknown name).
    /// </summary>
    public static bool Bind(string control, string name, bool pad, out string? swappedWith)
    {
        Load();
        swappedWith = null;
        int i = IndexOf(control);
        InputNames.Entry entry = default;
        if (i < 0 || !(pad ? InputNames.TryButton(name, out entry) : InputNames.TryKey(name, out entry))) return false;
        var table = pad ? buttons : keys;
        string old = table[i];
        for (int j = 0; j < table.Length; j++)
        {
            if (j == i || !string.Equals(table[j], entry.name, StringComparison.OrdinalIgnoreCase)) continue;
            table[j] = old;
            Store(j, pad);
            swappedWith = Controls[j];
        }
        table[i] = entry.name;
        Store(i, pad);
        Version++;
        return true;
    }

    /// <summary>Every control back to its standard key and button; the stored choices are removed.</summary>
    public static void ResetToDefaults()
    {
        Load();
        for (int i = 0; i < Controls.Length; i++)
        {
            keys[i] = defaultKeys[i];
            buttons[i] = defaultButtons[i];
            PlayerPrefs.DeleteKey(StoreKey(Controls[i], false));
            PlayerPrefs.DeleteKey(StoreKey(Controls[i], true));
        }
        Listening = null;
        Version++;
    }

    /// <summary>What a wait ended in: the control, the key or button it took, and the control that took its old one (or null).</summary>
    public readonly record struct Change(string control, string name, bool pad, string? swappedWith);

    /// <summary>The last binding a wait ended in (for the panel's message).</summary>
    public static Change LastBound { get => Engine.State.input.lastBound; private set => Engine.State.input.lastBound = value; }

    /// <summary>Waits for the next key or button pressed, for this control.</summary>
    public static void Listen(string control)
    {
        Listening = IndexOf(control) >= 0 ? Controls[IndexOf(control)] : null;
        Version++;
    }

    /// <summary>Stops waiting without binding anything.</summary>
    public static void CancelListening()
    {
        if (Listening == null) return;
        Listening = null;
        Version++;
    }

    /// <summary>
    /// A key (or button) the player just pressed while a control waits: it is bound to that control and the wait
    /// ends. A name that cannot be bound is refused and the wait goes on. True when it was taken.
    /// </summary>
    public static bool Offer(string name, bool pad)
    {
        if (Listening == null) return false;
        string control = Listening;
        if (!Bind(control, name, pad, out string? swapped)) return false;
        // the control just took the name, so it has one
        LastBound = new Change(control, (pad ? ButtonOf(control) : KeyOf(control))!, pad, swapped);
        Listening = null;
        Version++;
        return true;
    }

    private static void Store(int i, bool pad)
    {
        string name = pad ? buttons[i] : keys[i];
        bool found = pad ? InputNames.TryButton(name, out var e) : InputNames.TryKey(name, out e);
        if (found) PlayerPrefs.SetInt(StoreKey(Controls[i], pad), e.code);
    }

    /// <summary>Reads the stored choices once a run (again after an engine reset).</summary>
    public static void Load()
    {
        if (loaded) return;
        loaded = true;
        Array.Copy(defaultKeys, keys, keys.Length);
        Array.Copy(defaultButtons, buttons, buttons.Length);
        bool any = false;
        for (int i = 0; i < Controls.Length; i++)
        {
            any |= Read(i, false);
            any |= Read(i, true);
        }
        if (any) RefuseDuplicates(false);
        if (any) RefuseDuplicates(true);
        Version++;
    }

    private static bool Read(int i, bool pad)
    {
        string key = StoreKey(Controls[i], pad);
        if (!PlayerPrefs.HasKey(key)) return false;
        int code = PlayerPrefs.GetInt(key, int.MinValue);
        bool known = pad ? InputNames.TryButton(code, out var e) : InputNames.TryKey(code, out e);
        if (!known)
        {
            string value = code == int.MinValue ? "a value that is no whole number" : code.ToString();
            Debug.LogWarning($"The stored binding \"{key}\" holds {value}, which is no {(pad ? "gamepad button" : "key")} a control can take; {Controls[i]} keeps {(pad ? InputNames.ButtonCaption(defaultButtons[i]) : InputNames.KeyCaption(defaultKeys[i]))}");
            return false;
        }
        (pad ? buttons : keys)[i] = e.name;
        return true;
    }

    /// <summary>Stored values that give one key to two controls (edited by hand): all go back to the standard ones.</summary>
    private static void RefuseDuplicates(bool pad)
    {
        var table = pad ? buttons : keys;
        for (int i = 0; i < table.Length; i++)
            for (int j = i + 1; j < table.Length; j++)
            {
                if (!string.Equals(table[i], table[j], StringComparison.OrdinalIgnoreCase)) continue;
                Debug.LogWarning($"The stored bindings give {(pad ? "the gamepad button" : "the key")} {(pad ? InputNames.ButtonCaption(table[i]) : InputNames.KeyCaption(table[i]))} to both {Controls[i]} and {Controls[j]}; every control keeps its standard {(pad ? "button" : "key")}");
                Array.Copy(pad ? defaultButtons : defaultKeys, table, table.Length);
                return;
            }
    }
}
