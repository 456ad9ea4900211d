namespace GirderHero.Platform;

/// <summary>What the machine is, as the host describes it in its <see cref="DeviceServices"/>.</summary>
public static class SystemInfo
{
    public static string deviceModel => Engine.State.device.DeviceModel;
    public static string deviceName => Engine.State.device.DeviceName;
    public static string operatingSystem => Engine.State.device.OperatingSystem;
    public static DeviceType deviceType => Engine.State.device.DeviceType;
    public static string graphicsDeviceName => Engine.State.device.GraphicsDeviceName;
    /// <summary>Whether full-screen effects can be drawn: true, headless too, so runs behave the same.</summary>
    public static bool supportsImageEffects => Engine.State.device.SupportsImageEffects;
    public static bool supportsVibration => Engine.State.device.Vibrate != null;
    public static int systemMemorySize => Engine.State.device.SystemMemorySize;
}
