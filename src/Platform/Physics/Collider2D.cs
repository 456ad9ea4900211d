namespace GirderHero.Platform;

/// <summary>A collider shape attached to a game object. (Shapes, bodies and contacts: physics folder.)</summary>
public abstract class Collider2D : Behaviour
{
}

/// <summary>What a solid contact callback receives.</summary>
public class Collision2D
{
}
