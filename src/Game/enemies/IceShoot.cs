using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// An icicle under a girder: it hangs (kinematic) until the hero passes beneath it within the authored window,
/// then falls. It kills the hero or an enemy it hits and breaks on a girder.
/// </summary>
public class IceShoot : Behaviour
{
    private const int GroundLayer = 8;

    public Rigidbody2D rgbd;
    public Transform trans;
    public TarvoController player;
    public Renderer rd;
    public float distanceX, distanceY;

    private bool removed;

    protected override void Start()
    {
        if (rgbd == null) rgbd = GetComponent<Rigidbody2D>();
        if (trans == null) trans = transform;
        if (player == null) player = FindObjectOfType<TarvoController>();
        if (rd == null) rd = GetComponent<Renderer>();
    }

    protected override void Update()
    {
        if (removed) return;
        // out of every camera's view is out of the level (an upright layout keeps a camera on the whole level)
        if (rd == null || !rd.isVisible)
        {
            Remove();
            return;
        }
        if (rgbd == null || !rgbd.isKinematic || player == null) return;
        Vector3 me = trans.position, hero = player.transform.position;
        if (me.y > hero.y && Mathf.Abs(me.y - hero.y) < distanceY && Mathf.Abs(me.x - hero.x) < distanceX)
        {
            rgbd.isKinematic = false;
            var snd = SoundManager.instance;
            if (snd != null) snd.PlaySound(snd.IceDrop, snd.volumeSound);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (removed) return;
        if (other.CompareTag("Player"))
        {
            var hero = other.GetComponent<TarvoController>();
            var gm = GameManager.instance;
            if (hero != null) hero.PlayerDie(gm != null ? gm.delayDieBeforeStartAgain : 3f);
            Remove();
        }
        else if (other.gameObject.layer == GroundLayer)
        {
            Remove();
        }
        else if (other.CompareTag("Enemy"))
        {
            var enemy = other.GetComponentInParent<EnemyControllerBase>();
            if (enemy != null) enemy.EnemyDieByIceShoot();
            Remove();
        }
    }

    private void Remove()
    {
        removed = true;
        Destroy(gameObject);
    }
}
