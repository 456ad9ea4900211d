using GirderHero.Platform;

namespace GirderHero.Game;

// Death, respawn, invisibility, the hammer and the bounce.
public partial class TarvoController
{
    public void PlayerDie(float timeDelay)
    {
        if (playerDead) return;
        playerDead = true;
        Debug.Log("PlayerDie(" + timeDelay + ")");
    }

    public void EffectDie() { }

    public void StartAgain() { }

    public void OnHammer() { }

    public void PlayerBound() { }

    public void ActiveHammerCollier() { }
}
