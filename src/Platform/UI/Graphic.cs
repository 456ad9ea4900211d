namespace GirderHero.Platform;

/// <summary>
/// Something drawn on a canvas inside its rectangle, tinted by <see cref="color"/>, the transition tint of
/// a button and the alpha of the canvas groups above it. With <see cref="raycastTarget"/> it can be touched.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    public Material? material;

    /// <summary>The tint a button's transition lays over the colour.</summary>
    [NonSerialized] internal Color transitionTint = Color.white;
    [NonSerialized] internal float fadeAlpha = 1;

    public RectTransform? rectTransform => transform as RectTransform;
    public Canvas? canvas => owner?.GetComponentInParent<Canvas>();

    /// <summary>Lays a tint over the colour (at once: the engine has no timed colour fades).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var c = targetColor;
        if (!useAlpha) c.a = transitionTint.a;
        transitionTint = c;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => fadeAlpha = Mathf.Clamp01(alpha);

    public virtual void SetNativeSize() { }

    /// <summary>Whether a point of the rectangle's local space counts as a touch of this graphic.</summary>
    internal virtual bool HitLocal(Vector2 local) => rectTransform != null && rectTransform.rect.Contains(local);

    /// <summary>Adds the graphic's quads; <paramref name="m"/> maps its local space to the list's space.</summary>
    internal abstract void Emit(DrawList list, in Matrix2D m, Rect r, Color c, float referencePixelsPerUnit);

    internal override void OnAwakeInternal()
    {
        UISystem.EnsureRect(owner);
        base.OnAwakeInternal();
    }
}
