namespace GirderHero.Game;

/// <summary>What a settings toggle switches, and so where it is stored.</summary>
public enum TypeOnOff
{
    /// <summary>"MusicVolume", kept by the sound manager.</summary>
    Music = 0,
    /// <summary>"SoundVolume", kept by the sound manager.</summary>
    Sound = 1,
    /// <summary>"WakeUp": the screen stays on.</summary>
    WakeUp = 2,
    /// <summary>"ScreenMode": 1 landscape levels, 0 portrait.</summary>
    Orientation = 3,
    /// <summary>"Vibration": control presses vibrate.</summary>
    Vibration = 4,
}
