using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A level scene's layout switch: on creation it shows <see cref="LandscapeMode"/> or <see cref="PortraitMode"/>
/// by the stored "ScreenMode" (1 landscape, the default; 0 portrait), hides the other, lets the screen turn only
/// between that orientation's two sides and starts the level music. It sits on the scene's first object, so the
/// hidden layout never wakes. What the two layouts hold is written in docs/level-layouts.md.
/// </summary>
public class ChangeScreenMode : Behaviour
{
    public GameObject PortraitMode;
    public GameObject LandscapeMode;

    protected override void Awake()
    {
        if (PluginService.INSTANCE != null) PluginService.INSTANCE.unShowBanner();
        var sound = SoundManager.instance;
        if (sound != null) sound.PlayClip(sound.themeMusicPlay);

        bool landscape = PlayerPrefs.GetInt(StaticStrings.SCREENMODE, StaticStrings.SCREENMODE_DEFAULT) != 0;
        if (landscape)
        {
            LoadingScreen.AllowRotation(true);
            Show(PortraitMode, false);
            Show(LandscapeMode, true);
        }
        else
        {
            Show(LandscapeMode, false);
            Show(PortraitMode, true);
            LoadingScreen.AllowRotation(false);
        }
    }

    private static void Show(GameObject go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
