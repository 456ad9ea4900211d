using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The ape boss. A skeletal ape runs its own cycle: the throwing animation on the "GBAttack" child (whose event
/// throws a barrel) then a dance, 3.66 s a round; or, without attacking, a dance and the animation named by
/// <see cref="dieAnimationName"/>, 2.8 s a round. A sprite ape only selects its authored clip through "Finish";
/// the clip calls <see cref="MakeBarel"/> and <see cref="ReleaseBarel"/>. On a belt the ape walks with it and
/// reverses the belts at the walls; touching it kills the hero.
/// </summary>
public class Grombal : Behaviour
{
    private SkeletonAnimation skeletonAnimation;
    public AnimationState skelAnimationState;
    public Skeleton skeleton;
    public Animation current;
    public string danceAnimationName, dieAnimationName;
    public string climbAnimationName, climPrincessAnimationName, fallDownAnimationName;
    public GameObject barel, barelBlue;
    public float speed = 0.5f;
    public Transform barrelMakePosition;
    public Transform barelReleasePosision;
    private GameObject barelTemp;
    public bool canDropAtLadder = true;
    public float bounceBarrel = 0.3f;
    public bool canIgnoreLayerGround;
    public int clipPlay;
    private Animator anim;
    public Transform bangtruyen;
    private int countHitWall;
    public Animator animAttack;
    private MeshRenderer mrd;
    private Coroutine animSkel;
    public bool canAttack = true;
    public float speedMove = 0.015f;
    private int directMove = 1;
    private readonly WaitForSeconds wait = new(0.02f);

    // the cycles' waits, made once
    private readonly WaitForSeconds attackTime = new(1.66f), danceAfterAttack = new(2f);
    private readonly WaitForSeconds danceOnly = new(1.8f), restAfterDance = new(1f);
    private SpriteRenderer attackSprite, spriteLook;
    private PhysicsMaterial2D ownMaterial;
    private PrefabPool barrels, blueBarrels;
    // barrels alive at once in a long level-1 game, more than the blue ones ever are, and the puffs of
    // barrels leaving together
    private const int PreloadedBarrels = 16, PreloadedBlueBarrels = 4, PreloadedPuffs = 3;

    protected override void Start()
    {
        if (canAttack)
        {
            // made now, so that no throw makes one mid-play
            // a barrel is hung beside the ape, under its parent
            if (barel != null) (barrels = PrefabPool.Of(barel)).Preload(PreloadedBarrels, transform.parent);
            if (barelBlue != null) (blueBarrels = PrefabPool.Of(barelBlue)).Preload(PreloadedBlueBarrels, transform.parent);
            var smoke = Resources.Load<GameObject>(Barel.PuffResource);
            if (smoke != null) PrefabPool.Of(smoke).Preload(PreloadedPuffs);
        }
        skeletonAnimation = GetComponent<SkeletonAnimation>();
        if (skeletonAnimation != null)
        {
            skelAnimationState = skeletonAnimation.AnimationState;
            skeleton = skeletonAnimation.Skeleton;
        }
        mrd = GetComponent<MeshRenderer>();
        anim = GetComponent<Animator>();
        if (anim != null) anim.SetInteger("Finish", clipPlay);
        if (skeletonAnimation == null) return;

        var attack = animAttack != null ? animAttack.transform : transform.Find("GBAttack");
        if (attack != null) attackSprite = attack.GetComponent<SpriteRenderer>();
        animSkel = StartCoroutine(canAttack ? AttackCycle() : DanceCycle());
    }

    /// <summary>One barrel a round: 1.66 s of the throwing animation, then 2 s of dancing.</summary>
    private IEnumerator AttackCycle()
    {
        while (true)
        {
            if (mrd != null) mrd.enabled = false;
            if (attackSprite != null) attackSprite.enabled = true;
            if (animAttack != null)
            {
                animAttack.Rebind();
                animAttack.Play("GrombalAttack");
            }
            yield return attackTime;

            if (mrd != null) mrd.enabled = true;
            if (attackSprite != null) attackSprite.enabled = false;
            SwicthAnimation(danceAnimationName, true, 0.8f);
            yield return danceAfterAttack;
        }
    }

    /// <summary>No throwing: 1.8 s of dance, then 1 s of the other animation.</summary>
    private IEnumerator DanceCycle()
    {
        // the throwing animation's event would otherwise throw once from its default state
        if (animAttack != null) animAttack.enabled = false;
        while (true)
        {
            if (mrd != null) mrd.enabled = true;
            if (attackSprite != null) attackSprite.enabled = false;
            if (skeleton != null) skeleton.FlipX = false;
            SwicthAnimation(danceAnimationName, false, 0.8f);
            yield return danceOnly;
            SwicthAnimation(dieAnimationName, false, 0.8f);
            yield return restAfterDance;
        }
    }

    /// <summary>Plays a skeletal animation from its start on track 0 with the given loop flag and time scale.</summary>
    public void SwicthAnimation(string anim, bool loop, float speed)
    {
        if (skeletonAnimation == null || skeleton == null) return;
        current = skeleton.Data.FindAnimation(anim);
        if (current == null) return;
        // from its start, even when it is the one playing
        skelAnimationState.ClearTrack(0);
        skelAnimationState.SetAnimation(0, current, loop);
        skeletonAnimation.loop = loop;
        skeletonAnimation.timeScale = speed;
    }

    public void StopAnimSkel()
    {
        if (animSkel != null) StopCoroutine(animSkel);
        animSkel = null;
    }

    /// <summary>91 in 101 a normal barrel, else a blue one.</summary>
    private GameObject ChooseBarrel()
    {
        var pick = Rand.Range(0, 101) < 91 ? barel : barelBlue;
        return pick != null ? pick : (barel != null ? barel : barelBlue);
    }

    /// <summary>First half of a throw: a new barrel held at the ape's hand.</summary>
    public void MakeBarel()
    {
        if (!CreateBarrel()) return;
        var body = barelTemp.GetComponent<Rigidbody2D>();
        if (body != null) body.isKinematic = true;
        var b = barelTemp.GetComponent<Barel>();
        if (b != null && b.look != null) b.look.sprite = b.faceFront;
    }

    /// <summary>Second half of a throw: the held barrel is let go toward +x.</summary>
    public void ReleaseBarel()
    {
        if (barelTemp == null) return;
        barelTemp.SetActive(true);
        var b = barelTemp.GetComponent<Barel>();
        if (b != null)
        {
            if (b.look != null) b.look.sprite = b.baseSpritel;
            b.canRotation = true;
            b.canDropAtLadder = canDropAtLadder;
            b.canIgnoreLayerGround = canIgnoreLayerGround;
        }
        if (barelReleasePosision != null) barelTemp.transform.position = barelReleasePosision.position;
        var body = barelTemp.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.isKinematic = false;
            body.AddForce(new Vector2(speed, 0f));
        }
    }

    /// <summary>A whole throw at once (the skeletal ape's throwing animation calls it through GBAttack).</summary>
    public void RLBarel()
    {
        if (!CreateBarrel()) return;
        ReleaseBarel();
    }

    /// <summary>A new barrel at the ape's hand, beside the ape under its parent, with the ape's bounce.</summary>
    private bool CreateBarrel()
    {
        var template = ChooseBarrel();
        if (template == null) return false;
        var at = barrelMakePosition != null ? barrelMakePosition.position : transform.position;
        var pool = ReferenceEquals(template, barel) ? barrels ??= PrefabPool.Of(template) : blueBarrels ??= PrefabPool.Of(template);
        barelTemp = pool.Take(at, Quaternion.identity);
        if (barelTemp == null) return false;
        barelTemp.transform.SetParent(transform.parent, true);
        barelTemp.transform.localScale = Vector3.one;
        ApplyBounce();
        return true;
    }

    private void ApplyBounce()
    {
        var col = barelTemp.GetComponent<CircleCollider2D>();
        if (col == null) return;
        var mat = col.sharedMaterial;
        if (mat == null) col.sharedMaterial = mat = ownMaterial ??= new PhysicsMaterial2D("Barrel");
        if (mat.bounciness == bounceBarrel) return;
        mat.bounciness = bounceBarrel;
        // setting the material again hands the new bounce to the built shape
        col.sharedMaterial = mat;
    }

    /// <summary>Fades the ape out over 3 s (the skeleton's alpha, or the sprite ape's colour).</summary>
    public void AlphaDie()
    {
        Tween.Value(gameObject, 1f, 0f, 3f).OnUpdate(SetAlpha);
    }

    private void SetAlpha(float a)
    {
        if (skeleton != null)
        {
            skeleton.A = a;
            return;
        }
        spriteLook ??= GetComponent<SpriteRenderer>();
        if (spriteLook == null) return;
        var c = spriteLook.color;
        spriteLook.color = new Color(c.r, c.g, c.b, a);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        if (other.CompareTag("Ball"))
        {
            var surface = other.GetComponent<ColliderBangtruyen>();
            if (surface != null)
            {
                speedMove = surface.speedMove;
                directMove = surface.directMove;
            }
            StartCoroutine(WalkOnBelt());
        }
        else if (other.CompareTag("Player"))
        {
            var hero = other.GetComponent<TarvoController>();
            var gm = GameManager.instance;
            if (hero != null) hero.PlayerDie(gm != null ? gm.delayDieBeforeStartAgain : 3f);
        }
    }

    private IEnumerator WalkOnBelt()
    {
        var belt = bangtruyen != null ? bangtruyen.GetComponent<BangTruyen>() : null;
        if (belt != null)
        {
            directMove = belt.moveDirect;
            speedMove = belt.speedMove;
        }
        while (speedMove > 0f)
        {
            var p = transform.position;
            transform.position = new Vector3(p.x + speedMove * directMove, p.y, p.z);
            yield return wait;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Wall") || bangtruyen == null) return;
        var belt = bangtruyen.GetComponent<BangTruyen>();
        if (belt == null) return;
        belt.ChangeDirectMove();
        directMove = belt.moveDirect;
        countHitWall++;
        if (countHitWall % 3 != 0) return;
        var level = bangtruyen.parent != null ? bangtruyen.parent.parent : null;
        var bottom = level != null ? level.Find("BottomFloor") : null;
        if (bottom == null) return;
        for (int i = 0; i < bottom.childCount; i++)
        {
            var b = bottom.GetChild(i).GetComponent<BangTruyen>();
            if (b != null) b.ChangeDirectMove();
        }
    }

    // read by tests and finales
    internal int CountHitWall => countHitWall;
    internal int DirectMove => directMove;
    internal GameObject BarelTemp => barelTemp;
}
