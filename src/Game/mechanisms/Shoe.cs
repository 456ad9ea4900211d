using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>The shoe: scores, and the hero who takes it no longer slides on slippery floors.</summary>
public class Shoe : Behaviour
{
    public int Score = 500;
    private bool taken;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (taken || !other.CompareTag("Player")) return;
        var hero = other.GetComponentInParent<TarvoController>();
        if (hero == null) return;
        taken = true;
        hero.TakeGrip();
        var gm = GameManager.instance;
        if (gm != null) gm.UpdateScore(Score, transform.position);
        var sound = SoundManager.instance;
        if (sound != null) sound.PlaySound(sound.hitItemSound, sound.volumeSound);
        Destroy(gameObject);
    }
}
