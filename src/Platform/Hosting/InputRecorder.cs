using System.Text;

namespace GirderHero.Platform.Hosting;

/// <summary>
/// Writes the input a session received as an input script (the format <see cref="InputScript"/> reads), so the
/// session can be played again headless. Hosts call it as they feed input; frames are <see cref="Time.frameCount"/>.
/// </summary>
public sealed class InputRecorder
{
    private readonly StringBuilder text = new();
    public bool Enabled { get; }

    public InputRecorder(bool enabled) => Enabled = enabled;

    public void Press(string control) => Add($"press {control}");
    public void Release(string control) => Add($"release {control}");
    public void Key(KeyCode key) => Add($"key {key}");
    public void Tap(Vector2 p) => Add($"tap {InputScript.Number(p.x)} {InputScript.Number(p.y)}");
    public void TapObject(string path) => Add($"tap @{path}");

    public void Touch(int id, TouchPhase phase, Vector2 p)
    {
        string word = phase switch { TouchPhase.Began => "down", TouchPhase.Ended or TouchPhase.Canceled => "up", _ => "move" };
        Add($"touch {id} {word} {InputScript.Number(p.x)} {InputScript.Number(p.y)}");
    }

    private void Add(string action)
    {
        if (!Enabled) return;
        text.Append(Time.frameCount).Append(' ').Append(action).Append('\n');
    }

    /// <summary>The script so far, ending with a quit at the last frame so a replay stops where the session did.</summary>
    public string ToScript(string header, int lastFrame)
    {
        var sb = new StringBuilder();
        if (!string.IsNullOrEmpty(header)) foreach (var l in header.Split('\n')) sb.Append("# ").Append(l).Append('\n');
        sb.Append(text);
        sb.Append(lastFrame).Append(" quit\n");
        return sb.ToString();
    }
}
