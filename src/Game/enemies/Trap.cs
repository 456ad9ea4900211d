using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>A trap: snaps shut on the hero, holds it at <see cref="diePlayerPos"/> and kills it. It stays armed.</summary>
public class Trap : Behaviour
{
    public Sprite trapDone;
    private SpriteRenderer sp;
    public Transform diePlayerPos;

    protected override void Start()
    {
        sp = GetComponent<SpriteRenderer>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var hero = HeroContact.Of(other);
        if (hero == null) return;
        if (sp != null && trapDone != null) sp.sprite = trapDone;
        var body = hero.GetComponent<Rigidbody2D>();
        if (body != null) body.isKinematic = true;
        if (diePlayerPos != null) hero.transform.position = diePlayerPos.position;
        hero.PlayerDie(HeroContact.DeathDelay);
    }
}
