using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>The hammer pickup: arms a hero that holds no hammer and disappears; a hero already armed leaves it lying.</summary>
public class Hammer : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        var hero = other.GetComponentInParent<TarvoController>();
        if (hero == null || hero.isHammer) return;
        hero.OnHammer();
        Destroy(gameObject);
    }
}
