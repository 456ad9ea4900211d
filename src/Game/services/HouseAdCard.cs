using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A house advertising card on screen, timed in real seconds: its close button comes after a moment; a video
/// card counts down, and closing it before the end counts as skipped. The reward of a watched video is paid as
/// the card closes, so the game goes on only once the player is back. The game stands still behind the card
/// and goes on at the pace it had (or was given meanwhile, as by the scene-start reveal) when the card closes.
/// </summary>
public class HouseAdCard : Behaviour
{
    public Image picture;
    public GameObject closeButton;
    public Text countdown;

    private float closeAfter, videoSeconds, elapsed;
    private Action<bool> closed;
    private Action rewarded;
    private bool done;
    private int shownSecond = -1;
    private float resumeScale = 1f;
    private bool holding;

    public void Present(Sprite sprite, float closeAfterSeconds, float video, Action<bool> onClosed, Action onRewarded)
    {
        if (picture != null && sprite != null) picture.sprite = sprite;
        closeAfter = closeAfterSeconds;
        videoSeconds = video;
        closed = onClosed;
        rewarded = onRewarded;
        elapsed = 0f;
        if (closeButton != null) closeButton.SetActive(closeAfter <= 0f);
        holding = false;
        Tick();
    }

    // at the end of the frame, so the pace the game set for itself around the card (a game over stops it in the
    // same call that asks for the card) is the one noted; later a pace set meanwhile (the scene-start reveal
    // ending) replaces it, and the game is held back
    protected override void LateUpdate()
    {
        if (done) return;
        if (!holding || Time.timeScale != 0f) resumeScale = Time.timeScale;
        holding = true;
        Time.timeScale = 0f;
    }

    /// <summary>Whether the video ran to its end (a card without a video always counts as seen).</summary>
    public bool Watched => videoSeconds <= 0f || elapsed >= videoSeconds;

    protected override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        Tick();
    }

    private void Tick()
    {
        if (closeButton != null && !closeButton.activeSelf && elapsed >= closeAfter) closeButton.SetActive(true);
        if (countdown == null || videoSeconds <= 0f) return;
        int left = Mathf.CeilToInt(videoSeconds - elapsed);
        if (left == shownSecond) return;
        shownSecond = left;
        countdown.text = left > 0 ? left.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    /// <summary>The close button: the card goes; a video watched to its end pays first.</summary>
    public void Close()
    {
        if (done) return;
        done = true;
        if (holding) Time.timeScale = resumeScale;
        bool watched = Watched;
        if (watched) rewarded?.Invoke();
        closed?.Invoke(watched);
        Destroy(gameObject);
    }
}
