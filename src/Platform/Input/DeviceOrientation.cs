namespace GirderHero.Platform;

public enum DeviceOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, FaceUp, FaceDown }

public static partial class Input
{
    private static DeviceOrientation _deviceOrientation;

    /// <summary>How the device is held, as the host reports it (Unknown on a desktop without a sensor).</summary>
    public static DeviceOrientation deviceOrientation
    {
        get => _deviceOrientation;
        set
        {
            if (_deviceOrientation == value) return;
            _deviceOrientation = value;
            Screen.Resolve();
        }
    }
}
