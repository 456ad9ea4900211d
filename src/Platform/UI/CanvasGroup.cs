namespace GirderHero.Platform;

/// <summary>
/// Fades and locks a UI subtree: the alphas of nested groups multiply (unless one ignores its parents);
/// a group that is not <see cref="interactable"/> disables its buttons; one that does not
/// <see cref="blocksRaycasts"/> lets touches pass through its graphics.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
