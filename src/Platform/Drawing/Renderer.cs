namespace GirderHero.Platform;

/// <summary>
/// Something drawn in the world. Renderers are sorted by sorting layer (its place in the settings), then
/// sorting order, then creation. <see cref="isVisible"/> says whether the bounds met a camera's view (the main
/// camera's, which is drawn, or any other live camera's) in the last drawn frame (for a renderer not yet drawn since it was enabled, it is worked out on asking).
/// Hiding a renderer is turning <see cref="Behaviour.enabled"/> off.
/// </summary>
public abstract class Renderer : Behaviour, ILiveMember
{
    public string sortingLayerName = "Default";
    public int sortingOrder;
    /// <summary>An optional material (drawn with the default sprite shader when null).</summary>
    public Material? sharedMaterial;

    [NonSerialized] internal readonly int serial = Drawing.NextSerial();
    [NonSerialized] internal int liveSlot = -1;
    ref int ILiveMember.liveSlot => ref liveSlot;
    [NonSerialized] internal bool visible;
    [NonSerialized] internal bool visibleKnown;
    [NonSerialized] private string? cachedLayerName;
    [NonSerialized] private int cachedLayerValue, cachedLayerVersion = -1;

    public int sortingLayerID
    {
        get => SortingLayer.NameToID(sortingLayerName);
        set => sortingLayerName = SortingLayer.IDToName(value);
    }

    /// <summary>The renderer's material: its own, else the shared default sprite material.</summary>
    public Material material { get => sharedMaterial ?? Engine.State.drawing.defaultMaterial; set => sharedMaterial = value; }

    /// <summary>The world box of what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    public bool isVisible
    {
        get
        {
            if (!IsLive) return false;
            if (!visibleKnown) { visible = Drawing.SeenByAnyCamera(this); visibleKnown = true; }
            return visible;
        }
    }

    internal int LayerValue
    {
        get
        {
            if (!ReferenceEquals(cachedLayerName, sortingLayerName) || cachedLayerVersion != SortingLayer.version)
            {
                cachedLayerName = sortingLayerName;
                cachedLayerValue = SortingLayer.GetLayerValueFromName(sortingLayerName);
                cachedLayerVersion = SortingLayer.version;
            }
            return cachedLayerValue;
        }
    }

    /// <summary>Whether there is anything to draw (a sprite, a skeleton).</summary>
    internal abstract bool HasContent { get; }

    /// <summary>Adds this renderer's quads to the world list.</summary>
    internal abstract void Emit(DrawList list);

    internal override void OnEnableInternal()
    {
        base.OnEnableInternal();
        visibleKnown = false;
        Drawing.AddRenderer(this);
    }

    internal override void OnDisableInternal()
    {
        Drawing.RemoveRenderer(this);
        visible = false;
        base.OnDisableInternal();
    }

    internal override void OnDestroyInternal()
    {
        Drawing.RemoveRenderer(this);
        base.OnDestroyInternal();
    }
}
