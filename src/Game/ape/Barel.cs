using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A barrel thrown by the ape: rolls down the girders, sometimes drops down a ladder onto the girder below and
/// rolls back the other way, kills the hero, is smashed by the hammer, and leaves the level through the destroy
/// zone (a blue one leaves a fire enemy there) or by leaving the camera's view. Only its picture, on a child,
/// turns as it rolls: the barrel's own transform, its body and its score zone stay upright.
/// </summary>
public class Barel : Behaviour
{
    private const int GroundLayer = 8, BarrelLayer = 14;
    private const float GroundProbe = 0.05f, LadderProbe = 0.015f;

    private Rigidbody2D rgbd;
    /// <summary>The barrel's picture, on a child of its own so that turning it leaves the body alone.</summary>
    public SpriteRenderer look;
    /// <summary>Seen from the front: held by the ape, falling down a ladder.</summary>
    public Sprite faceFront;
    /// <summary>Seen from the side: rolling.</summary>
    public Sprite baseSpritel;
    private CircleCollider2D collider;
    private Collider2D ground;
    private Collider2D ignoreCollider;
    private Vector3 bottomPosition;
    private bool canIgnore;
    private Collider2D ladderCheck;
    private Vector2 currentVelocity;
    private Collider2D currentLadderCheck;
    public bool isBlueBarrel;
    public GameObject fireEnemy;
    public bool canRotation = true;
    public bool canDropAtLadder = true;
    public bool canIgnoreLayerGround;
    public int ScoreHitByHammer = 300;
    public int Score = 100;

    /// <summary>The puff left where the barrel is smashed or reaches the drum.</summary>
    internal const string PuffResource = "Smoke";

    private int groundMask, ladderMask;
    // how the body is drawn when the barrel does not roll (held, falling down a ladder)
    private RigidbodyInterpolation2D drawnBetweenSteps;
    // set once the barrel is on its way out: its other collider's contacts in the same step change nothing
    private bool removed;
    // the prefab's switches, put back when a pooled barrel is thrown again (the ape changes them)
    private bool authoredRotation, authoredDropAtLadder, authoredIgnoreLayerGround;

    protected override void Awake()
    {
        authoredRotation = canRotation;
        authoredDropAtLadder = canDropAtLadder;
        authoredIgnoreLayerGround = canIgnoreLayerGround;
    }

    /// <summary>Every use starts as a new barrel: a pooled one keeps its last throw's state otherwise.</summary>
    protected override void OnEnable()
    {
        removed = false;
        canIgnore = false;
        ignoreCollider = null;
        ground = null;
        ladderCheck = null;
        currentLadderCheck = null;
        currentVelocity = Vector2.zero;
        canRotation = authoredRotation;
        canDropAtLadder = authoredDropAtLadder;
        canIgnoreLayerGround = authoredIgnoreLayerGround;
        if (look != null) look.sprite = faceFront;
    }

    protected override void Start()
    {
        rgbd = GetComponent<Rigidbody2D>();
        if (rgbd != null) drawnBetweenSteps = rgbd.interpolation;
        collider = GetComponent<CircleCollider2D>();
        bottomPosition = collider != null ? new Vector3(0f, 0.5f * collider.bounds.size.y, 0f) : Vector3.zero;
        groundMask = MaskOf("Ground");
        ladderMask = MaskOf("Ladder");
    }

    // one name without the params array GetMask makes for each new barrel
    private static int MaskOf(string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        return layer >= 0 ? 1 << layer : 0;
    }

    private Vector2 LowestPoint
    {
        get
        {
            var p = transform.position - bottomPosition;
            return new Vector2(p.x, p.y);
        }
    }

    protected override void FixedUpdate()
    {
        ground = Physics2D.Raycast(LowestPoint, Vector2.down, GroundProbe, groundMask).collider;
        // the girder/barrel pair is one switch for every barrel: the last one to run in a step decides it
        if (canIgnoreLayerGround) Physics2D.IgnoreLayerCollision(GroundLayer, BarrelLayer, ground == null);
    }

    protected override void Update()
    {
        if (look == null || !look.isVisible) Remove();

        if (canRotation && rgbd != null)
        {
            float turn = -5f * rgbd.velocity.x;
            if (look != null) look.transform.Rotate(0f, 0f, turn);
            // a rolling barrel is drawn where the last step put it, not between steps, and never falls asleep
            // however slowly it rolls
            if (rgbd.interpolation != RigidbodyInterpolation2D.None) rgbd.interpolation = RigidbodyInterpolation2D.None;
            if (turn != 0f) rgbd.WakeUp();
        }

        ladderCheck = Physics2D.Raycast(LowestPoint, Vector2.down, LadderProbe, ladderMask).collider;
        if (ladderCheck != currentLadderCheck && ground != null)
        {
            currentLadderCheck = ladderCheck;
            // one draw per arrival of a rolling barrel on top of a ladder: 86..100 of 0..100 drops
            if (ladderCheck != null && canRotation && Rand.Range(0, 101) >= 86) DropAtLadder();
        }

        if (canIgnore && ground != null && ground != ignoreCollider)
        {
            canIgnore = false;
            if (ignoreCollider != null && collider != null) Physics2D.IgnoreCollision(ignoreCollider, collider, false);
            ignoreCollider = null;
            canRotation = true;
            if (look != null) look.sprite = baseSpritel;
            if (rgbd != null) rgbd.velocity = new Vector2(-currentVelocity.x, currentVelocity.y);
        }
    }

    /// <summary>Stops the barrel over the ladder and lets it fall straight through the girder it stands on.</summary>
    public void DropAtLadder()
    {
        if (!canDropAtLadder || rgbd == null) return;
        currentVelocity = rgbd.velocity;
        rgbd.isKinematic = true;
        rgbd.velocity = Vector2.zero;
        rgbd.isKinematic = false;
        rgbd.interpolation = drawnBetweenSteps;
        canRotation = false;
        if (look != null)
        {
            look.sprite = faceFront;
            look.transform.localRotation = Quaternion.identity;
        }
        if (ground != null && collider != null) Physics2D.IgnoreCollision(ground, collider, true);
        ignoreCollider = ground;
        canIgnore = true;
    }

    private void Remove()
    {
        removed = true;
        PrefabPool.Release(gameObject);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        if (removed || other == null || !other.CompareTag("Player")) return;
        var hero = other.GetComponent<TarvoController>();
        var gm = GameManager.instance;
        if (hero != null) hero.PlayerDie(gm != null ? gm.delayDieBeforeStartAgain : 3f);
        Remove();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (removed) return;
        if (other.CompareTag("Hammer"))
        {
            GameManager.instance?.UpdateScore(ScoreHitByHammer, transform.position);
            var snd = SoundManager.instance;
            if (snd != null) snd.PlaySoundUnlimit(snd.hammerSound, snd.volumeSound);
            var holder = other.transform.parent;
            Puff(holder != null ? holder.position.y : other.transform.position.y);
            Remove();
        }
        else if (other.CompareTag("DestroyBarel"))
        {
            if (isBlueBarrel && fireEnemy != null)
                Instantiate(fireEnemy, transform.position, Quaternion.identity);
            var zoneParent = other.transform.parent;
            Puff(zoneParent != null ? zoneParent.position.y : other.transform.position.y);
            Remove();
        }
    }

    private void Puff(float y)
    {
        var smoke = Resources.Load<GameObject>(PuffResource);
        if (smoke == null) return;
        var p = transform.position;
        var puff = PrefabPool.Of(smoke).Take(new Vector3(p.x, y, p.z), Quaternion.identity);
        PrefabPool.Release(puff, 0.5f);
    }

    // read by tests and the ape
    internal Collider2D Ground => ground;
    internal bool Dropping => canIgnore;
    internal Vector2 SavedVelocity => currentVelocity;
}
