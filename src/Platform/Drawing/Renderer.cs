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
    public Material sharedMaterial;

    [NonSerialized] internal readonly int serial = Drawing.NextSerial();
    [NonSerialized] internal int liveSlot = -1;
    ref int ILiveMember.liveSlot => ref liveSlot;
    [NonSerialized] internal bool visible;
    [NonSerialized] internal bool visibleKnown;
    [NonSerialized] private string cachedLayerName;
    [NonSerialized] private int cachedLayerValue, cachedLayerVersion = -1;

    public int sortingLayerID
    {
        get => SortingLayer.NameToID(sortingLayerName);
        set => sortingLayerName = SortingLayer.IDToName(value);
    }

    /// <summary>The renderer's material: its own, else the shared default sprite material.</summary>
    public Material material { get => sharedMaterial ?? defaultMaterial; set => sharedMaterial = value; }

    private static readonly Material defaultMaterial = new(Shader.Find("Sprites/Default"));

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

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>Draws one sprite at its object's transform, tinted, optionally mirrored about its pivot.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode;
    /// <summary>Size in units when <see cref="drawMode"/> is Sliced or Tiled.</summary>
    public Vector2 size = Vector2.one;

    /// <summary>The sprite's name, for reports.</summary>
    public string spriteName => sprite?.name;

    internal override bool HasContent => sprite != null;

    private void LocalBox(out float x0, out float y0, out float x1, out float y1)
    {
        if (drawMode == SpriteDrawMode.Simple || sprite == null)
        {
            var b = sprite != null ? sprite.bounds : default;
            x0 = b.center.x - b.extents.x; x1 = b.center.x + b.extents.x;
            y0 = b.center.y - b.extents.y; y1 = b.center.y + b.extents.y;
        }
        else
        {
            var p = sprite.pivot;
            x0 = -p.x * size.x; x1 = (1 - p.x) * size.x;
            y0 = -p.y * size.y; y1 = (1 - p.y) * size.y;
        }
    }

    private Matrix2D FlippedWorld()
    {
        var m = transform.localToWorldMatrix;
        if (flipX) { m.m00 = -m.m00; m.m10 = -m.m10; }
        if (flipY) { m.m01 = -m.m01; m.m11 = -m.m11; }
        return m;
    }

    public override Bounds bounds
    {
        get
        {
            if (owner == null) return default;
            LocalBox(out float x0, out float y0, out float x1, out float y1);
            return Drawing.WorldBox(FlippedWorld(), x0, y0, x1, y1, transform.position.z);
        }
    }

    internal override void Emit(DrawList list)
    {
        var s = sprite;
        if (s == null || color.a <= 0) return;
        var m = FlippedWorld();
        LocalBox(out float x0, out float y0, out float x1, out float y1);
        if (drawMode == SpriteDrawMode.Tiled)
            list.Tiled(s, m, x0, y0, x1, y1, 1f / s.pixelsPerUnit, color, this);
        else if (drawMode == SpriteDrawMode.Sliced && s.hasBorder)
            list.Sliced(s, m, x0, y0, x1, y1, 1f / s.pixelsPerUnit, color, this);
        else
            list.Quad(s.texture, s.rect, m, x0, y0, x1, y1, color, this);
    }
}

/// <summary>What a mesh renderer draws: the parts of a skeleton (the skeletal layer provides it).</summary>
internal interface IMeshContent
{
    bool HasParts { get; }
    Bounds WorldBounds();
    void Emit(DrawList list, MeshRenderer renderer);
}

/// <summary>Draws the parts of the skeleton on the same object, in the skeleton's part order.</summary>
public class MeshRenderer : Renderer
{
    [NonSerialized] internal IMeshContent content;

    private IMeshContent Content => content ??= owner?.GetComponent<IMeshContent>();

    internal override bool HasContent => Content is { HasParts: true };

    public override Bounds bounds
    {
        get
        {
            var c = Content;
            if (c == null || !c.HasParts) return owner == null ? default : new Bounds(transform.position, Vector3.zero);
            return c.WorldBounds();
        }
    }

    internal override void Emit(DrawList list) => Content?.Emit(list, this);
}
