using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A key switch: the hero's touch turns its lightning off for good (no collider at once, faded out over a
/// second, then hidden and still). A switch showing <see cref="spriteUnlock"/> is spent and ignores the hero.
/// </summary>
public class TrapKey : Behaviour
{
    private SpriteRenderer sp;
    public Sprite spriteUnlock;
    public Lightning lighting;

    private SpriteRenderer lightSprite;
    private System.Action<float> fade;
    private System.Action disableLight;

    protected override void Start()
    {
        sp = GetComponent<SpriteRenderer>();
    }

    internal bool Spent => sp != null && sp.sprite == spriteUnlock;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (HeroContact.Of(other) == null || sp == null || Spent) return;
        HeroContact.PlayHitItem();
        sp.sprite = spriteUnlock;
        if (lighting == null) return;

        var lightCollider = lighting.GetComponent<Collider2D>();
        if (lightCollider != null) lightCollider.enabled = false;
        lighting.SwitchOff();
        lightSprite = lighting.GetComponent<SpriteRenderer>();
        fade ??= SetLightAlpha;
        disableLight ??= DisableLight;
        Tween.Value(lighting.gameObject, 1f, 0f).OnUpdate(fade).OnComplete(disableLight);
    }

    private void SetLightAlpha(float a)
    {
        if (lightSprite != null) lightSprite.color = new Color(1f, 1f, 1f, a);
    }

    /// <summary>Stops the lightning's crackle and hides it.</summary>
    private void DisableLight()
    {
        if (lighting == null) return;
        var anim = lighting.GetComponent<Animator>();
        if (anim != null) anim.enabled = false;
        if (lightSprite != null) lightSprite.enabled = false;
    }
}
