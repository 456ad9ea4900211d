using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The level controller: resumes the saved game of the mode (or starts a level-mode game), counts the
/// 400-second timer down, keeps score, best score and lives on the HUD, stores every change, relays the
/// on-screen controls to the hero and leaves the scene for the next level, a restart or the menu.
/// Level mode keeps apart from the saved mode games: it reads and writes only its own scene's best score and
/// ten-score table. The endings of a level and of a game are in GameManager.Endings.cs.
/// </summary>
public partial class GameManager : Behaviour
{
    private static readonly EngineLocal<GameManager> instanceSlot = new();
    /// <summary>The level controller of the current engine's level; null outside one.</summary>
    public static GameManager instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    public Text scoreText, lifeText, highScore, timeText, levelText;
    public float timePlay = 400f;
    public int currentLevel = 1;
    public int score;
    public int highScoreValue;
    public int[] top10HighScore = new int[10];
    public int Life = 3;
    public float delayDieBeforeStartAgain = 3f;
    public TarvoController player;
    public Image blackBG;
    public bool isPaused;
    public GameObject pause;
    public GameObject controls;
    public Sprite[] spriteControls = new Sprite[10];
    public GameObject gameOver;
    public GameObject RateDialog;
    public bool isShowRate;
    public bool mute;
    public GameObject highScoreDialog;
    public bool isHighScore;
    public GameObject freeModeGameComplete;
    public GameObject askVideo;
    public bool isAskVideo;
    public GameObject dialogConfirm;
    public Sprite restart, menu;
    public bool isConfirm;
    public GameObject levelCompleted;
    public bool canVibrate = true;
    public bool vibrationControl;
    public bool levelComplete;
    /// <summary>Set by the first goal the hero reaches: the level is won, so the hero can no longer die, the timer
    /// and the pause stop, and no goal starts again while its finale runs on to <see cref="LevelCompleted"/>.</summary>
    public bool levelWon { get; private set; }
    private bool levelMode;
    private bool resetGame;
    private int currentTime;
    private int lastTime;
    private bool canPause = true;
    private int typeConfirm;
    private bool yesNoAskVideo;
    private int adsVideoWatched;
    // the lives this scene started with: level mode's free-mode summary counts its deaths from them
    [NonSerialized] private int lifeAtStart;

    // the dialogs' closing steps, made once
    [NonSerialized] private Action disablePauseAuto, offerClosed;
    [NonSerialized] private bool hadFocus = true;

    // set once a scene load is asked for: the seconds of a level being left are no longer stored, so the
    // values the way out stored (400 seconds for the next level) are the ones the next scene reads
    [NonSerialized] private bool leaving;

    public const float LevelSeconds = 400f;
    private const float ScoreLabelSeconds = 1.1f;
    // labels up at once: a score is seldom made within 1.1 s of the one before
    private const int PreloadedScoreLabels = 3;
    private const string ScoreLabelResource = "Score";
    private static readonly Color TimeWhite = new(1f, 1f, 1f, 1f);
    private static readonly Color TimeRed = new(1f, 0f, 0f, 1f);

    // numbers under 1000 as text, made once: the timer writes one every second
    private static readonly string[] smallNumbers = MakeNumbers(1000);

    protected override void Start()
    {
        instance = this;
        Application.targetFrameRate = 60;
        // made now, so that the first score of a level builds no label mid-play
        var label = Resources.Load<GameObject>(ScoreLabelResource);
        if (label != null) PrefabPool.Of(label).Preload(PreloadedScoreLabels);

        var sound = SoundManager.instance;
        var music = sound != null ? sound.GetComponent<AudioSource>() : null;
        if (music != null) music.Play(); // resumes whatever clip it holds

        LoadingScreen.AllowRotation(PlayerPrefs.GetInt(StaticStrings.SCREENMODE, StaticStrings.SCREENMODE_DEFAULT) != 0);

        levelMode = StaticStrings.LEVELMODE;
        if (!levelMode && SavedGameIsLost()) StartNewGame();
        if (!levelMode)
        {
            currentLevel = PlayerPrefs.GetInt(ModeKey(StaticStrings.CURRENTLEVEL), 1);
            timePlay = PlayerPrefs.GetInt(ModeKey(StaticStrings.CURRENTLEVELTIME), (int)LevelSeconds);
        }
        vibrationControl = PlayerPrefs.GetInt(StaticStrings.VIBRATION, 0) == 1;
        player = FindObjectOfType<TarvoController>();

        if (levelText != null) levelText.text = Number(levelMode ? SceneIndex : currentLevel);

        if (!levelMode)
        {
            Life = PlayerPrefs.GetInt(ModeKey(StaticStrings.CURRENTLIVE), StaticStrings.MODEPLAY == 0 ? 3 : 0);
            if (lifeText != null) lifeText.text = "x" + Life;
            score = PlayerPrefs.GetInt(ModeKey(StaticStrings.CURRENTSCORE), 0);
        }
        lifeAtStart = Life;
        highScoreValue = PlayerPrefs.GetInt(BestScoreKey(), 0);
        if (scoreText != null) scoreText.text = Number(score);
        if (highScore != null) highScore.text = Number(highScoreValue);

        GetTop10HighScore();
        hadFocus = Application.isFocused;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (isConfirm) ShowDialogConfirm(0);
            else if (isHighScore) HighScore();
            else Paused();
        }
        // a window that loses its focus during play pauses the game, as the pause button would; coming back
        // leaves the pause panel up for the player to close
        bool focused = Application.isFocused;
        if (hadFocus && !focused && !isPaused) Paused();
        hadFocus = focused;

        if (levelWon) return;
        if (!(timePlay >= 0f))
        {
            TimeOut();
            return;
        }
        timePlay -= Time.deltaTime;
        currentTime = Mathf.RoundToInt(timePlay);
        if (currentTime != lastTime)
        {
            lastTime = currentTime;
            if (timeText != null)
            {
                timeText.text = Number(lastTime);
                timeText.color = lastTime > 19 ? TimeWhite : TimeRed;
            }
            if (!levelMode && !leaving) PlayerPrefs.SetInt(LevelTimeKey(), lastTime);
        }
    }

    // ---- score and lives ----

    public void UpdateScore(int AddScore, Vector3 pos)
    {
        score += AddScore;
        if (scoreText != null) scoreText.text = Number(score);

        var template = Resources.Load<GameObject>(ScoreLabelResource);
        if (template != null)
        {
            var label = PrefabPool.Of(template).Take(pos, Quaternion.identity);
            if (label != null && label.transform.childCount > 0)
            {
                var text = label.transform.GetChild(0).GetComponent<Text>();
                if (text != null) text.text = LabelText(AddScore);
            }
            PrefabPool.Release(label, ScoreLabelSeconds);
        }

        var sound = SoundManager.instance;
        if (sound != null) sound.PlaySoundUnlimit(sound.hitItemSound, sound.volumeSound);

        if (!levelMode) PlayerPrefs.SetInt(ModeKey(StaticStrings.CURRENTSCORE), score);

        if (score > highScoreValue)
        {
            highScoreValue = score;
            PlayerPrefs.SetInt(BestScoreKey(), highScoreValue);
            if (highScore != null) highScore.text = Number(highScoreValue);
        }
    }

    // the labels show a handful of amounts (100, 300...): each one's text made once
    private int labelAmount = int.MinValue;
    private string labelText;

    private string LabelText(int amount)
    {
        if (amount != labelAmount)
        {
            labelAmount = amount;
            labelText = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return labelText;
    }

    public void UpdateLife()
    {
        Life--;
        ShowLives();
        StoreLives();
    }

    /// <summary>"x2" in level mode and endless mode (the level start's format), the bare balance in free mode ("-3").</summary>
    private void ShowLives()
    {
        if (lifeText == null) return;
        if (levelMode || StaticStrings.MODEPLAY == 0) lifeText.text = "x" + Life;
        else if (StaticStrings.MODEPLAY == 2) lifeText.text = Life.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Stores the lives of a mode game. Only free mode keeps a balance below 0; elsewhere a game left with its
    /// last life lost is stored with 0 lives, which the next start takes for a game that is over.
    /// </summary>
    private void StoreLives()
    {
        if (levelMode) return;
        int stored = StaticStrings.MODEPLAY == 2 ? Life : Math.Max(0, Life);
        PlayerPrefs.SetInt(ModeKey(StaticStrings.CURRENTLIVE), stored);
    }

    /// <summary>
    /// A saved endless game with no lives left is one whose last life was lost while its ending was never
    /// closed (the window was closed over the rating request or the continue offer).
    /// </summary>
    private static bool SavedGameIsLost()
    {
        if (StaticStrings.MODEPLAY != 0) return false;
        string key = ModeKey(StaticStrings.CURRENTLIVE);
        return PlayerPrefs.HasKey(key) && PlayerPrefs.GetInt(key, 3) <= 0;
    }

    /// <summary>Starts the mode's game over from level 1, in scene 1.</summary>
    private void StartNewGame()
    {
        ResetAttribute();
        if (SceneIndex != 1) Reload(1);
    }

    // ---- leaving the scene ----

    public void NextLevel()
    {
        HideBanner();
        ClickSound();
        if (PluginService.INSTANCE != null) PluginService.INSTANCE.canShowInterstitial = false;

        int index = SceneIndex;
        int next;
        if (index < 5) next = index + 1;
        else
        {
            if (StaticStrings.MODEPLAY != 0)
            {
                GameCompleted();
                if (!levelMode) PlayerPrefs.SetInt(ModeKey(StaticStrings.CURRENTLEVELTIME), (int)LevelSeconds);
                return;
            }
            next = 1;
        }
        Reload(next);
        if (!levelMode)
        {
            PlayerPrefs.SetInt(ModeKey(StaticStrings.CURRENTLEVEL), currentLevel + 1);
            PlayerPrefs.SetInt(ModeKey(StaticStrings.CURRENTLEVELTIME), (int)LevelSeconds);
        }
    }

    public void Reload(int scene)
    {
        LoadingScreen.ApplyOrientationFor(scene);
        leaving = true;
        if (LoadingScreen.instance != null) LoadingScreen.instance.OpenLevel(scene);
        Time.timeScale = 1f;
    }

    /// <summary>Plays again: scene 1 of a mode game, or the running level in level mode.</summary>
    public void Restart()
    {
        Leave(levelMode ? SceneIndex : 1);
    }

    public void Menu()
    {
        var sound = SoundManager.instance;
        if (sound != null) sound.PlayClip(sound.themeMusic);
        Leave(0);
    }

    private void Leave(int scene)
    {
        ClickSound();
        // the next scene shows an interstitial, unless the game-over dialog (which had its own) is up
        var facade = PluginService.INSTANCE;
        if (facade != null)
        {
            facade.unShowBanner();
            if (gameOver == null || !gameOver.activeSelf) facade.canShowInterstitial = true;
        }
        if (resetGame) ResetAttribute();
        Reload(scene);
    }

    public void YesConfirm()
    {
        if (typeConfirm != 0) Menu();
        else
        {
            resetGame = true;
            Restart();
        }
    }

    /// <summary>Resets the saved game of the mode (nothing in level mode).</summary>
    public void ResetAttribute()
    {
        if (levelMode) return;
        PlayerPrefs.SetInt(ModeKey(StaticStrings.CURRENTLIVE), StaticStrings.MODEPLAY == 0 ? 3 : 0);
        PlayerPrefs.SetInt(ModeKey(StaticStrings.CURRENTSCORE), 0);
        PlayerPrefs.SetInt(ModeKey(StaticStrings.CURRENTLEVELTIME), (int)LevelSeconds);
        PlayerPrefs.SetInt(ModeKey(StaticStrings.CURRENTLEVEL), 1);
    }

    public void Mute()
    {
        mute = !mute;
        float volume = mute ? 0f : 1f;
        SetMuteImages(!mute);
        var sound = SoundManager.instance;
        if (sound != null)
        {
            sound.volumeSound = volume;
            sound.volumeMusic = volume;
        }
        foreach (var source in FindObjectsOfType<AudioSource>()) source.volume = volume;
    }

    /// <summary>Shows "On" or "Off" under the pause panel's child "Mute".</summary>
    private void SetMuteImages(bool on)
    {
        if (pause == null) return;
        var m = pause.transform.Find("Mute");
        if (m == null) return;
        var onImage = m.Find("On")?.GetComponent<Image>();
        var offImage = m.Find("Off")?.GetComponent<Image>();
        if (onImage != null) onImage.enabled = on;
        if (offImage != null) offImage.enabled = !on;
    }

    // ---- control relays ----

    public void Jump() => SetControlSprite("Jump", 0);

    public void JumpControl()
    {
        if (player != null) player.Jump();
        SetControlSprite("Jump", 0);
    }

    public void CancelJump() => SetControlSprite("Jump", 1);

    public void LeftControl()
    {
        if (player != null) player.Walk(true);
        SetControlSprite("Left", 2);
        VibrateOnce();
    }

    public void CancelMoveLeft()
    {
        if (player != null) player.CancelWalk();
        SetControlSprite("Left", 3);
        canVibrate = true;
    }

    public void RightControl()
    {
        if (player != null) player.Walk(false);
        SetControlSprite("Right", 4);
        VibrateOnce();
    }

    public void CancelMoveRight()
    {
        if (player != null) player.CancelWalk();
        SetControlSprite("Right", 5);
        canVibrate = true;
    }

    public void DownControl()
    {
        if (player != null) player.DownControl();
        SetControlSprite("Down", 6);
        VibrateOnce();
    }

    public void CancelClimbDown()
    {
        if (player != null) player.CancelClimb();
        SetControlSprite("Down", 7);
        canVibrate = true;
    }

    public void UpControl()
    {
        if (player != null) player.UpControl();
        SetControlSprite("Up", 8);
        VibrateOnce();
    }

    public void CancelClimbUp()
    {
        if (player != null) player.CancelClimb();
        SetControlSprite("Up", 9);
        canVibrate = true;
    }

    private void VibrateOnce()
    {
        if (!canVibrate || !vibrationControl) return;
        canVibrate = false;
        Vibration.Vibrate(20);
    }

    /// <summary>The button's look: the image of "Jump" itself, or of the first child of the other buttons.</summary>
    private void SetControlSprite(string button, int look)
    {
        if (controls == null || spriteControls == null || look >= spriteControls.Length) return;
        var b = controls.transform.Find(button);
        if (b == null) return;
        var target = button == "Jump" ? b : b.childCount > 0 ? b.GetChild(0) : null;
        var image = target != null ? target.GetComponent<Image>() : null;
        if (image != null) image.sprite = spriteControls[look];
    }

    /// <summary>A dialog of the running level holds game time still: the pause panel, the rating request, the continue offer or an ending.</summary>
    public static bool StopsTime
    {
        get
        {
            var gm = instance;
            return gm != null && (gm.isPaused || gm.isShowRate || gm.isAskVideo || gm.levelComplete);
        }
    }

    // ---- dialogs: each opens and closes by one toggle, on the shared dialog scheme ----

    /// <summary>Opens the pause panel (game time stops) or closes it; nothing while pausing is not allowed.</summary>
    public void Paused()
    {
        if (!canPause) return;
        ClickSound();
        if (DialogScheme.Toggle(ref isPaused, pause, blackBG, disablePauseAuto ??= DisablePauseAuto))
        {
            ShowBanner();
            Time.timeScale = 0f;
            var sound = SoundManager.instance;
            bool musicOn = sound == null || sound.volumeMusic == 1f;
            SetMuteImages(musicOn);
            mute = !musicOn;
        }
        else HideBanner();
    }

    /// <summary>The pause panel has shrunk away: play goes on.</summary>
    private void DisablePauseAuto()
    {
        Time.timeScale = 1f;
        Show(pause, false);
        Show(blackBG != null ? blackBG.gameObject : null, false);
        // a sub-dialog cut short on its way back (the panel closed during the swap) goes with the panel
        Show(dialogConfirm, false);
        Show(highScoreDialog, false);
    }

    /// <summary>Opens or closes the confirmation of a restart (type 0) or a return to the menu (other types).</summary>
    public void ShowDialogConfirm(int type)
    {
        ClickSound();
        typeConfirm = type;
        if (DialogScheme.ToggleSub(ref isConfirm, dialogConfirm, pause))
        {
            var picture = ConfirmPicture();
            if (picture != null) picture.sprite = typeConfirm != 0 ? menu : restart;
        }
    }

    /// <summary>The confirmation's picture: its child "Picture", else its own image.</summary>
    private Image ConfirmPicture()
    {
        if (dialogConfirm == null) return null;
        var child = dialogConfirm.transform.Find("Picture");
        var image = child != null ? child.GetComponent<Image>() : null;
        return image != null ? image : dialogConfirm.GetComponent<Image>();
    }

    /// <summary>Opens or closes the ten-score table in place of the pause panel.</summary>
    public void HighScore()
    {
        ClickSound();
        if (DialogScheme.ToggleSub(ref isHighScore, highScoreDialog, pause)) ShowTop10();
    }

    /// <summary>
    /// The continue offer. Opening: only at level 5 or below, with fewer than three videos granted in this scene
    /// and a rewarded video ready; otherwise the game is over at once. Closing ends the game once the offer is
    /// gone, unless the player took the video.
    /// </summary>
    public void AskVideo()
    {
        if (!isAskVideo)
        {
            if (currentLevel > 5 || adsVideoWatched > 2 || !VideoReady())
            {
                yesNoAskVideo = false;
                GameOver();
                return;
            }
            ClickSound();
            DialogScheme.Toggle(ref isAskVideo, askVideo, blackBG, offerClosed ??= OfferClosed);
            canPause = false;
            // the level stands still behind the offer: its timer must not run out while the player decides
            Time.timeScale = 0f;
        }
        else
        {
            ClickSound();
            DialogScheme.Toggle(ref isAskVideo, askVideo, blackBG, offerClosed ??= OfferClosed);
        }
    }

    // pausing is allowed again once the offer has gone; a declined offer ends the game right then
    private void OfferClosed()
    {
        canPause = true;
        GameOver();
    }

    public void YesAskVideo()
    {
        yesNoAskVideo = true;
        ShowVideoReward();
    }

    public void NoAskVideo()
    {
        yesNoAskVideo = false;
        AskVideo();
    }

    /// <summary>A continue was paid for: two lives (the hero's return takes one), a fresh timer, play goes on.</summary>
    public void ResultVideoAds()
    {
        AskVideo();
        adsVideoWatched++;
        Life += 2;
        Time.timeScale = 1f;
        canPause = true;
        levelComplete = false;
        resetGame = false;
        timePlay = LevelSeconds;
        Show(blackBG != null ? blackBG.gameObject : null, false);
        Show(askVideo, false);
        var hero = FindObjectOfType<TarvoController>();
        if (hero != null) hero.EffectDie();
        LoadingScreen.ApplyOrientation(PlayerPrefs.GetInt(StaticStrings.SCREENMODE, StaticStrings.SCREENMODE_DEFAULT) != 0);
    }

    /// <summary>
    /// The rating request: opening stops the game; closing (not now) hides it at once and goes on to the
    /// continue offer. An interstitial follows either way.
    /// </summary>
    public void ShowRate()
    {
        if (!isShowRate)
        {
            DialogScheme.Toggle(ref isShowRate, RateDialog, blackBG);
            Time.timeScale = 0f;
            canPause = false;
        }
        else
        {
            isShowRate = false;
            Show(RateDialog, false);
            AskVideo();
        }
        ShowInterstitial();
    }

    /// <summary>Opens the game's page to rate it, remembers that it was rated, and goes on to the continue offer.</summary>
    public void RateNow()
    {
        OpenGamePage();
        PlayerPrefs.SetInt(StaticStrings.RATED, 1);
        Show(RateDialog, false);
        AskVideo();
    }

    // ---- helpers ----

    private static void Show(GameObject go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    private static void ClickSound()
    {
        var sound = SoundManager.instance;
        if (sound != null) sound.clickedSound();
    }

    // ---- the service facade: every step is skipped while the game has none ----

    // the engine's own test for a destroyed facade ("?." would call into one that is gone)
    private static PluginService Facade => PluginService.INSTANCE != null ? PluginService.INSTANCE : null;

    private static void ShowBanner() => Facade?.ShowBanner();
    private static void HideBanner() => Facade?.unShowBanner();
    private static void ShowInterstitial() => Facade?.ShowInterstitial();
    private static bool VideoReady() => Facade != null && Facade.CheckVideoReadyShow();
    private static void ShowVideoReward() => Facade?.ShowVideoReward(0);
    private static bool FacadeOnline() => Facade != null && Facade.isOnline();
    private static void AddScore(int value, string leaderboard) => Facade?.AddScore(value, leaderboard);
    private static void UnlockAchievement(string id) => Facade?.UnlockAchievement(id);

    /// <summary>The settings' name of the game's page, where the player rates it.</summary>
    public const string StorePageAddress = "storePage";

    /// <summary>Opens the game's page; only an http or https address from the settings is opened.</summary>
    private static void OpenGamePage() => WebPage.Open(StorePageAddress, "The game's page");

    private static int SceneIndex => SceneManager.GetActiveScene().buildIndex;

    private static string ModeKey(string stem) => StaticStrings.ModeKey(stem);

    // the timer's key, written every second: made again only when the mode changes
    [NonSerialized] private string levelTimeKey;
    [NonSerialized] private int levelTimeMode;

    private string LevelTimeKey()
    {
        int mode = StaticStrings.MODEPLAY;
        if (levelTimeKey == null || levelTimeMode != mode)
        {
            levelTimeMode = mode;
            levelTimeKey = StaticStrings.ModeKey(StaticStrings.CURRENTLEVELTIME, mode);
        }
        return levelTimeKey;
    }

    /// <summary>HighScore_m in a mode game, HighScore_levelMode_s in level mode.</summary>
    private string BestScoreKey() =>
        levelMode ? StaticStrings.LevelModeHighScoreKey(SceneIndex) : ModeKey(StaticStrings.HIGHSCORE);

    private static string Number(int v) =>
        v >= 0 && v < smallNumbers.Length ? smallNumbers[v] : v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] MakeNumbers(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }
}
