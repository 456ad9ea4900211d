using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A bonus block. The hero's touch bumps it up by <see cref="BumpHeight"/> and back, <see cref="stepMoveY"/>
/// a physics step, shows the spent sprite <see cref="hited"/> and then lets its flower rise. A spent block
/// ignores the hero.
/// </summary>
public class Question : Behaviour
{
    /// <summary>How far above its start a block rises, wherever it stands.</summary>
    public const float BumpHeight = 0.2f;
    // float steps of 0.1 land a hair short of 0.2 or of the start; a hair does not make another step
    private const float Hair = 1e-4f;

    private SpriteRenderer sp;
    public Sprite hited;
    public GameObject flower;
    private BoxCollider2D boxCollider2d;
    private float startPointY;
    private float endPointY;
    private Transform trans;
    public Vector3 stepMoveY = new(0f, 0.1f, 0f);

    private readonly WaitForFixedUpdate step = new();

    protected override void Start()
    {
        sp = GetComponent<SpriteRenderer>();
        boxCollider2d = GetComponent<BoxCollider2D>();
        trans = transform;
        startPointY = trans.position.y;
        endPointY = startPointY + BumpHeight;
    }

    internal bool Spent => sp != null && sp.sprite == hited;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (HeroContact.Of(other) == null || Spent) return;
        if (flower != null) flower.SetActive(true);
        var anim = GetComponent<Animator>();
        if (anim != null) anim.enabled = false;
        if (sp != null) sp.sprite = hited;
        StartCoroutine(Bump());
    }

    private IEnumerator Bump()
    {
        if (stepMoveY.y > 0f)
        {
            while (trans.position.y < endPointY - Hair)
            {
                trans.position += stepMoveY;
                yield return step;
            }
            while (trans.position.y > startPointY + Hair)
            {
                trans.position -= stepMoveY;
                yield return step;
            }
            var p = trans.position;
            trans.position = new Vector3(p.x, startPointY, p.z);
        }
        var f = flower != null ? flower.GetComponent<Flower>() : null;
        if (f != null) f.MoveUp();
    }
}
