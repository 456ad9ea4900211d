namespace GirderHero.Platform;

/// <summary>
/// One walk over a canvas's tree, depth first in child order (drawing order), with canvas groups and masks
/// applied on the way down: either emitting the graphics into a draw list or finding the last (topmost)
/// raycast target under a point. The walk carries its own scratch, so walks never share state.
/// </summary>
internal struct UIWalk
{
    private struct Level
    {
        public float alpha;
        public bool blocks;
        public bool clip;
        public Rect clipRect;
    }

    private enum Mode { Draw, Hit }

    private Mode mode;
    private DrawList drawTo;
    private Vector2 hitScreen, hitWorld;
    private GameObject? hitResult;
    private bool worldCanvas;
    private Camera? worldCam;
    private float refPpu;

    /// <summary>A walk that draws into <paramref name="list"/>.</summary>
    internal static UIWalk Drawing(DrawList list) => new() { mode = Mode.Draw, drawTo = list };

    /// <summary>A walk that hit-tests a screen point.</summary>
    internal static UIWalk Hitting(Vector2 screen) => new() { mode = Mode.Hit, hitScreen = screen };

    /// <summary>The topmost raycast target the walks so far found.</summary>
    internal readonly GameObject? Hit => hitResult;

    /// <summary>Hit-tests a canvas at the point seen in its own space (the screen point, or the world point its camera shows there).</summary>
    internal void HitCanvas(Canvas c, Vector2 pointInCanvasSpace)
    {
        hitWorld = pointInCanvasSpace;
        WalkCanvas(c);
    }

    internal void WalkCanvas(Canvas c)
    {
        worldCanvas = !c.IsScreenSpace;
        worldCam = worldCanvas ? (c.worldCamera != null ? c.worldCamera : Camera.main) : null;
        refPpu = c.referencePixelsPerUnit > 0 ? c.referencePixelsPerUnit : 100;
        var t = c.transform;
        WalkTree(t, new Level { alpha = 1, blocks = true }, t.parent is RectTransform p ? p.rect.size : null);
    }

    // parentSize: the parent's rectangle size, handed down so an element's rectangle is one step (null: no UI parent)
    private void WalkTree(Transform t, Level w, Vector2? parentSize)
    {
        var go = t.owner;
        if (go == null || !go.activeInHierarchy || go.markedForDestroy) return;
        var comps = go.components;
        bool hideOwnGraphic = false, clipsChildren = false;
        // every component of every element is tested here each frame: the group and mask types are sealed, so
        // each test is one compare of the type (an open class's test walks the component's base classes)
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled && !g.markedForDestroy:
                    w.alpha = (g.ignoreParentGroups ? 1 : w.alpha) * g.alpha;
                    w.blocks = (g.ignoreParentGroups || w.blocks) && g.blocksRaycasts;
                    break;
                case Mask m when m.enabled:
                    clipsChildren = true;
                    hideOwnGraphic = !m.showMaskGraphic;
                    break;
                case RectMask2D r when r.enabled:
                    clipsChildren = true;
                    break;
            }
        }
        Vector2? size = null;
        if (t is RectTransform rt)
        {
            var rect = rt.RectUnder(parentSize, out var own);
            size = own;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.enabled || g.markedForDestroy) continue;
                if (mode == Mode.Draw)
                {
                    if (hideOwnGraphic) continue;
                    var c = g.color * g.transitionTint;
                    c.a *= w.alpha * g.fadeAlpha;
                    if (c.a <= 0) continue;
                    drawTo.clip = w.clip;
                    drawTo.clipRect = w.clipRect;
                    var m = rt.localToWorldMatrix;
                    g.Emit(drawTo, m, rect, c, refPpu);
                }
                else if (g.raycastTarget && w.blocks && (!w.clip || w.clipRect.Contains(hitScreen)))
                {
                    var m = rt.localToWorldMatrix;
                    if (MathF.Abs(m.determinant) < 1e-12f) continue;
                    if (g.HitLocal(m.inverse.MultiplyPoint(hitWorld))) hitResult = go;
                }
            }
            if (clipsChildren)
            {
                var r = ScreenRect(rt);
                if (w.clip) r = Intersect(r, w.clipRect);
                w.clip = true;
                w.clipRect = r;
            }
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) WalkTree(kids[i], w, size);
    }

    private readonly Rect ScreenRect(RectTransform rt)
    {
        var wr = rt.WorldRect();
        if (!worldCanvas) return wr;
        if (worldCam == null) return wr;
        Vector2 a = worldCam.WorldToScreenPoint(wr.min), b = worldCam.WorldToScreenPoint(wr.max);
        return new Rect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Abs(b.x - a.x), MathF.Abs(b.y - a.y));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
