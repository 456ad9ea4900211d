using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>An icy floor: while the hero stands on it he speeds up and slows down gradually (his canSlide).</summary>
public class SlipperyFloor : Behaviour
{
    protected override void OnCollisionEnter2D(Collision2D collision) => Touch(collision, true);

    protected override void OnCollisionExit2D(Collision2D collision) => Touch(collision, false);

    private static void Touch(Collision2D collision, bool touching)
    {
        var other = collision.gameObject;
        if (other == null || !other.CompareTag("Player")) return;
        var hero = other.GetComponent<TarvoController>();
        if (hero != null) hero.TouchSlipperyFloor(touching);
    }
}
