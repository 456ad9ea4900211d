namespace GirderHero.Platform;

/// <summary>What a touch hit on the UI.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Vector2 screenPosition;
    public readonly bool isValid => gameObject != null;
}
