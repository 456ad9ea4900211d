using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using GirderHero.Platform;
using Debug = GirderHero.Platform.Debug;

namespace GirderHero.Desktop;

/// <summary>
/// The operating system's services: opening an address with the desktop's own opener (never through a
/// shell), the clipboard, and what the machine is.
/// </summary>
public static class DesktopOs
{
    private static readonly string[] allowedSchemes = { "http", "https", "mailto" };

    /// <summary>Accepts only absolute http, https and mailto addresses.</summary>
    public static bool IsOpenableAddress(string address, [NotNullWhen(false)] out string? reason)
    {
        reason = null;
        if (string.IsNullOrWhiteSpace(address)) { reason = "the address is empty"; return false; }
        if (address.Length > 8192) { reason = "the address is too long"; return false; }
        foreach (char ch in address)
            if (char.IsControl(ch)) { reason = "the address holds a control character"; return false; }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) { reason = "it is not an absolute address"; return false; }
        if (Array.IndexOf(allowedSchemes, uri.Scheme.ToLowerInvariant()) < 0) { reason = $"the scheme \"{uri.Scheme}\" is not opened"; return false; }
        // an address must not pass for an option of the opener
        if (address.StartsWith('-')) { reason = "the address starts with '-'"; return false; }
        return true;
    }

    /// <summary>The program that opens addresses on this system, given the address as its one argument.</summary>
    public static ProcessStartInfo OpenerFor(string address)
    {
        string program =
            OperatingSystem.IsWindows() ? "explorer.exe" :
            OperatingSystem.IsMacOS() ? "open" :
            "xdg-open";
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(address);
        return psi;
    }

    /// <summary>Hands the address to the desktop's opener; false (and a warning line) when it cannot.</summary>
    public static bool OpenUrl(string address)
    {
        if (!IsOpenableAddress(address, out var reason))
        {
            Debug.LogWarning($"Not opening \"{address}\": {reason}");
            return false;
        }
        try
        {
            using var p = Process.Start(OpenerFor(address));
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogWarning($"Could not open \"{address}\": {e.Message}");
            return false;
        }
    }

    /// <summary>The machine's model as the firmware names it, else a plain description of the kind of machine.</summary>
    public static string DeviceModel()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                string? product = ReadFirstLine("/sys/class/dmi/id/product_name");
                string? vendor = ReadFirstLine("/sys/class/dmi/id/sys_vendor");
                if (!string.IsNullOrEmpty(product))
                    return string.IsNullOrEmpty(vendor) || product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase) ? product : vendor + " " + product;
            }
            else if (OperatingSystem.IsWindows())
            {
                using var key = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(@"HARDWARE\DESCRIPTION\System\BIOS");
                if (key?.GetValue("SystemProductName") is string product && product.Trim().Length > 0)
                    return key.GetValue("SystemManufacturer") is string vendor && vendor.Trim().Length > 0 ? vendor.Trim() + " " + product.Trim() : product.Trim();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException) { }
        string os = OperatingSystem.IsMacOS() ? "Mac" : OperatingSystem.IsWindows() ? "Windows PC" : "PC";
        return $"{os} ({RuntimeInformation.OSArchitecture})";
    }

    /// <summary>The operating system and its version, e.g. "Linux 6.1.0 #1 SMP Debian (X64)".</summary>
    public static string SystemDescription() => $"{RuntimeInformation.OSDescription.Trim()} ({RuntimeInformation.OSArchitecture})";

    private static string? ReadFirstLine(string path)
    {
        if (!File.Exists(path)) return null;
        using var r = new StreamReader(path);
        string? line = r.ReadLine()?.Trim();
        // firmware placeholders say nothing about the machine
        if (string.IsNullOrEmpty(line) || line.Contains("To Be Filled", StringComparison.OrdinalIgnoreCase) ||
            line.Equals("System Product Name", StringComparison.OrdinalIgnoreCase) || line.Equals("Default string", StringComparison.OrdinalIgnoreCase))
            return null;
        return line;
    }
}
