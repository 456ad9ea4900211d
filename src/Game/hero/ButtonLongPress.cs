using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>A UI element held down: <see cref="onLongPressDown"/> every frame while held, <see cref="onLongPressUp"/> once on letting go.</summary>
public class ButtonLongPress : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool pressing;
    public EventList onLongPressDown = new();
    public EventList onLongPressUp = new();

    public void OnPointerDown(PointerEventData eventData) => pressing = true;

    public void OnPointerUp(PointerEventData eventData)
    {
        pressing = false;
        onLongPressUp.Invoke();
    }

    protected override void Update()
    {
        if (pressing) onLongPressDown.Invoke();
    }
}
