namespace GirderHero.Platform;

/// <summary>
/// The engine's log: information, warning and error lines go to the console, to the log file the host
/// names, and to the current engine's list of kept lines that state reports include. The file, the held
/// console lines and the listeners are the current engine's too; only the console is the whole process's.
/// </summary>
public static class Debug
{
    private const int MaxKeptLines = 5000;
    /// <summary>Whether lines are echoed to the console (the hosts turn this off in tests).</summary>
    public static bool echoToConsole = true;

    public static IReadOnlyList<LogLine> Lines => Engine.State.log;

    /// <summary>Each new line of the current engine's log.</summary>
    public static event Action<LogLine> LineLogged
    {
        add => Engine.State.logOutputs.lineLogged += value;
        remove => Engine.State.logOutputs.lineLogged -= value;
    }

    public static void Log(object? message) => Write(LogLevel.Information, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, object? message)
    {
        var engine = Engine.State;
        var clock = engine.time;
        var line = new LogLine(clock.frameCount, (float)(clock.inFixedStep ? clock.fixedTimeD : clock.timeD), level, message?.ToString() ?? "Null");
        var lines = engine.log;
        if (lines.Count >= MaxKeptLines) lines.RemoveRange(0, MaxKeptLines / 10);
        lines.Add(line);
        string text = Format(line);
        var outputs = engine.logOutputs;
        if (echoToConsole)
        {
            if (outputs.holdEcho) outputs.heldEcho.Add(line);
            else Echo(level, text);
        }
        var file = outputs.file;
        try { file?.WriteLine(text); file?.Flush(); } catch (IOException) { outputs.file = null; }
        outputs.lineLogged?.Invoke(line);
    }

    private static void Echo(LogLevel level, string text)
    {
        if (level == LogLevel.Information) Console.Out.WriteLine(text); else Console.Error.WriteLine(text);
    }

    // console lines held back while a run starts: if it cannot start, its one-line reason says it all

    /// <summary>From now on console lines wait (they still reach the file and the list) until <see cref="ReleaseEcho"/>.</summary>
    public static void HoldEcho()
    {
        var outputs = Engine.State.logOutputs;
        outputs.holdEcho = true;
        outputs.heldEcho.Clear();
    }

    /// <summary>Prints the held console lines (or, when <paramref name="drop"/>, forgets them) and echoes again.</summary>
    public static void ReleaseEcho(bool drop = false)
    {
        var outputs = Engine.State.logOutputs;
        outputs.holdEcho = false;
        if (!drop) foreach (var l in outputs.heldEcho) Echo(l.level, Format(l));
        outputs.heldEcho.Clear();
    }

    public static string Format(LogLine l) =>
        $"[{l.frame,6}] {(l.level == LogLevel.Information ? "info " : l.level == LogLevel.Warning ? "warn " : "error")} {l.message}";

    /// <summary>Sends the current engine's log to a file as well (the data folder's log); null stops it.</summary>
    public static void SetLogFile(string? path)
    {
        var outputs = Engine.State.logOutputs;
        outputs.CloseFile();
        if (path == null) return;
        try
        {
            // a root ("/") has no folder above it; opening it as a file then fails, and that is reported below
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            outputs.file = new StreamWriter(path, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the log file {path}: {e.Message}");
        }
    }

    internal static void ClearLines() => Engine.State.log.Clear();
}
