using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// One settings toggle: shows its setting with <see cref="onStatus"/> or <see cref="offStatus"/> in
/// <see cref="OnOff"/> and stores a change at once. Music and sound are the sound manager's volumes; the
/// other three store 0 or 1 under their key. The orientation toggle only stores the choice (the menu stays
/// upright; the next level opens in it) and shows it on the menu's indicator; the vibration toggle tells a
/// running level at once; screen-stays-on keeps the display awake where the system lets the game ask.
/// </summary>
public class OnOffButton : Behaviour
{
    public TypeOnOff type;
    public Image OnOff;
    public Sprite onStatus;
    public Sprite offStatus;
    public int statusOnOff;

    protected override void Start()
    {
        var sound = SoundManager.instance;
        switch (type)
        {
            case TypeOnOff.Music:
                if (sound != null) Show(sound.volumeMusic == 1f);
                break;
            case TypeOnOff.Sound:
                if (sound != null) Show(sound.volumeSound == 1f);
                break;
            case TypeOnOff.WakeUp:
                statusOnOff = PlayerPrefs.GetInt(StaticStrings.WAKEUP, 0);
                Show(statusOnOff == 1);
                ApplySleep();
                break;
            case TypeOnOff.Orientation:
                statusOnOff = PlayerPrefs.GetInt(StaticStrings.SCREENMODE, StaticStrings.SCREENMODE_DEFAULT);
                PlayerPrefs.SetInt(StaticStrings.SCREENMODE, statusOnOff); // from now on every reader finds the key
                Show(statusOnOff == 1);
                ShowOnMenu();
                Screen.autorotateToPortrait = true;
                Screen.autorotateToPortraitUpsideDown = true;
                Screen.orientation = ScreenOrientation.AutoRotation;
                break;
            case TypeOnOff.Vibration:
                statusOnOff = PlayerPrefs.GetInt(StaticStrings.VIBRATION, 0);
                Show(statusOnOff == 1);
                break;
        }
    }

    /// <summary>The toggle's button: flips the setting, stores it and shows it.</summary>
    public void ChangeStatus()
    {
        var sound = SoundManager.instance;
        switch (type)
        {
            case TypeOnOff.Music:
                if (sound == null) return;
                sound.OnOffMusic();
                Show(sound.volumeMusic == 1f);
                return;
            case TypeOnOff.Sound:
                if (sound == null) return;
                sound.OnOffSound();
                Show(sound.volumeSound == 1f);
                return;
        }

        if (sound != null) sound.clickedSound();
        statusOnOff = statusOnOff == 0 ? 1 : 0;
        Show(statusOnOff == 1);
        PlayerPrefs.SetInt(Key, statusOnOff);
        switch (type)
        {
            case TypeOnOff.WakeUp:
                ApplySleep();
                break;
            case TypeOnOff.Orientation:
                ShowOnMenu();
                break;
            case TypeOnOff.Vibration:
                var level = GameManager.instance;
                if (level != null) level.vibrationControl = statusOnOff == 1;
                break;
        }
    }

    private string Key => type switch
    {
        TypeOnOff.WakeUp => StaticStrings.WAKEUP,
        TypeOnOff.Orientation => StaticStrings.SCREENMODE,
        _ => StaticStrings.VIBRATION,
    };

    private void Show(bool on)
    {
        if (OnOff != null) OnOff.sprite = on ? onStatus : offStatus;
    }

    /// <summary>On: the display never dims; off: the system's own setting again.</summary>
    private void ApplySleep() =>
        Screen.sleepTimeout = statusOnOff == 1 ? SleepTimeout.NeverSleep : SleepTimeout.SystemSetting;

    private void ShowOnMenu()
    {
        var menu = FindObjectOfType<MainMenu>();
        if (menu == null || menu.modeScreen == null || menu.spritesModeScreen == null) return;
        if (statusOnOff >= 0 && statusOnOff < menu.spritesModeScreen.Length) menu.modeScreen.sprite = menu.spritesModeScreen[statusOnOff];
    }
}
