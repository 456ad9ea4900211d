using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A button that feels pressed: while a finger holds it, it shrinks to <see cref="pressedScale"/> of its size
/// and its label takes <see cref="pressedFont"/>; both come back on release or when the finger slides off
/// (and again if it slides back on). A click runs the button's operations as any button's does, then throws
/// out a short burst of sparks (<see cref="ClickBurst"/>) unless <see cref="burstCount"/> is 0.
/// </summary>
public class ButtonEx : Button
{
    public const string DefaultPressedFont = "fonts/main_bold";
    public const string DefaultBurstSprite = "sprites/ui#burst_star";

    /// <summary>The text that changes font; the first text below the button when none is set.</summary>
    public Text label;
    /// <summary>The label's font while held; "fonts/main_bold" when none is set.</summary>
    public Font pressedFont;
    public float pressedScale = 0.85f;

    public int burstCount = 10;
    public Sprite burstSprite;
    public Color burstColor = new(1f, 0.86f, 0.35f, 1f);
    /// <summary>Seconds a spark lives.</summary>
    public float burstTime = 0.45f;
    /// <summary>How far a spark flies, in canvas units.</summary>
    public float burstDistance = 120f;
    /// <summary>A spark's size at the start, in canvas units.</summary>
    public float burstSize = 32f;

    [NonSerialized] private bool held, shownPressed;
    [NonSerialized] private Vector3 restScale;
    [NonSerialized] private Font restFont;
    [NonSerialized] private ClickBurst burst;

    /// <summary>Whether it shows the held look now.</summary>
    public bool isShownPressed => shownPressed;

    protected override void Awake()
    {
        base.Awake();
        if (label == null) label = GetComponentInChildren<Text>(includeInactive: true);
        if (label != null && pressedFont == null) pressedFont = LoadOrWarn<Font>(DefaultPressedFont);
        if (burstCount > 0 && burstSprite == null) burstSprite = LoadOrWarn<Sprite>(DefaultBurstSprite);
    }

    private T LoadOrWarn<T>(string path) where T : class
    {
        try
        {
            var a = Assets.Load<T>(path);
            if (a == null) Debug.LogWarning($"Button \"{name}\": {path} not found");
            return a;
        }
        catch (InvalidDataException e) { Debug.LogError(e.Message); return null; }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!isActiveAndEnabled || !IsInteractable()) return;
        held = true;
        ShowPressed(true);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        held = false;
        ShowPressed(false);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        ShowPressed(false);
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        if (held && IsInteractable()) ShowPressed(true);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        base.OnPointerClick(eventData);
        Burst();
    }

    /// <summary>Throws out the click's sparks from the button's centre (a click made from code or a key too).</summary>
    public void Burst()
    {
        if (burstCount <= 0 || burstSprite == null || !isActiveAndEnabled) return;
        burst ??= new ClickBurst(this);
        burst.Play();
    }

    protected override void OnDisable()
    {
        held = false;
        ShowPressed(false);
        base.OnDisable();
    }

    protected override void Update() => burst?.Advance(Time.unscaledDeltaTime);

    protected override void OnDestroy() => burst?.Destroy();

    private void ShowPressed(bool on)
    {
        if (on == shownPressed) return;
        shownPressed = on;
        if (on)
        {
            restScale = transform.localScale;
            transform.localScale = restScale * pressedScale;
            if (label != null && pressedFont != null) { restFont = label.font; label.font = pressedFont; }
        }
        else
        {
            transform.localScale = restScale;
            if (label != null && pressedFont != null) label.font = restFont;
        }
    }
}
