using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The jump-over zone of a barrel (a trigger on a child of the barrel): the hero entering it scores the
/// barrel's points once per visit. The zone keeps its world rotation while the barrel rolls.
/// </summary>
public class BarrelScoreHitPlayer : Behaviour
{
    public Barel parent;
    public Quaternion rotation;
    public bool HaveHited;

    protected override void Awake()
    {
        parent = GetComponentInParent<Barel>();
        rotation = transform.rotation;
    }

    protected override void LateUpdate()
    {
        transform.rotation = rotation;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (HaveHited || !other.CompareTag("Player")) return;
        HaveHited = true;
        if (parent != null) GameManager.instance?.UpdateScore(parent.Score, other.transform.position);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        HaveHited = false;
    }
}
