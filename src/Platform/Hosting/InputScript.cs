using System.Globalization;

namespace GirderHero.Platform.Hosting;

/// <summary>
/// An input script: one action a line, frames counted from the start of the run (the first frame is 1, as
/// <see cref="Time.frameCount"/> counts; 0 also means the first frame), "#" starts a comment:
/// <code>
/// F press CONTROL | F release CONTROL      on-screen control (Left, Right, Up, Down, Jump)
/// F key KEY                                a key goes down this frame and up the next (Escape)
/// F tap X Y | F tap @PATH                  a finger down this frame, up the next, at screen pixels or an object's centre
/// F touch ID down|move|up X Y              finger ID (0–99) by hand
/// F report FILE | F screenshot FILE        state report ("-": standard output) or picture after frame F
/// F quit                                   the run ends after frame F
/// </code>
/// Screen positions are pixels with (0, 0) at the bottom-left.
/// </summary>
public sealed class InputScript
{
    public const int MaxTouchId = 99;

    public IReadOnlyList<ScriptLine> Lines { get; }
    public string FileName { get; }

    private InputScript(string fileName, List<ScriptLine> lines)
    {
        FileName = fileName;
        lines.Sort((a, b) => a.frame != b.frame ? a.frame.CompareTo(b.frame) : a.lineNumber.CompareTo(b.lineNumber));
        Lines = lines;
    }

    public static InputScript Load(string path)
    {
        string text;
        try { text = BoundedFile.ReadText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new HostException($"cannot read the input script {path}: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Reads a script; a bad line throws a <see cref="HostException"/> naming file, line and problem.</summary>
    public static InputScript Parse(string text, string fileName = "input")
    {
        var lines = new List<ScriptLine>();
        var reader = new StringReader(text);
        int number = 0;
        for (string? raw; (raw = reader.ReadLine()) != null;)
        {
            number++;
            string line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            try { lines.Add(ParseLine(line, number)); }
            catch (FormatException e) { throw new HostException($"{fileName}:{number}: {e.Message}"); }
        }
        return new InputScript(fileName, lines);
    }

    private static ScriptLine ParseLine(string line, int number)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            throw new FormatException($"\"{words[0]}\" is not a frame number (a whole number from 0)");
        if (words.Length < 2) throw new FormatException("an action is missing after the frame number");
        string verb = words[1];
        string Rest() => line[(line.IndexOf(verb, words[0].Length, StringComparison.Ordinal) + verb.Length)..].Trim();
        void Count(int n, string usage)
        {
            if (words.Length != n + 2) throw new FormatException($"{verb} takes {usage}");
        }

        switch (verb)
        {
            case "press":
            case "release":
                Count(1, "one control name (Left, Right, Up, Down, Jump)");
                return new ScriptLine(frame, verb == "press" ? ScriptAction.Press : ScriptAction.Release, number) { text = CanonicalControl(words[2]) };
            case "key":
                Count(1, "one key name (Escape)");
                // names only: Enum.TryParse would also take "1" as the key numbered 1
                if (!IsName(words[2]) || !Enum.TryParse(words[2], ignoreCase: true, out KeyCode key) || key == KeyCode.None || !Enum.IsDefined(key))
                    throw new FormatException($"unknown key \"{words[2]}\" (known: {string.Join(", ", Enum.GetNames<KeyCode>().Skip(1))})");
                return new ScriptLine(frame, ScriptAction.Key, number) { key = key };
            case "tap":
                if (words.Length >= 3 && words[2].StartsWith('@'))
                {
                    string path = Rest()[1..].Trim();
                    if (path.Length == 0) throw new FormatException("tap @ needs an object path after the @");
                    return new ScriptLine(frame, ScriptAction.TapObject, number) { text = path };
                }
                Count(2, "X Y in screen pixels, or @PATH");
                return new ScriptLine(frame, ScriptAction.Tap, number) { position = new Vector2(Coord(words[2]), Coord(words[3])) };
            case "touch":
                Count(4, "ID down|move|up X Y");
                if (!int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id > MaxTouchId)
                    throw new FormatException($"\"{words[2]}\" is not a finger id (0 to {MaxTouchId})");
                TouchPhase phase = words[3] switch
                {
                    "down" => TouchPhase.Began,
                    "move" => TouchPhase.Moved,
                    "up" => TouchPhase.Ended,
                    _ => throw new FormatException($"\"{words[3]}\" is not down, move or up"),
                };
                return new ScriptLine(frame, ScriptAction.Touch, number) { touchId = id, phase = phase, position = new Vector2(Coord(words[4]), Coord(words[5])) };
            case "report":
            case "screenshot":
            {
                string file = Rest();
                if (file.Length == 0) throw new FormatException($"{verb} needs a file name");
                return new ScriptLine(frame, verb == "report" ? ScriptAction.Report : ScriptAction.Screenshot, number) { text = file };
            }
            case "quit":
                Count(0, "nothing after it");
                return new ScriptLine(frame, ScriptAction.Quit, number);
            default:
                throw new FormatException($"unknown action \"{verb}\" (expected press, release, key, tap, touch, report, screenshot or quit)");
        }
    }

    private static readonly string[] Controls = { "Left", "Right", "Up", "Down", "Jump" };

    /// <summary>The five control names in their usual spelling; any other name is kept as written.</summary>
    private static string CanonicalControl(string name)
    {
        foreach (var c in Controls) if (string.Equals(c, name, StringComparison.OrdinalIgnoreCase)) return c;
        return name;
    }

    /// <summary>The finger an on-screen control's press holds: 100 + its place among the five, others from 110.</summary>
    internal static int FingerOfControl(string name, Dictionary<string, int> others)
    {
        int i = Array.IndexOf(Controls, name);
        if (i >= 0) return 100 + i;
        if (!others.TryGetValue(name, out int id)) others[name] = id = 110 + others.Count;
        return id;
    }

    private static bool IsName(string s) => s.Length > 0 && char.IsLetter(s[0]);

    private static float Coord(string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new FormatException($"\"{s}\" is not a number of screen pixels");
        return v;
    }

    internal static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
}
