namespace GirderHero.Platform;

/// <summary>
/// Where one engine's log lines go besides its kept list: the log file its host named, the console lines held
/// back while its run starts, and whoever listens for new lines. A reset closes the old engine's file.
/// </summary>
internal sealed class LogOutputs
{
    internal TextWriter? file;
    internal bool holdEcho;
    internal readonly List<LogLine> heldEcho = new();
    internal Action<LogLine>? lineLogged;

    internal void CloseFile()
    {
        file?.Dispose();
        file = null;
    }
}
