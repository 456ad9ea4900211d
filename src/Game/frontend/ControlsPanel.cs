using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The controls panel of the menu's settings: a row per control (Left, Right, Up, Down, Jump and the back key)
/// with its key and gamepad button. Picking a row waits for the next key or pad button pressed and binds it to
/// that control (a key another control held goes to that one in exchange); Escape or Start while waiting cancels,
/// and always stays a back key. A button puts every control back to its standard key and button. The bindings are
/// the player's (<see cref="PlayerBindings"/>): stored at once and used at once. The back key cancels a wait, else
/// closes the panel (the menu asks <see cref="Back"/> first).
/// </summary>
public class ControlsPanel : Behaviour
{
    /// <summary>The panel shown over the menu (its backdrop keeps taps off the menu).</summary>
    public GameObject panel;
    /// <summary>The rows, one child per control named after it, each with the texts "Key" and "Pad".</summary>
    public Transform rows;
    public Text prompt;
    public string choosePrompt = "PICK A CONTROL, THEN PRESS ITS NEW\nKEY OR PAD BUTTON";
    public string waitPrompt = "PRESS A KEY OR PAD BUTTON FOR {0}\nESC CANCELS";
    public string boundPrompt = "{0} NOW ON {1}";
    public string swappedPrompt = "{0} NOW ON {1}\n{2} TOOK {3}";
    public string resetPrompt = "EVERY CONTROL IS BACK ON ITS\nSTANDARD KEY AND BUTTON";
    public string waitingCaption = "?";
    /// <summary>The look of a waiting row's two cells (their own look comes back once it is bound).</summary>
    public Sprite waitingCell;

    private readonly Dictionary<Image, Sprite> cellLooks = new();

    private int shownVersion = -1;
    private string waitingFor;
    private string message;

    public bool IsOpen => panel != null && panel.activeSelf;

    protected override void Start()
    {
        if (panel != null) panel.SetActive(false);
    }

    // a wait never outlives the panel (the menu left, the panel taken away): the keys go back to the game
    protected override void OnDisable() => PlayerBindings.CancelListening();

    protected override void Update()
    {
        if (!IsOpen || shownVersion == PlayerBindings.Version) return;
        shownVersion = PlayerBindings.Version;
        if (waitingFor != null && PlayerBindings.Listening == null)
        {
            var b = PlayerBindings.LastBound;
            if (b.control == waitingFor) message = Bound(b);
        }
        waitingFor = PlayerBindings.Listening;
        Refresh();
    }

    /// <summary>The settings' controls button: shows the panel.</summary>
    public void Open()
    {
        ClickSound();
        message = null;
        if (panel != null) panel.SetActive(true);
        shownVersion = -1;
        Update();
    }

    /// <summary>The panel's close button: any wait ends, the panel goes.</summary>
    public void Close()
    {
        ClickSound();
        PlayerBindings.CancelListening();
        waitingFor = null;
        if (panel != null) panel.SetActive(false);
    }

    /// <summary>A row: waits for the next key or pad button pressed, for that control.</summary>
    public void Pick(string control)
    {
        ClickSound();
        message = null;
        PlayerBindings.Listen(control);
    }

    /// <summary>The reset button: every control back on its standard key and button.</summary>
    public void ResetToDefaults()
    {
        ClickSound();
        PlayerBindings.ResetToDefaults();
        message = resetPrompt;
        Update();
    }

    /// <summary>The back key while the menu is shown: cancels a wait, else closes the panel. False when it is closed.</summary>
    public bool Back()
    {
        if (!IsOpen) return false;
        if (PlayerBindings.Listening != null)
        {
            ClickSound();
            PlayerBindings.CancelListening();
            message = null;
            return true;
        }
        Close();
        return true;
    }

    private string Bound(PlayerBindings.Change b)
    {
        string caption = b.pad ? InputNames.ButtonCaption(b.name) : InputNames.KeyCaption(b.name);
        if (b.swappedWith == null) return string.Format(boundPrompt, b.control.ToUpperInvariant(), caption);
        string other = b.pad ? InputNames.ButtonCaption(PlayerBindings.ButtonOf(b.swappedWith)) : InputNames.KeyCaption(PlayerBindings.KeyOf(b.swappedWith));
        return string.Format(swappedPrompt, b.control.ToUpperInvariant(), caption, b.swappedWith.ToUpperInvariant(), other);
    }

    /// <summary>Each row's key and button as bound now; the waiting row lit and asking.</summary>
    private void Refresh()
    {
        foreach (var control in PlayerBindings.Controls)
        {
            var row = rows != null ? rows.Find(control) : null;
            if (row == null) continue;
            bool waiting = string.Equals(control, waitingFor, StringComparison.OrdinalIgnoreCase);
            SetText(row.Find("Key"), waiting ? waitingCaption : InputNames.KeyCaption(PlayerBindings.KeyOf(control)));
            SetText(row.Find("Pad"), waiting ? waitingCaption : InputNames.ButtonCaption(PlayerBindings.ButtonOf(control)));
            Light(row.Find("KeyCap"), waiting);
            Light(row.Find("PadCap"), waiting);
        }
        if (prompt != null)
            prompt.text = waitingFor != null ? string.Format(waitPrompt, waitingFor.ToUpperInvariant()) : message ?? choosePrompt;
    }

    private void Light(Transform cell, bool waiting)
    {
        var image = cell != null ? cell.GetComponent<Image>() : null;
        if (image == null || waitingCell == null) return;
        if (!cellLooks.TryGetValue(image, out var own)) cellLooks[image] = own = image.sprite;
        image.sprite = waiting ? waitingCell : own;
    }

    private static void SetText(Transform t, string value)
    {
        var text = t != null ? t.GetComponent<Text>() : null;
        if (text != null && text.text != value) text.text = value;
    }

    private static void ClickSound()
    {
        var sound = SoundManager.instance;
        if (sound != null) sound.clickedSound();
    }
}
