/*
 * Turns drag events into positions of the content and lets it glide or spring once released.
 * OnBeginDrag records where the finger and the content stood, OnDrag places the content relative
 * to that pair, and LateUpdate does the motion without a finger, measures the drag's speed and
 * raises onValueChanged. All limits come from GetBounds, which puts view and content box in the
 * viewport's local space, and Offset, which turns them into the correction that closes a gap.
 * Corrections are worked out in viewport units but applied to anchoredPosition, so they pass
 * through ToContentParent and its inverse ToViewDelta.
 */
namespace GirderHero.Platform;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/> along the allowed axes.
/// After a drag the content glides on with its <see cref="velocity"/> (with <see cref="inertia"/>), slowing by
/// <see cref="decelerationRate"/> per second; an elastic view springs back when pulled past the content's
/// edge, a clamped one never leaves it. Times are real seconds (a paused game still scrolls).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Smoothing time in seconds handed to SmoothDamp; a smaller value pulls the content back
    /// faster.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// The fraction of the speed left after one second of gliding, so 1 never slows and 0 stops at
    /// once.
    /// </summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1;
    public EventList<Vector2> onValueChanged = new();

    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool dragging;
    /// <summary>
    /// The first two are written only by OnBeginDrag and stay fixed for the whole drag;
    /// prevPosition is the content's position at the end of the last LateUpdate.
    /// </summary>
    [NonSerialized] private Vector2 pointerStartLocal, contentStartPosition, prevPosition;
    [NonSerialized] private bool hasPrev;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => dragging;

    /// <summary>The rectangle the content scrolls in: the viewport, else the view's own; null when it has neither.</summary>
    private RectTransform? ViewRect => viewport != null ? viewport : transform as RectTransform;

    public void StopMovement() => _velocity = Vector2.zero;

    /// <summary>
    /// Stops a running glide before any drag has begun, so the content halts under the finger.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.position, null, out pointerStartLocal)) return;
        contentStartPosition = content.anchoredPosition;
        // Set last, after the start point and position are known; if either step above gives up,
        // OnDrag ignores the rest of this gesture.
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !isActiveAndEnabled || content == null || ViewRect is not RectTransform vr) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(vr, eventData.position, null, out var local)) return;
        // a pointer move in the viewport's units moves the content the same in its parent's units (same scale)
        var delta = ToContentParent(vr, content, local - pointerStartLocal);
        // Measured from the start of the drag rather than added move by move, so the content
        // returns exactly with the finger after being held at an edge.
        var position = contentStartPosition + delta;
        // Offset reads the content where it stands now, so it needs the move from there, not from
        // the drag's start.
        var offset = Offset(position - content.anchoredPosition);
        position += offset;
        // Adding the offset has put the content on the edge, which is all a clamped view needs. An
        // elastic one gives back part of the overshoot: with a view 100 wide and a pull 50 too
        // far, offset is -50, Rubber gives about -21.6, and the content rests 21.6 past the edge.
        if (movementType == MovementType.Elastic)
        {
            GetBounds(vr, content, out var view, out _);
            if (offset.x != 0) position.x -= Rubber(offset.x, view.width);
            if (offset.y != 0) position.y -= Rubber(offset.y, view.height);
        }
        SetContentPosition(content, position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => dragging = false;

    private static Vector2 ToContentParent(RectTransform vr, RectTransform content, Vector2 viewDelta)
    {
        var cp = content.parent;
        if (cp == null || ReferenceEquals(vr, cp)) return viewDelta;
        // Goes through world space as a direction, so only rotation and scale count and the
        // positions of the two rectangles do not.
        Vector2 w = vr.localToWorldMatrix.MultiplyVector(viewDelta);
        return cp.worldToLocalMatrix.MultiplyVector(w);
    }

    /// <summary>
    /// Grows ever more slowly with the pull and stays below viewSize, keeping the sign of the
    /// overshoot.
    /// </summary>
    private static float Rubber(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-3f) + 1)) * viewSize * MathF.Sign(overStretching);

    private void SetContentPosition(RectTransform content, Vector2 position)
    {
        // A locked axis keeps its present value, whatever the drag or glide worked out for it.
        if (!horizontal) position.x = content.anchoredPosition.x;
        if (!vertical) position.y = content.anchoredPosition.y;
        if (position != content.anchoredPosition) content.anchoredPosition = position;
    }

    /// <summary>The viewport's rectangle and the content's box, both in the viewport's local space.</summary>
    private static void GetBounds(RectTransform vr, RectTransform content, out Rect view, out Rect contentBox)
    {
        view = vr.rect;
        var cr = content.rect;
        var m = vr.worldToLocalMatrix * content.localToWorldMatrix;
        var b = Drawing.WorldBox(m, cr.xMin, cr.yMin, cr.xMax, cr.yMax, 0);
        float x = b.min.x, y = b.min.y, w = b.size.x, h = b.size.y;
        // content smaller than the view lines up by its pivot
        var pivot = content.pivot;
        // Widens the box to the view so that content which fits has one resting place. With a view
        // of 100 and content of 60, pivot 0 adds the spare 40 on the right (content rests left),
        // pivot 1 adds it on the left, and 0.5 adds 20 to each side.
        if (w < view.width) { x -= (view.width - w) * (pivot.x - 0.5f) + (view.width - w) / 2; w = view.width; }
        if (h < view.height) { y -= (view.height - h) * (pivot.y - 0.5f) + (view.height - h) / 2; h = view.height; }
        contentBox = new Rect(x, y, w, h);
    }

    /// <summary>
    /// How far the content must move back to stay over the view after moving by <paramref name="delta"/>
    /// (nothing without a view rectangle).
    /// </summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content == null || ViewRect is not RectTransform vr) return Vector2.zero;
        GetBounds(vr, content, out var view, out var box);
        var d = ToViewDelta(vr, content, delta);
        float minX = box.xMin + d.x, maxX = box.xMax + d.x, minY = box.yMin + d.y, maxY = box.yMax + d.y;
        var off = Vector2.zero;
        if (horizontal)
        {
            // The box is at least as wide as the view, so a gap can open on one side only. For a
            // view of 0 to 100 and a box of 0 to 300 moved by 20, minX is 20 and the correction
            // -20.
            if (minX > view.xMin) off.x = view.xMin - minX;
            else if (maxX < view.xMax) off.x = view.xMax - maxX;
        }
        if (vertical)
        {
            if (maxY < view.yMax) off.y = view.yMax - maxY;
            else if (minY > view.yMin) off.y = view.yMin - minY;
        }
        return FromViewDelta(vr, content, off);
    }

    private static Vector2 ToViewDelta(RectTransform vr, RectTransform content, Vector2 parentDelta)
    {
        var cp = content.parent;
        if (cp == null || ReferenceEquals(vr, cp)) return parentDelta;
        return vr.worldToLocalMatrix.MultiplyVector(cp.localToWorldMatrix.MultiplyVector(parentDelta));
    }

    private static Vector2 FromViewDelta(RectTransform vr, RectTransform content, Vector2 viewDelta) => ToContentParent(vr, content, viewDelta);

    protected override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        var offset = Offset(Vector2.zero);
        var position = content.anchoredPosition;
        if (!dragging && (offset != Vector2.zero || _velocity != Vector2.zero) && dt > 0)
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.x : offset.y;
                float v = axis == 0 ? _velocity.x : _velocity.y;
                float p = axis == 0 ? position.x : position.y;
                // Past the edge the spring replaces the glide but starts from its velocity, so the
                // content runs on a little before turning back.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // The power makes the slowdown independent of frame rate: at 0.135, a speed of
                    // 1000 falls to about 367 after half a second and 135 after a full one, in
                    // however many frames.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { _velocity.x = v; position.x = p; } else { _velocity.y = v; position.y = p; }
            }
            if (movementType == MovementType.Clamped)
            {
                // The content has not been moved yet, so the limit is checked again for the
                // position just computed.
                var clampOff = Offset(position - content.anchoredPosition);
                position += clampOff;
            }
            SetContentPosition(content, position);
        }
        // Must run before prevPosition is overwritten below. Blending towards the latest speed
        // evens out jitter, and a finger held still lets the velocity fade, so release then gives
        // little glide.
        if (dragging && inertia && dt > 0 && hasPrev)
        {
            var now = (content.anchoredPosition - prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, now, dt * 10);
        }
        var cur = content.anchoredPosition;
        // Compares with the last frame, so moves made by drag, glide or other code are all
        // reported, at most once a frame; the first pass only records the position.
        if (!hasPrev || cur != prevPosition) { if (hasPrev) onValueChanged.Invoke(normalizedPosition); }
        prevPosition = cur;
        hasPrev = true;
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // A step that reaches or passes the target ends on it with zero velocity, so the spring
        // does not swing across.
        if ((target - current > 0) == (output > target)) { output = target; velocity = dt > 0 ? (output - target) / dt : 0; }
        return output;
    }

    /// <summary>0 to 1 on each axis: where the view is over the content (0 left / bottom).</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.x; verticalNormalizedPosition = value.y; }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            if (content == null || ViewRect is not RectTransform vr) return 0;
            GetBounds(vr, content, out var view, out var box);
            // Nothing is hidden here, and dividing by the difference would be a division by zero;
            // the answer is just which side the box has moved to.
            if (box.width <= view.width) return view.xMin > box.xMin ? 1 : 0;
            return (view.xMin - box.xMin) / (box.width - view.width);
        }
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            if (content == null || ViewRect is not RectTransform vr) return 0;
            GetBounds(vr, content, out var view, out var box);
            if (box.height <= view.height) return view.yMin > box.yMin ? 1 : 0;
            return (view.yMin - box.yMin) / (box.height - view.height);
        }
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Inverse of the getters: with a view of 0 to 100 and a box 300 wide, 0.25 of the hidden 200
    /// puts the box's left edge at -50. The value is not limited to 0 to 1, locked axes are moved
    /// too, and onValueChanged follows from LateUpdate.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (content == null || ViewRect is not RectTransform vr) return;
        GetBounds(vr, content, out var view, out var box);
        float hidden = axis == 0 ? box.width - view.width : box.height - view.height;
        float want = (axis == 0 ? view.xMin : view.yMin) - value * hidden;
        float delta = want - (axis == 0 ? box.xMin : box.yMin);
        var d = FromViewDelta(vr, content, axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta));
        var p = content.anchoredPosition + d;
        content.anchoredPosition = p;
        _velocity = Vector2.zero;
    }

    /// <summary>
    /// Ends the drag as well, so after re-enabling, OnDrag does nothing until a new OnBeginDrag.
    /// </summary>
    protected override void OnDisable()
    {
        dragging = false;
        _velocity = Vector2.zero;
    }
}
