using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A walking enemy. A plain walker walks its girder and turns back at the edge, and pays its points when the
/// hero enters its score zone (a trigger on this object) or stomps it. A fire enemy (<see cref="fireEnemyAI"/>)
/// also turns back at random and climbs ladders at random, and pays nothing. The stomp-or-kill trigger sits on a
/// child with <see cref="EnemyTriggerController"/>: landing on top kills the enemy and bounces the hero, any
/// other touch kills the hero and the enemy stands still for 3 s.
/// </summary>
public class EnemyControllerBase : Behaviour
{
    private const float LadderProbe = 0.07f;
    private const float RestAfterKill = 3f, DestroyDelay = 1f;
    // sinking faster than this is falling: walking down a sloped girder is far slower, one physics step of a fall faster
    private const float FallingSpeed = 0.1f;

    private SkeletonAnimation skeletonAnimation;
    public AnimationState skelAnimationState;
    public Skeleton skeleton;
    public Animation current;
    public string walkAnimationName, dieAnimationName;
    public Transform groundCheck;
    public bool canFlip;
    public float speedMove = 0.3f;
    private float backupSpeedMove;
    private Rigidbody2D rgbd;
    private BoxCollider2D boxCollider;
    private Animator anim;
    public bool enemyDie;
    public bool canJumpDie = true;
    public bool canRestateEnemy;
    public float timeRetateEnemy = 3f;
    public bool fireEnemyAI;
    public int maxTimeCheckRandomChangeDirectMove = 10, minTimeCheckRandomChangeDirectMove = 5;
    private Collider2D ladderUp, ladderDown;
    private Collider2D CheckedladderUp, CheckedladderDown;
    private Vector3 boundCheck;
    private int dirClimb;
    public int EnemyDieScore = 100;
    private bool haveHit;

    private int groundMask, ladderMask;
    // the score zone: the triggers on this object (contacts of the child's stomp trigger reach it too)
    private Collider2D[] scoreZone = System.Array.Empty<Collider2D>();
    private readonly WaitForSeconds directionWait = new(5f);

    protected override void Start()
    {
        skeletonAnimation = GetComponent<SkeletonAnimation>();
        if (skeletonAnimation != null)
        {
            skelAnimationState = skeletonAnimation.AnimationState;
            skeleton = skeletonAnimation.Skeleton;
        }
        backupSpeedMove = speedMove;
        rgbd = GetComponent<Rigidbody2D>();
        anim = GetComponent<Animator>();
        groundMask = LayerMask.GetMask("Ground");
        ladderMask = LayerMask.GetMask("Ladder");

        var zone = new System.Collections.Generic.List<Collider2D>();
        foreach (var c in GetComponents<Collider2D>())
        {
            if (c.isTrigger) zone.Add(c);
            else if (boxCollider == null && c is BoxCollider2D box) boxCollider = box;
        }
        scoreZone = zone.ToArray();

        if (!fireEnemyAI) return;
        // the top of the body's circle: where the probe for a ladder above starts (twice this offset up)
        var circle = GetComponent<CircleCollider2D>();
        float radius = circle != null ? circle.radius : 0f;
        boundCheck = new Vector3(0f, radius * Mathf.Abs(transform.lossyScale.x), 0f);
        StartCoroutine(ChangeDirectionAtRandom());
    }

    protected override void Update()
    {
        if (enemyDie) return;
        Vector2 p = transform.position;

        // 1. edge: no girder between the feet and the point ahead means turn back (not while climbing or falling)
        canFlip = groundCheck != null && Physics2D.Linecast(p, groundCheck.position, groundMask);
        if (!canFlip && dirClimb == 0 && Velocity.y >= -FallingSpeed) TurnBack();

        // 2. a plain walker only walks
        if (!fireEnemyAI)
        {
            SetVelocity(WalkVelocity);
            return;
        }

        // 3. ladders above and below: one draw per ladder and direction, 20 in 101 climbs
        ladderUp = Physics2D.Raycast(p + 2f * (Vector2)boundCheck, Vector2.up, LadderProbe, ladderMask).collider;
        ladderDown = Physics2D.Raycast(p, Vector2.down, LadderProbe, ladderMask).collider;
        if (ladderUp != null && ladderUp != CheckedladderUp)
        {
            CheckedladderUp = ladderUp;
            if (Rand.Range(0, 101) < 20) ClimbOnto(ladderUp, 1);
        }
        if (ladderDown != null && ladderDown != CheckedladderDown)
        {
            CheckedladderDown = ladderDown;
            if (Rand.Range(0, 101) < 20) ClimbOnto(ladderDown, -1);
        }

        // 4. climbing or walking
        SetVelocity(dirClimb != 0 ? new Vector2(0f, speedMove * dirClimb * 0.5f) : WalkVelocity);

        // 5. off the ladder's end
        if ((dirClimb == 1 && ladderUp == null && ladderDown == null) || (dirClimb == -1 && ladderDown == null))
        {
            if (rgbd != null) rgbd.isKinematic = false;
            dirClimb = 0;
        }
    }

    /// <summary>
    /// Along x at the speed times the facing scale; never upward, but a falling enemy keeps falling (held at 0 it
    /// would sink one physics step's worth a frame and drift down).
    /// </summary>
    private Vector2 WalkVelocity => new(speedMove * transform.localScale.x, Mathf.Min(Velocity.y, 0f));

    private void ClimbOnto(Collider2D ladder, int dir)
    {
        Climb(dir);
        var p = transform.position;
        transform.position = new Vector3(ladder.transform.position.x, p.y, p.z);
    }

    /// <summary>Starts climbing (1 up, −1 down) unless already climbing: the body is carried, not dropped.</summary>
    public void Climb(int dir)
    {
        if (dirClimb != 0) return;
        SetVelocity(Vector2.zero);
        dirClimb = dir;
        if (rgbd != null) rgbd.isKinematic = true;
    }

    private void TurnBack()
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(-s.x, s.y, 0f);
    }

    /// <summary>Every 5 to 9 s (by default) a fire enemy turns back with 51 chances in 101, for its whole life.</summary>
    private IEnumerator ChangeDirectionAtRandom()
    {
        while (true)
        {
            directionWait.seconds = Rand.Range(minTimeCheckRandomChangeDirectMove, maxTimeCheckRandomChangeDirectMove);
            yield return directionWait;
            if (Rand.Range(0, 101) <= 50) TurnBack();
        }
    }

    // ---- the stomp trigger (on the child) ----

    public void TriggerEnter2D(Collider2D other) => StompOrKill(other);

    public void TriggerStay2D(Collider2D other) => StompOrKill(other);

    /// <summary>A hero whose feet are at or over the top of the box (within a tolerance) stomps; else it dies.</summary>
    private void StompOrKill(Collider2D other)
    {
        if (enemyDie || other == null || !other.CompareTag("Player")) return;
        float tolerance = PlayerPrefs.GetInt(StaticStrings.SCREENMODE, StaticStrings.SCREENMODE_DEFAULT) != 0 ? 0.09f : 0.055f;
        float top = boxCollider != null ? boxCollider.bounds.max.y : transform.position.y;
        if (other.transform.position.y + tolerance >= top) EnemyDie(other);
        else KillPlayer(other);
    }

    /// <summary>Kills the hero and stands still for 3 s; an enemy at rest (speed 0) or dead kills nobody.</summary>
    private void KillPlayer(Collider2D other)
    {
        if (speedMove == 0f || enemyDie) return;
        speedMove = 0f;
        SetVelocity(Vector2.zero);
        var hero = other.GetComponent<TarvoController>();
        var gm = GameManager.instance;
        if (hero != null) hero.PlayerDie(gm != null ? gm.delayDieBeforeStartAgain : 3f);
        Invoke("RestartSpeed", RestAfterKill);
    }

    private void RestartSpeed() => speedMove = backupSpeedMove;

    /// <summary>Death by a stomp: points for a plain walker, the hero bounces, then the enemy goes or comes back later.</summary>
    private void EnemyDie(Collider2D other)
    {
        if (enemyDie) return;
        if (!canJumpDie)
        {
            KillPlayer(other);
            return;
        }
        if (anim != null) anim.SetBool("State", true);
        if (!fireEnemyAI) GameManager.instance?.UpdateScore(EnemyDieScore, transform.position);
        Die();
        var hero = other.GetComponent<TarvoController>();
        if (hero != null) hero.PlayerBound();
        if (boxCollider != null) boxCollider.enabled = false;
        EndOrComeBack();
    }

    /// <summary>Death by an icicle: no points, no bounce.</summary>
    public void EnemyDieByIceShoot()
    {
        if (enemyDie) return;
        Die();
        if (boxCollider != null) boxCollider.enabled = false;
        EndOrComeBack();
    }

    private void Die()
    {
        enemyDie = true;
        SwicthAnimation(dieAnimationName, false, 2f);
        var snd = SoundManager.instance;
        if (snd != null) snd.PlaySound(snd.enemyDie, snd.volumeSound);
        if (rgbd != null) rgbd.isKinematic = true;
        SetVelocity(Vector2.zero);
    }

    private void EndOrComeBack()
    {
        if (canRestateEnemy) Invoke("RetartEnemy", timeRetateEnemy);
        else Destroy(gameObject, DestroyDelay);
    }

    private void RetartEnemy()
    {
        enemyDie = false;
        if (anim != null) anim.SetBool("State", false);
        SwicthAnimation(walkAnimationName, true, 2f);
        if (boxCollider != null) boxCollider.enabled = true;
        if (rgbd != null) rgbd.isKinematic = false;
    }

    // ---- the score zone (the trigger on this object) ----

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (haveHit || fireEnemyAI || enemyDie || !other.CompareTag("Player") || !InScoreZone(other)) return;
        haveHit = true;
        GameManager.instance?.UpdateScore(EnemyDieScore, transform.position);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag("Player") && !InScoreZone(other)) haveHit = false;
    }

    private bool InScoreZone(Collider2D other)
    {
        for (int i = 0; i < scoreZone.Length; i++)
            if (scoreZone[i].enabled && scoreZone[i].IsTouching(other)) return true;
        return false;
    }

    /// <summary>As for the hero: no change while track 0 already plays the animation.</summary>
    public void SwicthAnimation(string anim, bool loop, float speed)
    {
        SkeletonSwitch.Play(skeletonAnimation, skeleton, skelAnimationState, ref current, anim, loop, speed);
    }

    private Vector2 Velocity => rgbd != null ? rgbd.velocity : Vector2.zero;

    private void SetVelocity(Vector2 v)
    {
        if (rgbd != null) rgbd.velocity = v;
    }

    // read by tests
    internal int DirClimb => dirClimb;
    internal float BackupSpeedMove => backupSpeedMove;
}
