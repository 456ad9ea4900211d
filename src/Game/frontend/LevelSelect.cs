using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The level select (the last build index): pages through the levels with the scene's snapping page view and
/// opens the chosen one in level mode — only a page below the view's level lock plays. Back returns to the menu.
/// </summary>
public class LevelSelect : Behaviour
{
    [NonSerialized] private SnapPageView pages;

    protected override void Start()
    {
        LoadingScreen.AllowRotation(false);
        pages = FindObjectOfType<SnapPageView>();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) OpenLevel(0);
    }

    /// <summary>Turns the screen for the scene to come and loads it through the loading screen.</summary>
    public void OpenLevel(int scene)
    {
        var sound = SoundManager.instance;
        if (sound != null) sound.clickedSound();
        LoadingScreen.ApplyOrientationFor(scene);
        if (PluginService.INSTANCE != null) PluginService.INSTANCE.canShowInterstitial = false;
        if (LoadingScreen.instance != null) LoadingScreen.instance.OpenLevel(scene);
        Time.timeScale = 1f;
    }

    /// <summary>The play button: the current page's level, if it is open.</summary>
    public void OpenLevel()
    {
        if (pages == null) return;
        int page = pages.CurrentPage;
        if (page < pages.LevelUnlock) OpenLevel(page + 1);
    }
}
