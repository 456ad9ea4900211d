namespace GirderHero.Platform;

/// <summary>
/// The placement of a UI element inside its parent's rectangle: the anchors mark a box of the parent
/// (fractions of its size), <see cref="sizeDelta"/> is this rectangle's size beyond that box, <see cref="pivot"/>
/// the point of this rectangle that sits at <see cref="anchoredPosition"/> from the anchors' reference point.
/// Local units are canvas units; on a screen-space canvas the world space is screen pixels (y up).
/// Moving the element through <see cref="Transform.position"/> or <see cref="Transform.localPosition"/> moves
/// its anchored position with it.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _sizeDelta = new(100, 100);
    [SerializeField] private Vector2 _anchoredPosition;

    [NonSerialized] private Vector2 writtenLocal;
    [NonSerialized] private bool hasWritten;

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Place(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Place(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Place(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Place(); } }

    public Vector2 anchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); _anchoredPosition = value; Place(); }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.x, a.y, localPosition.z); }
        set { anchoredPosition = new Vector2(value.x, value.y); var l = localPosition; localPosition = new Vector3(l.x, l.y, value.z); }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { var ap = anchoredPosition; return ap - Vector2.Scale(_sizeDelta, _pivot); }
        set
        {
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += Vector2.Scale(offset, Vector2.one - _pivot);
            Place();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { var ap = anchoredPosition; return ap + Vector2.Scale(_sizeDelta, Vector2.one - _pivot); }
        set
        {
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += Vector2.Scale(offset, _pivot);
            Place();
        }
    }

    /// <summary>This rectangle in its own local space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    private Vector2 Size() => _parent is RectTransform p ? SizeIn(p.Size()) : _sizeDelta;

    /// <summary>
    /// <see cref="rect"/> for a walk down the tree that knows the parent's size (null: the parent is no UI
    /// rectangle); <paramref name="size"/> is this rectangle's, for its children.
    /// </summary>
    internal Rect RectUnder(Vector2? parentSize, out Vector2 size)
    {
        size = parentSize is { } ps ? SizeIn(ps) : _sizeDelta;
        return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
    }

    private Vector2 SizeIn(Vector2 ps) =>
        new(ps.x * (_anchorMax.x - _anchorMin.x) + _sizeDelta.x, ps.y * (_anchorMax.y - _anchorMin.y) + _sizeDelta.y);

    /// <summary>Where in the parent's local space the anchors put the pivot when the anchored position is zero.</summary>
    private Vector2 AnchorReference() => _parent is RectTransform p ? AnchorReference(p, p.Size()) : Vector2.zero;

    private Vector2 AnchorReference(RectTransform p, Vector2 parentSize)
    {
        var pr = new Rect(-p._pivot.x * parentSize.x, -p._pivot.y * parentSize.y, parentSize.x, parentSize.y);
        float ax = _anchorMin.x + (_anchorMax.x - _anchorMin.x) * _pivot.x;
        float ay = _anchorMin.y + (_anchorMax.y - _anchorMin.y) * _pivot.y;
        return new Vector2(pr.x + pr.width * ax, pr.y + pr.height * ay);
    }

    /// <summary>Takes in a move made through the transform, then puts the element where its anchors say.</summary>
    internal void Sync() => Sync(AnchorReference());

    private void Sync(Vector2 refPoint)
    {
        var lp = localPosition;
        // first placement (a copy, a loaded object) or a move through the transform since the last one
        if (!hasWritten || lp.x != writtenLocal.x || lp.y != writtenLocal.y)
            _anchoredPosition = new Vector2(lp.x - refPoint.x, lp.y - refPoint.y);
        Write(refPoint, lp);
    }

    private void Place() => Write(AnchorReference(), localPosition);

    // keeping the local placement under a new parent keeps the anchored position (a copy of a prefab whose
    // template had no parent to be anchored in); a kept world position is taken in by the next Sync instead
    internal override void OnParentSet(bool worldPositionStays)
    {
        if (!worldPositionStays) Place();
    }

    private void Write(Vector2 refPoint, Vector3 lp)
    {
        float x = refPoint.x + _anchoredPosition.x, y = refPoint.y + _anchoredPosition.y;
        if (lp.x != x || lp.y != y) localPosition = new Vector3(x, y, lp.z);
        writtenLocal = new Vector2(x, y);
        hasWritten = true;
    }

    /// <summary>Places this element and its ancestors (what world corners need).</summary>
    internal void SyncChain()
    {
        if (_parent is RectTransform p) p.SyncChain();
        Sync();
    }

    /// <summary>Places this element and every element below it.</summary>
    internal void SyncTree()
    {
        if (_parent is RectTransform p) SyncTree(p, p.Size());
        else SyncTree(null, default);
    }

    // each element hands its size down, so an element's anchors are one step, not a walk up to the canvas
    private void SyncTree(RectTransform? parent, Vector2 parentSize)
    {
        Vector2 size;
        if (parent != null)
        {
            Sync(AnchorReference(parent, parentSize));
            size = SizeIn(parentSize);
        }
        else
        {
            Sync(Vector2.zero);
            size = _sizeDelta;
        }
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) c.SyncTree(this, size);
    }

    /// <summary>The corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        if (fourCorners == null || fourCorners.Length < 4) { Debug.LogError("GetWorldCorners needs an array of four"); return; }
        SyncChain();
        var r = rect;
        fourCorners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        fourCorners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        fourCorners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        fourCorners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    public void GetLocalCorners(Vector3[] fourCorners)
    {
        var r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The world box of the rectangle (on a screen-space canvas: screen pixels).</summary>
    public Rect WorldRect()
    {
        SyncChain();
        var r = rect;
        var m = localToWorldMatrix;
        var b = Drawing.WorldBox(m, r.xMin, r.yMin, r.xMax, r.yMax, 0);
        return new Rect(b.min.x, b.min.y, b.size.x, b.size.y);
    }

    /// <summary>The rectangle's centre on the screen, in pixels; null when it is on a world canvas and no camera sees it.</summary>
    public Vector2? ScreenCentre()
    {
        var wr = WorldRect();
        var canvas = GetComponentInParent<Canvas>();
        if (canvas != null && canvas.rootCanvas.renderMode == RenderMode.WorldSpace)
        {
            var cam = Camera.main;
            if (cam == null) return null;
            return cam.WorldToScreenPoint(wr.center);
        }
        return wr.center;
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = _parent is RectTransform p ? p.Size() : Vector2.zero;
        var sd = _sizeDelta;
        if (axis == Axis.Horizontal) sd.x = size - parentSize.x * (_anchorMax.x - _anchorMin.x);
        else sd.y = size - parentSize.y * (_anchorMax.y - _anchorMin.y);
        sizeDelta = sd;
    }

    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool fromEnd = edge is Edge.Right or Edge.Top;
        int axis = horizontal ? 0 : 1;
        float anchor = fromEnd ? 1 : 0;
        var amin = _anchorMin; var amax = _anchorMax; var sd = _sizeDelta; var ap = anchoredPosition;
        if (axis == 0) { amin.x = amax.x = anchor; sd.x = size; ap.x = fromEnd ? -inset - size * (1 - _pivot.x) : inset + size * _pivot.x; }
        else { amin.y = amax.y = anchor; sd.y = size; ap.y = fromEnd ? -inset - size * (1 - _pivot.y) : inset + size * _pivot.y; }
        _anchorMin = amin; _anchorMax = amax; _sizeDelta = sd; _anchoredPosition = ap;
        Place();
    }
}
