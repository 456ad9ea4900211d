using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A cart: rides the belts its trigger touches, falls once it leaves one, wraps around between the two ends of
/// its floor, kills the hero, and ends at the destroy zone in a puff of smoke or, less often, by lifting a fire
/// enemy out of the zone and letting it walk off. All its motion is fixed steps per 0.02 s wait.
/// </summary>
public class Xeda : Behaviour
{
    public Transform minPos, maxPos;
    public XedaFloor parent;
    public GameObject smokeEffect;
    public GameObject fireEnemy;
    public float stepMove = 0.06f;
    /// <summary>
    /// Most fire enemies released by one destroy zone alive at once (a full zone ends every cart in smoke), so a
    /// floor that keeps sending carts cannot fill the level with enemies.
    /// </summary>
    public int maxFireEnemies = 3;
    private ColliderBangtruyen colliderBangTruyen;
    private bool canMoveDown;
    private float speedMove = 0.015f;
    private int directMove = 1;
    private readonly WaitForSeconds wait = new(0.02f);
    // set once the zone has taken the cart: it is on its way out and reacts to nothing more
    private bool arrived;

    private const int SmokeChance = 85, SideChance = 50;
    private const float SideDistance = 0.5f, SmokeLife = 0.5f;

    protected override void Update()
    {
        if (minPos == null || maxPos == null) return;
        float x = transform.position.x;
        if (x < minPos.position.x) transform.position = maxPos.position;
        else if (x > maxPos.position.x) transform.position = minPos.position;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (arrived) return;
        if (other.CompareTag("Ball"))
        {
            var surface = other.GetComponent<ColliderBangtruyen>();
            if (surface == null) return;
            colliderBangTruyen = surface;
            speedMove = surface.speedMove;
            directMove = surface.directMove;
            StartCoroutine(Ride());
        }
        else if (other.CompareTag("Player"))
        {
            var hero = other.GetComponentInParent<TarvoController>();
            var gm = GameManager.instance;
            if (hero != null) hero.PlayerDie(gm != null ? gm.delayDieBeforeStartAgain : 3f);
        }
        else if (other.CompareTag("DestroyBarel"))
        {
            ReachDestroyZone(other.transform);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (arrived || !other.CompareTag("Ball")) return;
        speedMove = 0f;
        canMoveDown = true;
        StartCoroutine(Fall());
    }

    private IEnumerator Ride()
    {
        while (speedMove > 0f)
        {
            if (colliderBangTruyen != null) directMove = colliderBangTruyen.directMove;
            transform.position += new Vector3(speedMove * directMove, 0f, 0f);
            yield return wait;
        }
    }

    private IEnumerator Fall()
    {
        while (canMoveDown)
        {
            transform.position += new Vector3(0f, -stepMove, 0f);
            yield return wait;
        }
    }

    /// <summary>
    /// The zone always takes the cart: it leaves the floor's count and ends in smoke, or lifts a fire enemy out
    /// while the zone has room for one more.
    /// </summary>
    private void ReachDestroyZone(Transform zone)
    {
        arrived = true;
        canMoveDown = false;
        speedMove = 0f;
        if (parent != null) parent.numberXeDa--;

        if (Rand.Range(0, 100) < SmokeChance || fireEnemy == null || ReleasedEnemies(zone) >= maxFireEnemies)
        {
            Puff(zone.childCount > 0 ? zone.GetChild(0).position : zone.position);
            Destroy(gameObject);
            return;
        }
        ReleaseFireEnemy(zone);
    }

    /// <summary>Fire enemies of this zone alive or still being lifted out (children tagged "Enemy").</summary>
    private static int ReleasedEnemies(Transform zone)
    {
        int n = 0;
        for (int i = 0; i < zone.childCount; i++)
            if (zone.GetChild(i).gameObject.CompareTag("Enemy")) n++;
        return n;
    }

    private void ReleaseFireEnemy(Transform zone)
    {
        transform.SetParent(zone, true);
        Vector3 at = transform.position;
        var enemy = Instantiate(fireEnemy, at, Quaternion.identity);
        enemy.transform.SetParent(zone, true);
        enemy.transform.localScale = fireEnemy.transform.localScale;
        enemy.transform.position = at;
        SetSorting(enemy, "Default", -1);
        var look = GetComponent<SpriteRenderer>();
        if (look != null) look.enabled = false;
        var box = GetComponent<Collider2D>();
        if (box != null) box.enabled = false;
        SetWalking(enemy, false);
        var body = enemy.GetComponent<Rigidbody2D>();
        if (body != null) body.isKinematic = true;
        var fire = zone.Find("Fire");
        Puff(fire != null ? fire.position : zone.position);
        var maxHigh = zone.Find("MaxHigh");
        StartCoroutine(Carry(enemy, maxHigh != null ? maxHigh.position.y : zone.position.y));
    }

    /// <summary>Lifts the enemy to the rise height, steps it half a unit to a random side and lets it walk.</summary>
    private IEnumerator Carry(GameObject enemy, float riseTo)
    {
        var t = enemy.transform;
        while (enemy != null && t.position.y < riseTo)
        {
            t.position += new Vector3(0f, stepMove, 0f);
            yield return wait;
        }
        if (enemy == null) { Destroy(gameObject); yield break; }
        SetSorting(enemy, "Enemy", 0);

        if (Rand.Range(0, 100) >= SideChance)
        {
            float target = t.position.x - SideDistance;
            while (enemy != null && t.position.x > target)
            {
                t.position += new Vector3(-stepMove, 0f, 0f);
                yield return wait;
            }
        }
        else
        {
            float target = t.position.x + SideDistance;
            while (enemy != null && t.position.x < target)
            {
                t.position += new Vector3(stepMove, 0f, 0f);
                yield return wait;
            }
        }
        if (enemy != null)
        {
            SetWalking(enemy, true);
            // dynamic, so it drops onto the floor beside the drum and walks it; kinematic it would walk on air at
            // the rise height
            var body = enemy.GetComponent<Rigidbody2D>();
            if (body != null) body.isKinematic = false;
        }
        Destroy(gameObject);
    }

    private static void SetSorting(GameObject enemy, string layer, int order)
    {
        var look = enemy.GetComponent<Renderer>();
        if (look == null) return;
        look.sortingLayerName = layer;
        look.sortingOrder = order;
    }

    private static void SetWalking(GameObject enemy, bool on)
    {
        var walker = enemy.GetComponent<EnemyControllerBase>();
        if (walker != null) walker.enabled = on;
    }

    private void Puff(Vector3 at)
    {
        if (smokeEffect == null) return;
        var puff = Instantiate(smokeEffect, at, Quaternion.identity);
        Destroy(puff, SmokeLife);
    }
}
