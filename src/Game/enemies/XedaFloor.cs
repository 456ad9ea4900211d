using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A cart floor: after a random wait it adds a cart at one of its two ends, as long as fewer than
/// <see cref="maxNumberXeda"/> of its carts are alive, and tries again after every wait.
/// Its carts are its children and wrap around between the same two ends.
/// </summary>
public class XedaFloor : Behaviour
{
    public Transform minPos, maxPos;
    public float minTime, maxTime;
    public int maxNumberXeda = 3;
    public int numberXeDa;
    public GameObject xeda;
    public bool appearRandomAt = true;
    // one wait, given a fresh random length before each attempt
    private readonly WaitForSeconds wait = new(0f);

    protected override void Start() => StartCoroutine(Spawn());

    private IEnumerator Spawn()
    {
        while (true)
        {
            wait.seconds = Rand.Range(minTime, maxTime);
            yield return wait;
            if (numberXeDa < maxNumberXeda) AddXeda();
        }
    }

    private void AddXeda()
    {
        var at = appearRandomAt && Rand.Range(0, 100) < 50 ? maxPos : minPos;
        var copy = Instantiate(xeda, at.position, Quaternion.identity);
        copy.transform.SetParent(transform, true);
        copy.transform.localScale = xeda.transform.localScale;
        var cart = copy.GetComponent<Xeda>();
        if (cart != null)
        {
            cart.minPos = minPos;
            cart.maxPos = maxPos;
            cart.parent = this;
        }
        numberXeDa++;
    }
}
