using GirderHero.Platform;

namespace GirderHero.Game;

// Slippery floors and the shoe: canSlide holds while the hero touches a slippery floor, until a shoe gives grip.
public partial class TarvoController
{
    /// <summary>The shoe was taken: slippery floors no longer make the hero slide.</summary>
    public bool hasGrip;
    // slippery floors touched now; adjacent stretches overlap their contacts at the seam
    private int slipperyContacts;

    /// <summary>A slippery floor's contact with the hero began (true) or ended (false).</summary>
    public void TouchSlipperyFloor(bool touching)
    {
        slipperyContacts = Mathf.Max(0, slipperyContacts + (touching ? 1 : -1));
        bool wasSliding = canSlide;
        canSlide = slipperyContacts > 0 && !hasGrip;
        // gliding off the ice onto an ordinary floor with no direction held: the floor's grip stops him, as
        // letting go there would (not in a jump, which carries its speed through the air)
        if (wasSliding && !canSlide && !walking && isOnGround && Mathf.Abs(Velocity.y) < 0.5f)
        {
            SetVelocity(new Vector2(0f, Velocity.y));
            directX = 0f;
        }
    }

    /// <summary>The shoe: the hero stops sliding here and on every slippery floor after.</summary>
    public void TakeGrip()
    {
        hasGrip = true;
        canSlide = false;
    }
}
