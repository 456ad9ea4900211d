using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>How one value of an object moves: its timing, curve and loop. Switched off unless <see cref="enabled"/>.</summary>
[Serializable]
public class TweenTrack
{
    public bool enabled;
    /// <summary>Seconds of one pass from the rest value to the end value.</summary>
    public float time = 1f;
    /// <summary>Seconds before the first pass; loops after it follow at once.</summary>
    public float delay;
    public Ease ease = Ease.InOutSine;
    public LoopType loopType = LoopType.PingPong;
}

/// <summary>A track whose end value is a vector: a scale, or an offset from where the object stands.</summary>
[Serializable]
public class VectorTrack : TweenTrack
{
    public Vector3 to = Vector3.one;
}

/// <summary>A track whose end value is one number: an alpha (0 to 1) or an angle in degrees about z.</summary>
[Serializable]
public class NumberTrack : TweenTrack
{
    public float to;
}

/// <summary>A track whose end value is a colour.</summary>
[Serializable]
public class ColorTrack : TweenTrack
{
    public Color to = Color.white;
}

/// <summary>
/// Up to five looping tweens of its object, each on its own timing: the local scale to <see cref="scale"/>'s
/// end value, the alpha (of a canvas group, else the graphic or sprite) to <see cref="alpha"/>'s, the colour to
/// <see cref="color"/>'s, the position by <see cref="position"/>'s offset and the rotation about z to
/// <see cref="rotation"/>'s angle. They run in real time, so a paused game's dialogs still move. The rest
/// values are what the object shows when the tweens start; disabling puts it back at rest. With
/// <see cref="onlyWithSprite"/> set, they run only while the object's image shows that sprite (a lock picture).
/// </summary>
public class TweenAnimation : Behaviour
{
    public VectorTrack scale = new();
    public NumberTrack alpha = new() { to = 1f };
    public ColorTrack color = new();
    public VectorTrack position = new() { to = Vector3.zero };
    public NumberTrack rotation = new();
    public Sprite onlyWithSprite;

    [NonSerialized] private readonly Tween[] running = new Tween[5];
    [NonSerialized] private Action<float> applyScale, applyAlpha, applyColor, applyPosition, applyRotation;
    [NonSerialized] private bool atRest = true;
    [NonSerialized] private Vector3 restScale, restEuler;
    [NonSerialized] private Color restColor;
    [NonSerialized] private float restAlpha;
    [NonSerialized] private Vector3 movedBy;
    [NonSerialized] private CanvasGroup group;
    [NonSerialized] private Graphic graphic;
    [NonSerialized] private SpriteRenderer spriteRenderer;
    [NonSerialized] private Image image;

    /// <summary>Whether any of the tweens is running now.</summary>
    public bool isPlaying => !atRest;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>();
        graphic = GetComponent<Graphic>();
        image = graphic as Image;
        spriteRenderer = GetComponent<SpriteRenderer>();
        applyScale = v => transform.localScale = Vector3.LerpUnclamped(restScale, scale.to, v);
        applyAlpha = v => SetAlpha(Mathf.LerpUnclamped(restAlpha, alpha.to, v));
        applyColor = v =>
        {
            var c = Color.Lerp(restColor, color.to, v);
            if (alpha.enabled) c.a = CurrentColor().a; // the alpha track owns the alpha
            SetColor(c);
        };
        applyPosition = v => MoveTo(position.to * v);
        applyRotation = v => transform.localEulerAngles = new Vector3(restEuler.x, restEuler.y, restEuler.z + rotation.to * v);
    }

    [NonSerialized] private bool started;

    protected override void Start() { started = true; if (Wanted()) Play(); }

    // authored fields are in place by Start; later enables start again from the object's look then
    protected override void OnEnable() { if (started && Wanted()) Play(); }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (onlyWithSprite == null) return;
        bool wanted = Wanted();
        if (wanted && atRest) Play();
        else if (!wanted && !atRest) Stop();
    }

    private bool Wanted() => onlyWithSprite == null || (image != null && image.sprite == onlyWithSprite);

    /// <summary>Starts every enabled tween from the object's present look (again, if they were running).</summary>
    public void Play()
    {
        Stop();
        restScale = transform.localScale;
        restEuler = transform.localEulerAngles;
        restColor = CurrentColor();
        restAlpha = group != null ? group.alpha : restColor.a;
        movedBy = Vector3.zero;
        atRest = false;
        Begin(0, scale, applyScale);
        Begin(1, alpha, applyAlpha);
        Begin(2, color, applyColor);
        Begin(3, position, applyPosition);
        Begin(4, rotation, applyRotation);
    }

    private void Begin(int slot, TweenTrack track, Action<float> apply)
    {
        if (track == null || !track.enabled) return;
        running[slot] = Tween.Value(gameObject, 0f, 1f, track.time)
            .SetDelay(track.delay).SetEase(track.ease).SetLoop(track.loopType).SetIgnoreTimeScale().OnUpdate(apply);
    }

    /// <summary>Stops the tweens and puts the object back at rest.</summary>
    public void Stop()
    {
        for (int i = 0; i < running.Length; i++)
        {
            running[i]?.Kill();
            running[i] = null;
        }
        if (atRest) return;
        atRest = true;
        if (scale.enabled) transform.localScale = restScale;
        if (rotation.enabled) transform.localEulerAngles = restEuler;
        if (position.enabled) MoveTo(Vector3.zero);
        if (color.enabled) SetColor(restColor);
        if (alpha.enabled) SetAlpha(restAlpha);
    }

    /// <summary>Moves by the change of offset only, so a layout that places the object meanwhile is kept.</summary>
    private void MoveTo(Vector3 offset)
    {
        var step = offset - movedBy;
        movedBy = offset;
        if (transform is RectTransform rt) rt.anchoredPosition += new Vector2(step.x, step.y);
        else transform.localPosition += step;
    }

    private Color CurrentColor() => graphic != null ? graphic.color : spriteRenderer != null ? spriteRenderer.color : Color.white;

    private void SetColor(Color c)
    {
        if (graphic != null) graphic.color = c;
        else if (spriteRenderer != null) spriteRenderer.color = c;
    }

    private void SetAlpha(float a)
    {
        if (group != null) { group.alpha = a; return; }
        var c = CurrentColor();
        c.a = a;
        SetColor(c);
    }
}
