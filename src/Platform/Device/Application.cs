using System.Reflection;
using System.Runtime.InteropServices;

namespace GirderHero.Platform;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }
public enum DeviceType { Unknown, Handheld, Console, Desktop }

/// <summary>
/// The running program: its frame-rate wish, quitting, opening addresses, what it is and where it runs.
/// Addresses are opened only for http, https and mailto, and only by the host's <see cref="opener"/>
/// (never through a shell); any other address is refused with a warning in the log.
/// </summary>
public static class Application
{
    private static readonly string[] openable = { "http", "https", "mailto" };

    /// <summary>Frames a second the game asks for; −1 for the platform's default.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Opens an address in the system's browser or mail program; false when it was refused or failed.</summary>
    public static Func<string, bool> opener;
    /// <summary>Offers a text to the system's sharing (subject, text, chooser title); false when there is none.</summary>
    public static Func<string, string, string, bool> sharer;

    public static RuntimePlatform platform { get; set; } =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static bool isPlaying => true;
    public static string productName { get; set; } = "Girder Hero";
    public static string companyName { get; set; } = "Girder Hero Team";
    public static string identifier { get; set; } = "local.girderhero";
    public static string version { get; set; } = ReadVersion();
    /// <summary>Where the game keeps its files (the host sets the data folder).</summary>
    public static string persistentDataPath { get; set; } = "";
    public static bool isFocused { get; set; } = true;
    public static bool runInBackground { get; set; } = true;

    /// <summary>The last address handed to the opener, for reports and tests.</summary>
    public static string lastOpenedURL { get; private set; }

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
    public static bool IsOpenable(string url, out string reason)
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
        lastOpenedURL = url;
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
        if (sharer == null) return false;
        try { return sharer(subject ?? "", text ?? "", chooserTitle ?? ""); }
        catch (Exception e) { Debug.LogWarning($"Sharing failed: {e.Message}"); return false; }
    }

    internal static void Reset()
    {
        targetFrameRate = -1;
        lastOpenedURL = null;
        isFocused = true;
    }
}

/// <summary>What the machine is, as the host describes it.</summary>
public static class SystemInfo
{
    public static string deviceModel { get; set; } = "Headless";
    public static string deviceName { get; set; } = Environment.MachineName;
    public static string operatingSystem { get; set; } = $"{RuntimeInformation.OSDescription.Trim()} ({RuntimeInformation.OSArchitecture})";
    public static DeviceType deviceType { get; set; } = DeviceType.Desktop;
    public static string graphicsDeviceName { get; set; } = "None";
    /// <summary>Whether full-screen effects can be drawn: true, headless too, so runs behave the same.</summary>
    public static bool supportsImageEffects { get; set; } = true;
    public static bool supportsVibration => Handheld.vibrator != null;
    public static int systemMemorySize { get; set; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
}

/// <summary>The vibrator: a host that has one sets <see cref="vibrator"/>; the engine counts what was asked.</summary>
public static class Handheld
{
    /// <summary>Vibrates for the given milliseconds (the host's device, if any).</summary>
    public static Action<long> vibrator;
    public static int vibrationCount { get; private set; }
    public static long lastVibrationMilliseconds { get; private set; }

    public static void Vibrate() => Vibrate(400);

    public static void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0) return;
        vibrationCount++;
        lastVibrationMilliseconds = milliseconds;
        try { vibrator?.Invoke(milliseconds); }
        catch (Exception e) { Debug.LogWarning($"Vibration failed: {e.Message}"); vibrator = null; }
    }

    internal static void Reset() { vibrationCount = 0; lastVibrationMilliseconds = 0; }
}
