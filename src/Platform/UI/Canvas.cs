namespace GirderHero.Platform;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the screen: its rectangle is the screen divided by
/// <see cref="scaleFactor"/> (which a <see cref="CanvasScaler"/> sets), and its world space is screen pixels.
/// Screen-space canvases draw over the world in <see cref="sortingOrder"/> order (then creation); a
/// world-space canvas draws among the world's renderers by its sorting layer and order. A canvas below
/// another canvas is part of that one.
/// </summary>
public class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public string sortingLayerName = "Default";
    /// <summary>For a world-space canvas: the camera that turns screen points into its world (null: the main camera).</summary>
    public Camera worldCamera;
    public float referencePixelsPerUnit = 100;

    [NonSerialized] private float _scaleFactor = 1;
    [NonSerialized] internal readonly int serial = Drawing.NextSerial();

    public float scaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0 && !float.IsNaN(value) && !float.IsInfinity(value) ? value : 1;
    }

    public int sortingLayerID { get => SortingLayer.NameToID(sortingLayerName); set => sortingLayerName = SortingLayer.IDToName(value); }

    public bool isRootCanvas => owner == null || transform.parent == null || transform.parent.GetComponentInParent<Canvas>() == null;

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform?.parent; t != null; t = t.parent)
            {
                var c = t.owner.GetComponent<Canvas>();
                if (c != null) root = c;
            }
            return root;
        }
    }

    public RectTransform rectTransform => transform as RectTransform;

    internal bool IsScreenSpace => renderMode != RenderMode.WorldSpace;

    internal override void OnAwakeInternal()
    {
        UISystem.EnsureRect(owner);
        base.OnAwakeInternal();
    }

    internal override void OnEnableInternal()
    {
        base.OnEnableInternal();
        UISystem.AddCanvas(this);
    }

    internal override void OnDisableInternal()
    {
        UISystem.RemoveCanvas(this);
        base.OnDisableInternal();
    }

    internal override void OnDestroyInternal()
    {
        UISystem.RemoveCanvas(this);
        base.OnDestroyInternal();
    }

    /// <summary>A screen-space root canvas takes the screen's size and its scaler's factor.</summary>
    internal void FitToScreen()
    {
        if (!IsScreenSpace || transform is not RectTransform rt || !isRootCanvas) return;
        var scaler = owner.GetComponent<CanvasScaler>();
        if (scaler != null && scaler.enabled) scaleFactor = scaler.ComputeScale();
        float k = scaleFactor;
        var size = new Vector2(Screen.width / k, Screen.height / k);
        if (rt.anchorMin != Vector2.zero) rt.anchorMin = Vector2.zero;
        if (rt.anchorMax != Vector2.zero) rt.anchorMax = Vector2.zero;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var centre = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0);
        if (rt.parent != null) { if (rt.position != centre) rt.position = centre; }
        else if (rt.localPosition != centre) rt.localPosition = centre;
        if (rt.localScale != new Vector3(k, k, k)) rt.localScale = new Vector3(k, k, k);
        if (rt.localEulerAngles != Vector3.zero) rt.localEulerAngles = Vector3.zero;
        rt.SyncTree();
    }
}

/// <summary>
/// Sets a screen-space canvas's scale: constant, or fitted to a reference resolution by blending (in
/// powers of two) the width ratio and the height ratio by <see cref="matchWidthOrHeight"/> (0 width, 1 height).
/// </summary>
public class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public Vector2 referenceResolution = new(800, 600);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float matchWidthOrHeight;
    public float scaleFactor = 1;
    public float referencePixelsPerUnit = 100;

    internal float ComputeScale()
    {
        switch (uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
            {
                float rw = referenceResolution.x > 0 ? referenceResolution.x : 800, rh = referenceResolution.y > 0 ? referenceResolution.y : 600;
                float w = Screen.width / rw, h = Screen.height / rh;
                float scale = screenMatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(w, h),
                    ScreenMatchMode.Shrink => MathF.Max(w, h),
                    _ => MathF.Pow(2, Mathf.Lerp(MathF.Log2(w), MathF.Log2(h), matchWidthOrHeight)),
                };
                return scale > 0 ? scale : 1;
            }
            case ScaleMode.ConstantPhysicalSize:
                return Screen.dpi > 0 ? Screen.dpi / 96f : 1;
            default:
                return scaleFactor > 0 ? scaleFactor : 1;
        }
    }
}

/// <summary>
/// Fades and locks a UI subtree: the alphas of nested groups multiply (unless one ignores its parents);
/// a group that is not <see cref="interactable"/> disables its buttons; one that does not
/// <see cref="blocksRaycasts"/> lets touches pass through its graphics.
/// </summary>
public class CanvasGroup : Behaviour
{
    public float alpha = 1;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

/// <summary>Clips the drawing and the touching of its children to its rectangle.</summary>
public class RectMask2D : Behaviour
{
    public RectTransform rectTransform => transform as RectTransform;
}

/// <summary>Clips its children to its rectangle; its own graphic is drawn when <see cref="showMaskGraphic"/>.</summary>
public class Mask : Behaviour
{
    public bool showMaskGraphic = true;
    public RectTransform rectTransform => transform as RectTransform;
}
