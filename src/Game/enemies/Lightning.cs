using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A deadly barrier. Steady, it is on for good; blinking, it is on for <see cref="timeLighting"/> seconds and
/// off (no collider, no picture) for <see cref="timeBlink"/> seconds, round after round, starting on.
/// A key switch (<see cref="TrapKey"/>) turns it off for good.
/// </summary>
public class Lightning : Behaviour
{
    public float timeBlink = 1.5f;
    public float timeLighting = 3f;
    private WaitForSeconds wTimeBlink, wTimeLighting;
    private Collider2D col;
    private SpriteRenderer sp;
    public bool canBlink;

    // set by a key switch: a blinking lightning then stays off once its current round is over, instead of
    // coming back on faded out, deadly and unseen
    private bool switchedOff;

    protected override void Start()
    {
        if (!canBlink) return;
        col = GetComponent<Collider2D>();
        sp = GetComponent<SpriteRenderer>();
        wTimeBlink = new WaitForSeconds(timeBlink);
        wTimeLighting = new WaitForSeconds(timeLighting);
        StartCoroutine(Cycle());
    }

    private IEnumerator Cycle()
    {
        while (true)
        {
            yield return wTimeLighting;
            SetOn(false);
            yield return wTimeBlink;
            if (switchedOff) yield break;
            SetOn(true);
            if (!canBlink) yield break;
        }
    }

    private void SetOn(bool on)
    {
        if (col != null) col.enabled = on;
        if (sp != null) sp.enabled = on;
    }

    /// <summary>Called by a key switch as it fades this lightning out.</summary>
    internal void SwitchOff() => switchedOff = true;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var hero = HeroContact.Of(other);
        if (hero != null) hero.PlayerDie(HeroContact.DeathDelay);
    }
}
