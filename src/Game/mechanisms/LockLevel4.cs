using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>A lock: touching it hops the hero up and on, pays its points and counts it with its <see cref="LocksLv4"/>.</summary>
public class LockLevel4 : Behaviour
{
    public int Score = 100;

    private bool taken;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // both of the hero's colliders can enter in one step: the lock counts once
        if (!other.CompareTag("Player") || taken) return;
        var hero = other.GetComponentInParent<TarvoController>();
        if (hero == null) return;
        taken = true;

        var body = hero.GetComponent<Rigidbody2D>();
        if (body != null) body.AddForce(new Vector2(50f * hero.transform.localScale.x, 100f));
        var gm = GameManager.instance;
        if (gm != null) gm.UpdateScore(Score, transform.position);
        GoalSound.HitItem();
        var locks = GetComponentInParent<LocksLv4>();
        if (locks != null) locks.CheckCompleted();
        Destroy(gameObject);
    }
}
