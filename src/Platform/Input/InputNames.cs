namespace GirderHero.Platform;

/// <summary>
/// The keys and gamepad buttons a player may bind to a control: each with the desktop's name for it (raylib's
/// spelling, as control bindings write them), the number it is stored under (GLFW's key code, raylib's button
/// number) and a short caption for the screen. Escape and the gamepad's Start are missing on purpose: they are
/// always the back key and cancel a rebinding. So are F3, F11 and F12 (the window's own keys), Alt and the
/// system keys.
/// </summary>
public static class InputNames
{
    public readonly record struct Entry(string name, int code, string caption);

    private static readonly Entry[] keys = BuildKeys();

    private static readonly Entry[] buttons =
    {
        new("LeftFaceUp", 1, "D-UP"), new("LeftFaceRight", 2, "D-RIGHT"), new("LeftFaceDown", 3, "D-DOWN"), new("LeftFaceLeft", 4, "D-LEFT"),
        new("RightFaceUp", 5, "Y"), new("RightFaceRight", 6, "B"), new("RightFaceDown", 7, "A"), new("RightFaceLeft", 8, "X"),
        new("LeftTrigger1", 9, "LB"), new("LeftTrigger2", 10, "LT"), new("RightTrigger1", 11, "RB"), new("RightTrigger2", 12, "RT"),
        new("MiddleLeft", 13, "SELECT"), new("LeftThumb", 16, "L3"), new("RightThumb", 17, "R3"),
    };

    private static Entry[] BuildKeys()
    {
        var list = new List<Entry>
        {
            new("Space", 32, "SPACE"), new("Apostrophe", 39, "'"), new("Comma", 44, ","), new("Minus", 45, "-"), new("Period", 46, "."),
            new("Slash", 47, "/"), new("Semicolon", 59, ";"), new("Equal", 61, "="), new("LeftBracket", 91, "["), new("Backslash", 92, "\\"),
            new("RightBracket", 93, "]"), new("Grave", 96, "`"),
            new("Enter", 257, "ENTER"), new("Tab", 258, "TAB"), new("Backspace", 259, "BKSP"), new("Insert", 260, "INS"), new("Delete", 261, "DEL"),
            new("Right", 262, "RIGHT"), new("Left", 263, "LEFT"), new("Down", 264, "DOWN"), new("Up", 265, "UP"),
            new("PageUp", 266, "PG UP"), new("PageDown", 267, "PG DN"), new("Home", 268, "HOME"), new("End", 269, "END"),
            new("KpDecimal", 330, "NUM ."), new("KpDivide", 331, "NUM /"), new("KpMultiply", 332, "NUM *"), new("KpSubtract", 333, "NUM -"),
            new("KpAdd", 334, "NUM +"), new("KpEnter", 335, "NUM ENT"),
            new("LeftShift", 340, "L SHIFT"), new("LeftControl", 341, "L CTRL"), new("RightShift", 344, "R SHIFT"), new("RightControl", 345, "R CTRL"),
        };
        string[] digits = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
        for (int d = 0; d < 10; d++)
        {
            list.Add(new(digits[d], 48 + d, d.ToString()));
            list.Add(new($"Kp{d}", 320 + d, $"NUM {d}"));
        }
        for (char c = 'A'; c <= 'Z'; c++) list.Add(new(c.ToString(), c, c.ToString()));
        foreach (int f in new[] { 1, 2, 4, 5, 6, 7, 8, 9, 10 }) list.Add(new($"F{f}", 289 + f, $"F{f}"));
        return list.ToArray();
    }

    /// <summary>Every key a control may be bound to.</summary>
    public static IReadOnlyList<Entry> Keys => keys;

    /// <summary>Every gamepad button a control may be bound to.</summary>
    public static IReadOnlyList<Entry> Buttons => buttons;

    public static bool TryKey(string name, out Entry entry) => TryFind(keys, e => string.Equals(e.name, name, StringComparison.OrdinalIgnoreCase), out entry);
    public static bool TryKey(int code, out Entry entry) => TryFind(keys, e => e.code == code, out entry);
    public static bool TryButton(string name, out Entry entry) => TryFind(buttons, e => string.Equals(e.name, name, StringComparison.OrdinalIgnoreCase), out entry);
    public static bool TryButton(int code, out Entry entry) => TryFind(buttons, e => e.code == code, out entry);

    /// <summary>The caption of a key or button name ("SPACE", "A"); the name itself, upper case, when it is none of ours.</summary>
    public static string KeyCaption(string name) => TryKey(name, out var e) ? e.caption : (name ?? "").ToUpperInvariant();
    public static string ButtonCaption(string name) => TryButton(name, out var e) ? e.caption : (name ?? "").ToUpperInvariant();

    private static bool TryFind(Entry[] table, Func<Entry, bool> match, out Entry entry)
    {
        for (int i = 0; i < table.Length; i++)
            if (match(table[i])) { entry = table[i]; return true; }
        entry = default;
        return false;
    }
}
