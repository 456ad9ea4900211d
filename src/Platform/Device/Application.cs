using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.InteropServices;

namespace GirderHero.Platform;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>
/// The running program: its frame-rate wish, quitting, opening addresses, what it is and where it runs.
/// Addresses are opened only for http, https and mailto, and only by the host's <see cref="DeviceServices.OpenUrl"/>
/// (never through a shell); any other address is refused with a warning in the log.
/// </summary>
public static class Application
{
    private static readonly string[] openable = { "http", "https", "mailto" };

    internal static readonly RuntimePlatform HostPlatform =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    internal static readonly string BuildVersion = ReadVersion();

    /// <summary>Frames a second the game asks for; −1 for the platform's default.</summary>
    public static int targetFrameRate { get => Engine.State.deviceState.targetFrameRate; set => Engine.State.deviceState.targetFrameRate = value; }

    public static RuntimePlatform platform { get => Engine.State.deviceState.platform; set => Engine.State.deviceState.platform = value; }
    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static bool isPlaying => true;
    public static string productName { get => Engine.State.deviceState.productName; set => Engine.State.deviceState.productName = value; }
    public static string companyName { get => Engine.State.deviceState.companyName; set => Engine.State.deviceState.companyName = value; }
    public static string identifier { get => Engine.State.deviceState.identifier; set => Engine.State.deviceState.identifier = value; }
    public static string version { get => Engine.State.deviceState.version; set => Engine.State.deviceState.version = value; }
    /// <summary>Where the game keeps its files (the host sets the data folder).</summary>
    public static string persistentDataPath { get => Engine.State.deviceState.persistentDataPath; set => Engine.State.deviceState.persistentDataPath = value; }
    public static bool isFocused { get => Engine.State.deviceState.isFocused; set => Engine.State.deviceState.isFocused = value; }
    public static bool runInBackground { get => Engine.State.deviceState.runInBackground; set => Engine.State.deviceState.runInBackground = value; }

    /// <summary>The last address handed to the opener, for reports and tests.</summary>
    public static string? lastOpenedURL => Engine.State.deviceState.lastOpenedURL;

    private static string ReadVersion()
    {
        var asm = typeof(Application).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info)) { int plus = info.IndexOf('+'); return plus > 0 ? info[..plus] : info; }
        return asm.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    /// <summary>Asks the engine to stop after this frame.</summary>
    public static void Quit() => Engine.quitRequested = true;

    public static void Quit(int exitCode) => Quit();

    /// <summary>Whether an address may be opened: absolute, of an allowed scheme, no control characters.</summary>
    public static bool IsOpenable([NotNullWhen(true)] string? url, [NotNullWhen(false)] out string? reason)
    {
        reason = null;
        if (string.IsNullOrWhiteSpace(url)) { reason = "the address is empty"; return false; }
        foreach (char c in url) if (char.IsControl(c)) { reason = "the address holds a control character"; return false; }
        if (url.StartsWith('-')) { reason = "the address starts with '-'"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "it is not an absolute address"; return false; }
        if (Array.IndexOf(openable, uri.Scheme.ToLowerInvariant()) < 0) { reason = $"the scheme \"{uri.Scheme}\" is not one of http, https, mailto"; return false; }
        return true;
    }

    /// <summary>Opens an http, https or mailto address through the host; other addresses are refused with a warning.</summary>
    public static void OpenURL(string url)
    {
        if (!IsOpenable(url, out var reason))
        {
            Debug.LogWarning($"OpenURL refused \"{url}\": {reason}");
            return;
        }
        var engine = Engine.State;
        engine.deviceState.lastOpenedURL = url;
        var opener = engine.device.OpenUrl;
        if (opener == null) return; // headless: nothing to open
        try
        {
            if (!opener(url)) Debug.LogWarning($"OpenURL could not open \"{url}\"");
        }
        catch (Exception e) { Debug.LogWarning($"OpenURL could not open \"{url}\": {e.Message}"); }
    }

    /// <summary>Offers a text to the system's sharing; false when the host has none.</summary>
    public static bool ShareText(string subject, string text, string chooserTitle)
    {
        var sharer = Engine.State.device.Share;
        if (sharer == null) return false;
        try { return sharer(subject ?? "", text ?? "", chooserTitle ?? ""); }
        catch (Exception e) { Debug.LogWarning($"Sharing failed: {e.Message}"); return false; }
    }
}
