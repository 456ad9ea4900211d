using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A flower worth <see cref="Score"/> points. Shown at start it lies still until taken; hidden, it parks its
/// own height below where it stands and waits, inactive, until its bonus block releases it and it rises back.
/// </summary>
public class Flower : Behaviour
{
    private BoxCollider2D boxCollider2d;
    private float stepMove;
    private float startPointY;
    private float endPointY;
    private Transform trans;
    public Vector3 stepMoveY;
    public int Score = 500;
    public bool showWhenStart = true;

    private readonly WaitForFixedUpdate step = new();
    private bool taken;

    protected override void Start()
    {
        trans = transform;
        boxCollider2d = GetComponent<BoxCollider2D>();
        stepMove = boxCollider2d != null ? boxCollider2d.bounds.size.y : 0f;
        startPointY = trans.position.y;
        endPointY = startPointY - stepMove;
        if (!showWhenStart)
        {
            var p = trans.position;
            trans.position = new Vector3(p.x, endPointY, p.z);
        }
        gameObject.SetActive(showWhenStart);
    }

    /// <summary>Rises back to the height it stood at when the level began.</summary>
    public void MoveUp()
    {
        if (isActiveAndEnabled && stepMoveY.y > 0f) StartCoroutine(Rise());
    }

    private IEnumerator Rise()
    {
        while (trans.position.y < startPointY)
        {
            trans.position += stepMoveY;
            yield return step;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (taken || HeroContact.Of(other) == null) return;
        // the hero's two colliders may both enter in one step
        taken = true;
        HeroContact.PlayHitItem();
        HeroContact.Score(Score, trans.position);
        Destroy(gameObject);
    }

    // read by tests
    internal float StartPointY => startPointY;
}
