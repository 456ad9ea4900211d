namespace GirderHero.Platform;

/// <summary>A selectable that runs its <see cref="onClick"/> list when clicked (pressed and released over it).</summary>
public class Button : Selectable, IPointerClickHandler
{
    public EventList onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
