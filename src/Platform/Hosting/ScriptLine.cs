namespace GirderHero.Platform.Hosting;

public enum ScriptAction { Press, Release, Key, Tap, TapObject, Touch, Report, Screenshot, Quit }

/// <summary>One line of an input script: at frame <see cref="frame"/>, do <see cref="action"/>.</summary>
public sealed record ScriptLine(int frame, ScriptAction action, int lineNumber)
{
    /// <summary>Control name (press, release), object path (tap @PATH) or file (report, screenshot); empty for the others.</summary>
    public string text { get; init; } = "";
    public KeyCode key { get; init; }
    public int touchId { get; init; }
    public TouchPhase phase { get; init; }
    public Vector2 position { get; init; }
}
