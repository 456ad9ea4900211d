using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The stomp-or-kill trigger of a walking enemy, on a child of the enemy: a box the size of the enemy's solid
/// box that hands every contact to the enemy's <see cref="EnemyControllerBase"/>.
/// </summary>
public class EnemyTriggerController : Behaviour
{
    public GameObject enemy;
    private BoxCollider2D collider;
    private EnemyControllerBase controller;

    protected override void Start()
    {
        if (enemy == null && transform.parent != null) enemy = transform.parent.gameObject;
        collider = GetComponent<BoxCollider2D>();
        if (enemy == null) return;
        controller = enemy.GetComponent<EnemyControllerBase>();
        BoxCollider2D solid = null;
        foreach (var box in enemy.GetComponents<BoxCollider2D>())
            if (!box.isTrigger) { solid = box; break; }
        if (collider != null && solid != null)
        {
            collider.size = solid.size;
            collider.offset = solid.offset;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (controller == null) return;
        controller.TriggerEnter2D(other);
        controller.TriggerStay2D(other);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (controller != null) controller.TriggerStay2D(other);
    }
}
