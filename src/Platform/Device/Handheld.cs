namespace GirderHero.Platform;

/// <summary>The vibrator: a host that has one lends it in <see cref="DeviceServices.Vibrate"/>; the engine counts what was asked.</summary>
public static class Handheld
{
    public static int vibrationCount => Engine.State.deviceState.vibrationCount;
    public static long lastVibrationMilliseconds => Engine.State.deviceState.lastVibrationMilliseconds;

    public static void Vibrate() => Vibrate(400);

    public static void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0) return;
        var engine = Engine.State;
        engine.deviceState.vibrationCount++;
        engine.deviceState.lastVibrationMilliseconds = milliseconds;
        try { engine.device.Vibrate?.Invoke(milliseconds); }
        catch (Exception e) { Debug.LogWarning($"Vibration failed: {e.Message}"); engine.device.Vibrate = null; }
    }
}
