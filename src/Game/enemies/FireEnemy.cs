using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>A spawner: one fire enemy, <see cref="timeAdd"/> seconds after the level starts, as its child at half scale.</summary>
public class FireEnemy : Behaviour
{
    public GameObject fireEnemy;
    public float timeAdd = 30f;
    private WaitForSeconds wait;

    protected override void Start()
    {
        wait = new WaitForSeconds(timeAdd);
        StartCoroutine(AddFireEnemy());
    }

    private IEnumerator AddFireEnemy()
    {
        yield return wait;
        if (fireEnemy == null) yield break;
        var clone = Instantiate(fireEnemy, transform.position, Quaternion.identity);
        clone.transform.SetParent(transform, true);
        clone.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        var snd = SoundManager.instance;
        if (snd != null) snd.PlaySound(snd.AddFireEnemy, snd.volumeSound);
    }
}
