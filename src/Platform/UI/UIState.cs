namespace GirderHero.Platform;

/// <summary>
/// One engine's UI: the live canvases, each finger's pointer data, the scene's event system, the enabled
/// selectables, the keyboard focus and the default font of texts without one.
/// </summary>
internal sealed class UIState
{
    internal readonly List<Canvas> canvases = new(16);
    /// <summary>The live root canvases back to front, made again for each walk.</summary>
    internal readonly List<Canvas> ordered = new(16);
    internal readonly Dictionary<int, PointerEventData> pointers = new();

    /// <summary>The last event system component enabled.</summary>
    internal EventSystem? eventSystem;

    internal readonly LiveList<Selectable> selectables = new(32);

    // the keyboard focus
    internal Selectable? focused;
    internal bool focusVisible, focusPressing;
    internal Vector2 focusPressAt;
    /// <summary>The buttons a touch could press, as the focus last collected them.</summary>
    internal readonly List<Selectable> focusCandidates = new(32);

    /// <summary>The default font, loaded from the asset root it was read under.</summary>
    internal Font? defaultFont;
    internal string? defaultFontRoot;
}
