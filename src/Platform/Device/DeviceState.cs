namespace GirderHero.Platform;

/// <summary>
/// What an engine's game asked of the device and knows about it: the application's values, the screen (size,
/// orientation, permissions, dimming) and the vibrations asked for. <see cref="Application"/>,
/// <see cref="Screen"/> and <see cref="Handheld"/> read and write it.
/// </summary>
internal sealed class DeviceState
{
    // application
    internal int targetFrameRate = -1;
    internal RuntimePlatform platform = Application.HostPlatform;
    internal string productName = "Girder Hero";
    internal string companyName = "Girder Hero Team";
    internal string identifier = "local.girderhero";
    internal string version = Application.BuildVersion;
    internal string persistentDataPath = "";
    internal bool isFocused = true;
    internal bool runInBackground = true;
    internal string? lastOpenedURL;

    // screen
    internal int width = 1280, height = 720;
    internal ScreenOrientation orientation = ScreenOrientation.LandscapeLeft;
    internal ScreenOrientation current = ScreenOrientation.LandscapeLeft;
    internal bool toPortrait = true, toPortraitUpsideDown = true, toLandscapeLeft = true, toLandscapeRight = true;
    internal int sleepTimeout = SleepTimeout.SystemSetting;
    internal bool followOrientation = true;
    internal float dpi = 96;
    internal bool fullScreen;
    internal Action<ScreenOrientation>? orientationChanged;
    internal Action<int>? sleepTimeoutChanged;

    // vibration
    internal int vibrationCount;
    internal long lastVibrationMilliseconds;
}
