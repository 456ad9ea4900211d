using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The hammer pickup: arms a hero that holds no hammer and disappears; a hero already armed, or dying, leaves it
/// lying (a hammer taken by a dying hero would come back with it at the respawn).
/// </summary>
public class Hammer : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        var hero = other.GetComponentInParent<TarvoController>();
        if (hero == null || hero.isHammer || hero.playerDead) return;
        hero.OnHammer();
        Destroy(gameObject);
    }
}
