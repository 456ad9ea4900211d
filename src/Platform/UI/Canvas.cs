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
    public Camera? worldCamera;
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
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) root = c;
            }
            return root;
        }
    }

    public RectTransform? rectTransform => transform as RectTransform;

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
        var scaler = gameObject.GetComponent<CanvasScaler>();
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
