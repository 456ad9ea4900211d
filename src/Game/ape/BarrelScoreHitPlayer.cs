using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The jump-over zone of a barrel (a trigger on a child of the barrel): a hero that goes into it scores the
/// barrel's points once per visit. The barrel turns only its picture, so the zone stays upright.
/// The points are counted once the hero that went into the zone stands on the ground again alive: a jump
/// started too early comes down on the barrel and a late one meets it, both pass through the zone and die, and
/// a dead hero scores nothing.
/// </summary>
public class BarrelScoreHitPlayer : Behaviour
{
    public Barel parent;
    public bool HaveHited;

    [NonSerialized] private TarvoController jumper;
    [NonSerialized] private Vector3 jumpedAt;

    protected override void Awake()
    {
        parent = GetComponentInParent<Barel>();
    }

    // a pooled barrel thrown again starts with no jump counted
    protected override void OnEnable()
    {
        HaveHited = false;
        jumper = null;
    }

    protected override void Update()
    {
        if (jumper == null) return;
        if (jumper.playerDead) { jumper = null; return; }
        if (!jumper.isOnGround) return;
        jumper = null;
        if (parent != null) GameManager.instance?.UpdateScore(parent.Score, jumpedAt);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (HaveHited || !other.CompareTag("Player")) return;
        var hero = other.GetComponentInParent<TarvoController>();
        if (hero != null && hero.playerDead) return;
        HaveHited = true;
        if (hero == null) { if (parent != null) GameManager.instance?.UpdateScore(parent.Score, other.transform.position); return; }
        jumper = hero;
        jumpedAt = other.transform.position;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        HaveHited = false;
    }
}
