/*
 * Puts device orientation, screen, application and vibrator through one reset.
 */
namespace GirderHero.Platform;

public static partial class Engine
{
    static partial void ResetDevice()
    {
        // Unknown matches no rotation permission, so auto-rotation falls back to the current
        // orientation if allowed.
        Input.deviceOrientation = DeviceOrientation.Unknown;
        Screen.Reset();
        Application.Reset();
        Handheld.Reset();
    }
}
