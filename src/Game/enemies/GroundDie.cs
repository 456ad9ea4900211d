using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>Deadly ground: the hero sinks behind the scenery and dies.</summary>
public class GroundDie : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var hero = HeroContact.Of(other);
        if (hero == null) return;
        // a sprite hero and the skeletal hero alike; the respawn puts both back on the "Player" layer
        var sprite = hero.GetComponent<SpriteRenderer>();
        if (sprite != null) DrawBehind(sprite);
        var mesh = hero.GetComponent<MeshRenderer>();
        if (mesh != null) DrawBehind(mesh);
        hero.PlayerDie(HeroContact.DeathDelay);
    }

    private static void DrawBehind(Renderer r)
    {
        r.sortingOrder = -5;
        r.sortingLayerName = "Default";
    }
}
