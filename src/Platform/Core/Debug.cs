namespace GirderHero.Platform;

public enum LogLevel { Information, Warning, Error }

public readonly record struct LogLine(int frame, float time, LogLevel level, string message);

/// <summary>
/// The engine's log: information, warning and error lines go to the console, to the log file the host
/// names, and to the current engine's list of kept lines that state reports include.
/// </summary>
public static class Debug
{
    private const int MaxKeptLines = 5000;
    private static TextWriter file;
    /// <summary>Whether lines are echoed to the console (the hosts turn this off in tests).</summary>
    public static bool echoToConsole = true;

    // console lines held back while a run starts: if it cannot start, its one-line reason says it all
    private static readonly List<LogLine> heldEcho = new();
    private static bool holdEcho;

    public static IReadOnlyList<LogLine> Lines => Engine.State.log;
    public static event Action<LogLine> LineLogged;

    public static void Log(object message) => Write(LogLevel.Information, message);
    public static void LogWarning(object message) => Write(LogLevel.Warning, message);
    public static void LogError(object message) => Write(LogLevel.Error, message);
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, object message)
    {
        var engine = Engine.State;
        var clock = engine.time;
        var line = new LogLine(clock.frameCount, (float)(clock.inFixedStep ? clock.fixedTimeD : clock.timeD), level, message?.ToString() ?? "Null");
        var lines = engine.log;
        if (lines.Count >= MaxKeptLines) lines.RemoveRange(0, MaxKeptLines / 10);
        lines.Add(line);
        string text = Format(line);
        if (echoToConsole)
        {
            if (holdEcho) heldEcho.Add(line);
            else Echo(level, text);
        }
        try { file?.WriteLine(text); file?.Flush(); } catch (IOException) { file = null; }
        LineLogged?.Invoke(line);
    }

    private static void Echo(LogLevel level, string text)
    {
        if (level == LogLevel.Information) Console.Out.WriteLine(text); else Console.Error.WriteLine(text);
    }

    /// <summary>From now on console lines wait (they still reach the file and the list) until <see cref="ReleaseEcho"/>.</summary>
    public static void HoldEcho()
    {
        holdEcho = true;
        heldEcho.Clear();
    }

    /// <summary>Prints the held console lines (or, when <paramref name="drop"/>, forgets them) and echoes again.</summary>
    public static void ReleaseEcho(bool drop = false)
    {
        holdEcho = false;
        if (!drop) foreach (var l in heldEcho) Echo(l.level, Format(l));
        heldEcho.Clear();
    }

    public static string Format(LogLine l) =>
        $"[{l.frame,6}] {(l.level == LogLevel.Information ? "info " : l.level == LogLevel.Warning ? "warn " : "error")} {l.message}";

    /// <summary>Sends the log to a file as well (the data folder's log); null stops it.</summary>
    public static void SetLogFile(string path)
    {
        file?.Dispose();
        file = null;
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)));
            file = new StreamWriter(path, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the log file {path}: {e.Message}");
        }
    }

    internal static void ClearLines() => Engine.State.log.Clear();
}
