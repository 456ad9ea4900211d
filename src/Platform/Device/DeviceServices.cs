using System.Runtime.InteropServices;

namespace GirderHero.Platform;

/// <summary>
/// What the host lends the engine of the machine it runs on: opening addresses, sharing, vibration, the sound
/// device, its input and drawing stages, and what the machine is. Each engine starts with headless services
/// (<see cref="Engine.Device"/>): nothing opens, nothing is shared, nothing vibrates, no sound is heard, and
/// the machine is described as "Headless". A host fills in what it has after the engine's reset, before the
/// first frame; a reset makes a new engine with headless services again.
/// </summary>
public sealed class DeviceServices
{
    /// <summary>Opens an http, https or mailto address in the system's browser or mail program; false when it failed. Headless: none, the address is only remembered.</summary>
    public Func<string, bool>? OpenUrl { get; set; }
    /// <summary>Offers a text to the system's sharing (subject, text, chooser title); false when it failed. Headless: none, sharing answers false.</summary>
    public Func<string, string, string, bool>? Share { get; set; }
    /// <summary>Vibrates for the given milliseconds. Headless: none (and <see cref="SystemInfo.supportsVibration"/> is false).</summary>
    public Action<long>? Vibrate { get; set; }
    /// <summary>The sound device's voices. Headless: none, the game runs silent.</summary>
    public IAudioBackend? Audio { get; set; }
    /// <summary>Feeds the frame's device or scripted input, in the input stage before the touch phases. Headless: none.</summary>
    public Action? PollInput { get; set; }
    /// <summary>Draws the frame's draw list, in the drawing stage. Headless: none, nothing is drawn.</summary>
    public Action? Render { get; set; }

    public string DeviceModel { get; set; } = "Headless";
    public string DeviceName { get; set; } = Environment.MachineName;
    public string OperatingSystem { get; set; } = SystemDescription;
    public DeviceType DeviceType { get; set; } = DeviceType.Desktop;
    public string GraphicsDeviceName { get; set; } = "None";
    /// <summary>Whether full-screen effects can be drawn: true, headless too, so runs behave the same.</summary>
    public bool SupportsImageEffects { get; set; } = true;
    public int SystemMemorySize { get; set; } = MemoryMegabytes;

    private static readonly string SystemDescription = $"{RuntimeInformation.OSDescription.Trim()} ({RuntimeInformation.OSArchitecture})";
    private static readonly int MemoryMegabytes = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
}
