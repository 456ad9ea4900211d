using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>A flame that stays where it is and kills the hero who walks into it.</summary>
public class Fire : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        var hero = other.GetComponent<TarvoController>();
        var gm = GameManager.instance;
        if (hero != null) hero.PlayerDie(gm != null ? gm.delayDieBeforeStartAgain : 3f);
    }
}
