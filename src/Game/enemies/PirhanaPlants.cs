using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A biting plant: sinks by 1.2 times its own height, rests <see cref="timeDelay"/> seconds, rises back to where
/// it started and rests again, for ever, moving <see cref="stepMoveY"/> a physics step. It bites once: the
/// first touch of the hero switches its collider off for good.
/// </summary>
public class PirhanaPlants : Behaviour
{
    private BoxCollider2D boxCollider2d;
    public float timeDelay = 3f;
    private float stepMove;
    private float startPointY;
    private float endPointY;
    private WaitForSeconds waitDelay;
    private Transform trans;
    public Vector3 stepMoveY;

    private readonly WaitForFixedUpdate step = new();

    protected override void Start()
    {
        trans = transform;
        boxCollider2d = GetComponent<BoxCollider2D>();
        stepMove = boxCollider2d != null ? boxCollider2d.bounds.size.y : 0f;
        startPointY = trans.position.y;
        endPointY = startPointY - 1.2f * stepMove;
        waitDelay = new WaitForSeconds(timeDelay);
        // a plant that does not move would loop on the spot for ever
        if (stepMoveY.y > 0f) StartCoroutine(Cycle());
    }

    private IEnumerator Cycle()
    {
        while (true)
        {
            while (trans.position.y > endPointY)
            {
                trans.position -= stepMoveY;
                yield return step;
            }
            yield return waitDelay;
            while (trans.position.y < startPointY)
            {
                trans.position += stepMoveY;
                yield return step;
            }
            yield return waitDelay;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var hero = HeroContact.Of(other);
        if (hero == null) return;
        if (boxCollider2d != null) boxCollider2d.enabled = false;
        hero.PlayerDie(HeroContact.DeathDelay);
    }

    // read by tests
    internal float StartPointY => startPointY;
    internal float EndPointY => endPointY;
}
