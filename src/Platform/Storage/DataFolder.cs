namespace GirderHero.Platform;

/// <summary>
/// Where the stored state (the store file, the log) lives: the folder given on the command line, else
/// $XDG_DATA_HOME/girder-hero, else ~/.local/share/girder-hero on Linux and the like; on Windows and macOS
/// the platform's local application data folder.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "girder-hero";

    /// <summary>The folder to use, as a full path (not created here); null or blank finds the usual one.</summary>
    public static string Resolve(string? explicitFolder)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.DoNotVerify), AppFolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
