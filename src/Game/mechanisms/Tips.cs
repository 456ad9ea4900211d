using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A hint bubble (its first child), shown while the hero stands in its area. It goes for good once the thing
/// it is about is dealt with: its key switch spent, its lightning hidden, or that object gone.
/// </summary>
public class Tips : Behaviour
{
    public GameObject key;

    private TrapKey keySwitch;
    private SpriteRenderer keySprite;
    private Lightning keyLightning;
    // the hero's colliders inside the area: it has left when the last one is out
    private int inside;

    protected override void Start()
    {
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
        if (key == null) return;
        keySwitch = key.GetComponent<TrapKey>();
        keyLightning = key.GetComponent<Lightning>();
        keySprite = key.GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        if (Obeyed()) Destroy(gameObject);
    }

    private bool Obeyed()
    {
        if (key == null) return true;
        if (keySwitch != null && keySprite != null && keySprite.sprite == keySwitch.spriteUnlock) return true;
        if (keyLightning != null && keySprite != null && !keySprite.enabled) return true;
        return false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (HeroContact.Of(other) == null) return;
        inside++;
        ShowBubble(true);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (HeroContact.Of(other) == null || inside == 0) return;
        inside--;
        if (inside == 0) ShowBubble(false);
    }

    private void ShowBubble(bool show)
    {
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(show);
    }
}
