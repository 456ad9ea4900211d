using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// Short vibrations of the device on control presses, through the platform's vibrator (a desktop
/// without one only counts the requests).
/// </summary>
public static class Vibration
{
    public static void Vibrate(long milliseconds) => Handheld.Vibrate(milliseconds);
}
