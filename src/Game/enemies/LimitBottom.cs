using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The floor under the whole level: a hero that falls onto it is put back at its start at once; barrels and
/// enemies that fall out of the level are removed.
/// </summary>
public class LimitBottom : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var hero = HeroContact.Of(other);
        if (hero != null)
        {
            hero.PlayerDie(0f);
            return;
        }
        if (!other.CompareTag("Barrel") && !other.CompareTag("Enemy")) return;
        // the whole thing that fell, not only the part of it that touched
        var body = other.attachedRigidbody;
        Destroy(body != null ? body.gameObject : other.gameObject);
    }
}
