using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>What the level's hazards and pickups ask of a collider that touched them, and the sound they make.</summary>
public static class HeroContact
{
    /// <summary>The hero a collider tagged "Player" belongs to, or null for anything else.</summary>
    public static TarvoController Of(Collider2D other)
    {
        if (other == null || !other.CompareTag("Player")) return null;
        return other.GetComponentInParent<TarvoController>();
    }

    /// <summary>How long a killed hero lies before it comes back: the level controller's, 3 s without one.</summary>
    public static float DeathDelay
    {
        get
        {
            var gm = GameManager.instance;
            return gm != null ? gm.delayDieBeforeStartAgain : 3f;
        }
    }

    /// <summary>The pickup sound at the effects volume, when a sound manager exists.</summary>
    public static void PlayHitItem()
    {
        var snd = SoundManager.instance;
        if (snd != null) snd.PlaySound(snd.hitItemSound, snd.volumeSound);
    }

    /// <summary>Points for the level controller, popping up at a position, when a level controller exists.</summary>
    public static void Score(int points, Vector3 at)
    {
        var gm = GameManager.instance;
        if (gm != null) gm.UpdateScore(points, at);
    }
}
