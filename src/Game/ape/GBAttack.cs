using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>On the ape's "GBAttack" child: the throwing animation's event lands here and makes the ape throw.</summary>
public class GBAttack : Behaviour
{
    public Grombal grombal;

    public void ReleaseBarel()
    {
        if (grombal != null) grombal.RLBarel();
    }
}
