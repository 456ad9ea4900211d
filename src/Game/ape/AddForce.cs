using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>A push zone: a barrel entering its trigger gets <see cref="AddFore"/> as a force over the next physics step.</summary>
public class AddForce : Behaviour
{
    public Vector2 AddFore;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Barrel")) return;
        var body = other.attachedRigidbody;
        if (body != null) body.AddForce(AddFore);
    }
}
