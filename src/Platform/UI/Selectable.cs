namespace GirderHero.Platform;

/// <summary>
/// A UI control that reacts to touches while <see cref="interactable"/> (and every canvas group above it
/// allows interaction): it shows its state through its target graphic, by a colour tint or a sprite swap.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ILiveMember
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }

    [SerializeField] private bool _interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public Graphic? targetGraphic;

    [NonSerialized] private bool pressed, over, shownInteractable = true;
    [NonSerialized] internal int liveSlot = -1;
    ref int ILiveMember.liveSlot => ref liveSlot;
    [NonSerialized] private Sprite? normalSprite;
    [NonSerialized] private bool normalSpriteKnown;

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; ShowState(); }
    }

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>Whether touches act on it now: interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    /// <summary>"Normal", "Highlighted", "Pressed" or "Disabled", for reports.</summary>
    public string currentState => !IsInteractable() ? "Disabled" : pressed ? "Pressed" : over ? "Highlighted" : "Normal";

    protected override void Awake()
    {
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        Engine.State.ui.selectables.Add(this);
        ShowState();
    }

    protected override void OnDisable()
    {
        Engine.State.ui.selectables.Remove(this);
        pressed = over = false;
        ShowState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        pressed = true;
        ShowState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ShowState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { over = true; ShowState(); }
    public virtual void OnPointerExit(PointerEventData eventData) { over = false; ShowState(); }

    /// <summary>Shows the state on the target graphic.</summary>
    internal void ShowState()
    {
        var g = targetGraphic;
        bool disabled = !IsInteractable();
        shownInteractable = !disabled;
        if (g == null) return;
        switch (transition)
        {
            case Transition.ColorTint:
            {
                var c = disabled ? colors.disabledColor : pressed ? colors.pressedColor : over ? colors.highlightedColor : colors.normalColor;
                g.transitionTint = c * (colors.colorMultiplier > 0 ? colors.colorMultiplier : 1);
                break;
            }
            case Transition.SpriteSwap when g is Image img:
            {
                if (!normalSpriteKnown) { normalSprite = img.sprite; normalSpriteKnown = true; }
                var s = disabled ? spriteState.disabledSprite : pressed ? spriteState.pressedSprite : over ? spriteState.highlightedSprite : null;
                img.sprite = s ?? normalSprite;
                if (s == null) normalSpriteKnown = false;
                break;
            }
            default:
                g.transitionTint = Color.white;
                break;
        }
    }

    /// <summary>Shows the state again when interaction was switched above it (a canvas group); the UI checks each frame.</summary>
    internal void Refresh() { if (IsInteractable() != shownInteractable) ShowState(); }

    internal static void RefreshAll(UIState ui)
    {
        var live = ui.selectables;
        for (int i = 0; i < live.Count; i++) live[i].Refresh();
    }
}
