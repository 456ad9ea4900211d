using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The scene's loading screen. Every scene change goes through <see cref="OpenLevel"/>: the loading panel
/// shows while the scene with that build index loads, with the progress in <see cref="percent"/>. When a
/// scene starts, it wipes the scene in with a mask (0.5 real seconds) while game time stands still for the
/// first 0.2 real seconds. Each scene has its own; the newest is <see cref="instance"/>.
/// </summary>
public class LoadingScreen : Behaviour
{
    private static readonly EngineLocal<LoadingScreen> instanceSlot = new();
    public static LoadingScreen instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    public bool isLoading;
    public GameObject loadingPanel;
    public GameObject fadePanel;
    public Text percent;
    private float timeFade = 0.5f;
    public bool canShowPercent;
    public Texture2D[] listTextTures;

    public const string MasksFolder = "FadeScene/Masks";
    private const float HoldSeconds = 0.2f;

    [NonSerialized] private ScreenTransitionImageEffect effect;

    // "0%".."100%" and "0".."100", made once
    private static readonly string[] withPercent = MakeTexts("%"), bare = MakeTexts("");

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        instance = this;
        Time.timeScale = 1f;
        if (fadePanel == null)
        {
            var cam = Camera.main;
            if (cam != null) fadePanel = cam.gameObject;
        }
        if (fadePanel != null)
        {
            effect = fadePanel.GetComponent<ScreenTransitionImageEffect>();
            if (effect == null) effect = fadePanel.AddComponent<ScreenTransitionImageEffect>();
        }
        if (listTextTures == null || listTextTures.Length == 0) listTextTures = Resources.LoadAll<Texture2D>(MasksFolder);
        if (listTextTures.Length > 0 && effect != null) effect.maskTexture = listTextTures[Rand.Range(0, listTextTures.Length)];
    }

    protected override void Start() => FadeOut();

    /// <summary>The scene-start reveal: hold game time 0.2 real seconds while the mask wipes the scene in.</summary>
    public void FadeOut()
    {
        // an interstitial the previous scene asked for
        var facade = PluginService.INSTANCE;
        if (facade != null && facade.canShowInterstitial) facade.ShowInterstitial();
        Time.timeScale = 0f;
        StartCoroutine(ActiveTimeScale());
        if (effect != null)
        {
            effect.enabled = true;
            effect.maskValue = 1f;
            var fx = effect;
            Tween.Value(fadePanel, 1f, 0f, timeFade).SetDelay(0f).SetEase(Ease.Linear).SetLoop(LoopType.None)
                .SetIgnoreTimeScale().OnUpdate(v => fx.maskValue = v);
        }
        StartCoroutine(DisableFadePanel());
    }

    private IEnumerator ActiveTimeScale()
    {
        yield return new WaitForSecondsRealtime(HoldSeconds);
        EndHold();
    }

    // the hold lets go of game time, unless the player paused (or the level ended) in the meantime
    private static void EndHold()
    {
        if (!GameManager.StopsTime) Time.timeScale = 1f;
    }

    private IEnumerator DisableFadePanel()
    {
        yield return new WaitForSecondsRealtime(timeFade + 0.1f);
        if (effect != null) effect.enabled = false;
        EndHold();
        isLoading = false;
    }

    /// <summary>Shows the loading panel and starts loading the scene with that build index at once.</summary>
    public void OpenLevel(int level)
    {
        if (loadingPanel != null) loadingPanel.SetActive(true);
        isLoading = true;
        Time.timeScale = 1f;
        StartCoroutine(OpenScene(level));
    }

    /// <summary>Fades the fade panel to black over the fade time (real seconds), then loads the scene.</summary>
    public void FadeIn(int level)
    {
        Time.timeScale = 0f;
        if (fadePanel != null)
        {
            fadePanel.SetActive(true);
            var group = fadePanel.GetComponent<CanvasGroup>();
            if (group != null)
            {
                group.alpha = 0f;
                Tween.Value(fadePanel, 0f, 1f, timeFade).SetDelay(0f).SetEase(Ease.Linear).SetLoop(LoopType.None)
                    .SetIgnoreTimeScale().OnUpdate(v => group.alpha = v);
            }
        }
        StartCoroutine(ActiveLoading(level));
    }

    private IEnumerator ActiveLoading(int level)
    {
        yield return new WaitForSecondsRealtime(timeFade);
        if (fadePanel != null) fadePanel.SetActive(false);
        if (loadingPanel != null) loadingPanel.SetActive(true);
        isLoading = true;
        Time.timeScale = 1f;
        StartCoroutine(OpenScene(level));
    }

    private IEnumerator OpenScene(int scene)
    {
        var op = SceneManager.LoadSceneAsync(scene);
        while (!op.isDone)
        {
            if (percent != null) percent.text = ProgressText(op.progress, canShowPercent);
            if (Mathf.Clamp01(op.progress / 0.9f) >= 1f) isLoading = false;
            yield return null;
        }
        // still here: the scene did not load (the scene manager logged why); the game stays in this scene
        if (loadingPanel != null) loadingPanel.SetActive(false);
        isLoading = false;
    }

    /// <summary>
    /// The text for a load progress as the platform reports it (0 to 0.9 while loading): its share of 0.9 as a
    /// percentage, with "%" when asked.
    /// </summary>
    internal static string ProgressText(float progress, bool showPercent) =>
        PercentText(Mathf.Clamp01(progress / 0.9f) * 100f, showPercent);

    /// <summary>A percentage as a whole number, halves to the even neighbour (12.5 is 12, 13.5 is 14).</summary>
    internal static string PercentText(float percent, bool showPercent)
    {
        int p = Mathf.Clamp(Mathf.RoundToInt(percent), 0, 100);
        return showPercent ? withPercent[p] : bare[p];
    }

    // ---- orientation of the scene to come ----

    /// <summary>
    /// Menu (0) and level select (the last build index) open in portrait; levels in landscape unless the
    /// stored "ScreenMode" (default 1) is 0.
    /// </summary>
    public static void ApplyOrientationFor(int buildIndex)
    {
        int last = SceneManager.sceneCountInBuildSettings - 1;
        bool level = buildIndex != 0 && buildIndex != last;
        ApplyOrientation(level && PlayerPrefs.GetInt(StaticStrings.SCREENMODE, StaticStrings.SCREENMODE_DEFAULT) != 0);
    }

    /// <summary>Landscape with rotation between the two landscape sides only, or portrait with its two sides.</summary>
    public static void ApplyOrientation(bool landscape)
    {
        Screen.orientation = landscape ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        AllowRotation(landscape);
    }

    /// <summary>Automatic rotation allowed between the two landscape sides only, or the two portrait sides only.</summary>
    public static void AllowRotation(bool landscape)
    {
        Screen.autorotateToLandscapeLeft = landscape;
        Screen.autorotateToLandscapeRight = landscape;
        Screen.autorotateToPortrait = !landscape;
        Screen.autorotateToPortraitUpsideDown = !landscape;
        Screen.orientation = ScreenOrientation.AutoRotation;
    }

    private static string[] MakeTexts(string suffix)
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        return a;
    }
}
