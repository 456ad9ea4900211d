using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The main menu (build index 0): starts or continues a game of endless mode (0) or free mode (2, locked until
/// five levels are passed), opens the level select for level mode, shows the current mode's ten best scores,
/// slides the settings list in and out, asks before quitting and forwards the service buttons. Every public
/// operation is bound to a button of the menu scene; the back key closes what is open, else asks to quit.
/// </summary>
public class MainMenu : Behaviour
{
    public GameObject askContinueDialog;
    private bool askContinue;
    public GameObject quiteDialog;
    private bool askQuite;
    public GameObject settings;
    private bool isSettings;
    public GameObject highScore;
    private bool isHighScore;
    public Image modeScreen;
    public Sprite[] spritesModeScreen = new Sprite[2];
    private int[] top10HighScore = new int[10];
    public Image backBG;
    public Image freeModeButton;
    public Sprite freeModeUnlocked, freeModeLocked;
    /// <summary>The settings' controls panel; the back key goes to it first while it is open.</summary>
    public ControlsPanel controls;

    /// <summary>The settings' name of the maker's page of games (the game's own page is the level's).</summary>
    public const string MoreGamesAddress = "moreGames";
    /// <summary>Where the menu shows a short message (a text in it) while no service facade can show its toast.</summary>
    public GameObject toast;
    public float toastSeconds = 2f;

    public const string FreeModeLockedMessage = "Pass 5 levels in endless mode to unlock!";
    private const int FreeModeLevels = 5;
    private const float SettingsOutY = 640f;

    [NonSerialized] private Transform group, gear;

    // the menu is upright: turned so by whoever opened it, and here too when the game starts at the menu
    protected override void Awake() => LoadingScreen.ApplyOrientation(false);

    protected override void Start()
    {
        // the banner and the leaderboard reports go through the service facade; nothing to do without it
        if (PluginService.INSTANCE != null) PluginService.INSTANCE.ShowBanner();
        UpdateLeaderboard();
        if (freeModeButton != null)
            freeModeButton.sprite = LevelsCompleted() < FreeModeLevels ? freeModeLocked : freeModeUnlocked;
        GetTop10HighScore();
        if (settings != null)
        {
            group = settings.transform.Find("Options/Group");
            gear = settings.transform.Find("Options/Settings");
        }
        if (toast != null) toast.SetActive(false);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (controls != null && controls.Back()) return;
        if (isHighScore) HighScore();
        else if (isSettings) Settings();
        else QuiteDialog();
    }

    // ---- modes ----

    /// <summary>A mode button: starts a game of that mode, or offers to continue its saved game.</summary>
    public void AskContiueDialog(int modePlay)
    {
        if (modePlay == 2 && LevelsCompleted() <= FreeModeLevels - 1)
        {
            ShowToast(FreeModeLockedMessage);
            return;
        }
        ClickSound();
        askContinue = !askContinue;
        if (!askContinue)
        {
            DialogScheme.Close(Grown(askContinueDialog), backBG, DialogScheme.Menu, Disable);
            return;
        }
        StaticStrings.MODEPLAY = modePlay;
        if (NothingToContinue(modePlay))
        {
            Play(true);
            return;
        }
        DialogScheme.Open(askContinueDialog, Grown(askContinueDialog), backBG, DialogScheme.Menu);
    }

    /// <summary>A saved game is worth continuing once it left level 1 or its clock; endless mode also needs a life.</summary>
    private static bool NothingToContinue(int mode)
    {
        int level = PlayerPrefs.GetInt(StaticStrings.ModeKey(StaticStrings.CURRENTLEVEL, mode), 1);
        int time = PlayerPrefs.GetInt(StaticStrings.ModeKey(StaticStrings.CURRENTLEVELTIME, mode), (int)GameManager.LevelSeconds);
        if (level == 1 && time == (int)GameManager.LevelSeconds) return true;
        return mode == 0 && PlayerPrefs.GetInt(StaticStrings.ModeKey(StaticStrings.CURRENTLIVE, mode), 3) <= 0;
    }

    /// <summary>The continue dialog's buttons: a new game (true) or the saved one (false) of the current mode.</summary>
    public void Play(bool newgame)
    {
        ClickSound();
        if (PluginService.INSTANCE != null) PluginService.INSTANCE.canShowInterstitial = false;
        int mode = StaticStrings.MODEPLAY;
        if (newgame && (mode == 0 || mode == 2))
        {
            PlayerPrefs.SetInt(StaticStrings.ModeKey(StaticStrings.CURRENTLIVE, mode), mode == 0 ? 3 : 0);
            PlayerPrefs.SetInt(StaticStrings.ModeKey(StaticStrings.CURRENTLEVEL, mode), 1);
            PlayerPrefs.SetInt(StaticStrings.ModeKey(StaticStrings.CURRENTSCORE, mode), 0);
            PlayerPrefs.SetInt(StaticStrings.ModeKey(StaticStrings.CURRENTLEVELTIME, mode), (int)GameManager.LevelSeconds);
        }
        StaticStrings.LEVELMODE = false;
        Reload(LevelScene(PlayerPrefs.GetInt(StaticStrings.ModeKey(StaticStrings.CURRENTLEVEL, mode), 1)));
    }

    /// <summary>
    /// The level scene that plays level n: levels 1 to 5 are scenes 1 to 5, and endless mode plays level 6 in
    /// scene 1, 7 in scene 2 and so on. A damaged store's level below 1 plays level 1.
    /// </summary>
    public static int LevelScene(int level) => (Math.Max(1, level) - 1) % FreeModeLevels + 1;

    /// <summary>Opens the level select for level mode.</summary>
    public void LevelSelect()
    {
        ClickSound();
        if (PluginService.INSTANCE != null) PluginService.INSTANCE.canShowInterstitial = false;
        StaticStrings.LEVELMODE = true;
        Reload(SceneManager.sceneCountInBuildSettings - 1);
    }

    /// <summary>Turns the screen for the scene to come and loads it through the loading screen.</summary>
    public void Reload(int scene)
    {
        LoadingScreen.ApplyOrientationFor(scene);
        if (LoadingScreen.instance != null) LoadingScreen.instance.OpenLevel(scene);
        Time.timeScale = 1f;
    }

    // ---- panels and dialogs ----

    /// <summary>Opens or closes the ten best scores of the current mode.</summary>
    public void HighScore()
    {
        ClickSound();
        if (!isHighScore && highScore != null) HighScoreTable.Show(highScore.transform, top10HighScore);
        DialogScheme.Toggle(ref isHighScore, highScore, Grown(highScore), backBG, DialogScheme.Menu, Disable);
    }

    /// <summary>Slides the list of toggles in from above, or back out, while the gear turns once.</summary>
    public void Settings()
    {
        ClickSound();
        isSettings = !isSettings;
        float fromY = isSettings ? SettingsOutY : 0f, toY = isSettings ? 0f : SettingsOutY;
        float fromAngle = isSettings ? 0f : 360f, toAngle = isSettings ? 360f : 0f;
        if (group != null)
        {
            var g = group;
            Tween.KillAll(g.gameObject);
            Tween.Value(g.gameObject, fromY, toY, StaticStrings.timeFade).SetEase(Ease.Linear).SetLoop(LoopType.None)
                .OnUpdate(y => { if (g != null) g.localPosition = new Vector3(g.localPosition.x, y, 0f); });
        }
        if (gear != null)
        {
            var r = gear;
            Tween.KillAll(r.gameObject);
            Tween.Value(r.gameObject, fromAngle, toAngle, StaticStrings.timeFade).SetEase(Ease.Linear).SetLoop(LoopType.None)
                .OnUpdate(a => { if (r != null) r.localEulerAngles = new Vector3(0f, 0f, a); });
        }
    }

    /// <summary>Opens or closes the quit dialog.</summary>
    public void QuiteDialog()
    {
        ClickSound();
        DialogScheme.Toggle(ref askQuite, quiteDialog, Grown(quiteDialog), backBG, DialogScheme.Menu, Disable);
    }

    /// <summary>The quit dialog's yes: the game ends (on the desktop the window closes).</summary>
    public void Exit()
    {
        ClickSound();
        Application.Quit();
    }

    /// <summary>The help button; what it shows is authored on the button.</summary>
    public void Help() => ClickSound();

    // ---- services ----

    // feedback, share, leaderboards and achievements go through the service facade; without one only the click
    public void Feedback()
    {
        ClickSound();
        if (PluginService.INSTANCE != null) PluginService.INSTANCE.FeedBackButton();
    }

    public void Share()
    {
        ClickSound();
        if (PluginService.INSTANCE != null) PluginService.INSTANCE.ShareButton();
    }

    public void Leaderboard()
    {
        ClickSound();
        if (PluginService.INSTANCE != null) PluginService.INSTANCE.showLeaderBoard();
    }

    public void Achievement()
    {
        ClickSound();
        if (PluginService.INSTANCE != null) PluginService.INSTANCE.showAchievement();
    }

    /// <summary>The stored progress to the two leaderboards (a free-mode record only once there is one).</summary>
    private static void UpdateLeaderboard()
    {
        var facade = PluginService.INSTANCE;
        if (facade == null) return;
        facade.AddScore(LevelsCompleted(), Googleid.leaderboard_top_level_passed);
        if (SmallestDead.TryRead(out int record)) facade.AddScore(record, Googleid.leaderboard_smallest_dead_when_passed_free_mode);
    }

    /// <summary>Opens the game's store page in the browser.</summary>
    public void Rate()
    {
        ClickSound();
        WebPage.Open(GameManager.StorePageAddress, "The game's page");
    }

    /// <summary>Opens the maker's page of games in the browser.</summary>
    public void MoreGame()
    {
        ClickSound();
        WebPage.Open(MoreGamesAddress, "The maker's page of games");
    }

    // ---- steps ----

    /// <summary>Reads the current mode's ten-score table, highest first.</summary>
    private void GetTop10HighScore()
    {
        HighScoreTable.Read(StaticStrings.ModeKey(StaticStrings.HIGHSCORE), top10HighScore);
    }

    /// <summary>When a closing dialog has shrunk away: the backdrop and every menu dialog are hidden.</summary>
    private void Disable()
    {
        Hide(backBG != null ? backBG.gameObject : null);
        Hide(highScore);
        Hide(askContinueDialog);
        Hide(quiteDialog);
    }

    private void ShowToast(string message)
    {
        // the facade's toast; without a facade the menu's own line
        if (PluginService.INSTANCE != null)
        {
            PluginService.INSTANCE.ShowToastIOSAndAndroid(message);
            return;
        }
        if (toast == null) return;
        var text = toast.GetComponentInChildren<Text>(true);
        if (text != null) text.text = message;
        toast.SetActive(true);
        CancelInvoke(nameof(HideToast));
        Invoke(nameof(HideToast), toastSeconds);
    }

    private void HideToast()
    {
        if (toast != null) toast.SetActive(false);
    }

    private static int LevelsCompleted() => PlayerPrefs.GetInt(StaticStrings.LEVELCOMPLETED, 0);

    private static Transform Grown(GameObject dialog) => dialog != null ? dialog.transform : null;

    private static void Hide(GameObject go)
    {
        if (go != null) go.SetActive(false);
    }

    private static void ClickSound()
    {
        var sound = SoundManager.instance;
        if (sound != null) sound.clickedSound();
    }
}
