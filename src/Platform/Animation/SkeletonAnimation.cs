namespace GirderHero.Platform;

/// <summary>
/// A skeletal animation player: the skeleton of <see cref="skeletonDataAsset"/> posed by track 0 of
/// <see cref="state"/>, advanced in game time times <see cref="timeScale"/>, drawn by the object's
/// <see cref="MeshRenderer"/> (added when missing). <see cref="AnimationName"/> plays an animation with
/// <see cref="loop"/>; naming the one already playing changes nothing. A disabled player holds its pose.
/// </summary>
public class SkeletonAnimation : Behaviour, IMeshContent, ILiveMember
{
    public SkeletonData? skeletonDataAsset;
    public bool loop = true;
    public float timeScale = 1;
    [SerializeField] private string _animationName = "";

    [NonSerialized] private Skeleton? _skeleton;
    [NonSerialized] private AnimationState? _state;
    [NonSerialized] private SkeletonData? boundData;
    [NonSerialized] private HashSet<string>? warned;
    [NonSerialized] internal int liveSlot = -1;
    ref int ILiveMember.liveSlot => ref liveSlot;

    public Skeleton? skeleton { get { Initialize(); return _skeleton; } }
    public Skeleton? Skeleton => skeleton;
    public AnimationState? state { get { Initialize(); return _state; } }
    public AnimationState? AnimationState => state;
    public bool valid { get { Initialize(); return _skeleton != null; } }

    /// <summary>The animation track 0 plays; setting it plays that animation with <see cref="loop"/> (unless it already plays).</summary>
    public string AnimationName
    {
        get => _state != null ? _state.GetCurrent(0)?.Animation?.Name ?? "" : _animationName ?? "";
        set
        {
            _animationName = value ?? "";
            if (!Initialize()) return;
            // Initialize built the state
            if (string.IsNullOrEmpty(value)) { _state!.ClearTrack(0); return; }
            _state!.SetAnimation(0, value, loop);
        }
    }

    /// <summary>The playing animation's name, for reports ("" for none).</summary>
    public string currentAnimation => AnimationName;
    public float currentTime => _state?.GetCurrent(0)?.TrackTime ?? 0;
    public float alpha => _skeleton?.A ?? 1;
    public bool flipX => _skeleton?.FlipX ?? false;

    internal void Warn(string message)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(message)) Debug.LogWarning($"SkeletonAnimation on \"{transform?.GetPath()}\": {message}");
    }

    /// <summary>Builds the skeleton and its state from the asset (again, when the asset changed).</summary>
    public bool Initialize(bool overwrite = false)
    {
        var data = skeletonDataAsset;
        if (data == null) { boundData = null; _skeleton = null; _state = null; return false; }
        if (!overwrite && ReferenceEquals(data, boundData)) return true;
        boundData = data;
        _skeleton = new Skeleton(data);
        _state = new AnimationState(data, this);
        if (!string.IsNullOrEmpty(_animationName)) _state.SetAnimation(0, _animationName, loop);
        Posed();
        return true;
    }

    /// <summary>Re-poses the skeleton for what track 0 shows now.</summary>
    internal void Posed()
    {
        if (_skeleton == null) return;
        var e = _state?.GetCurrent(0);
        if (e?.Animation != null) _skeleton.Apply(e.Animation, e.AnimationTime);
    }

    internal void Step(float dt)
    {
        if (!Initialize()) return;
        _state!.Update(dt * timeScale, owner);
        Posed();
    }

    // ---- drawing (through the mesh renderer) ----

    bool IMeshContent.HasParts => skeleton is { } s && s.Data.parts.Length > 0;

    private Matrix2D Root(Skeleton s)
    {
        var m = transform.localToWorldMatrix;
        m.m00 *= s.ScaleX; m.m10 *= s.ScaleX;
        m.m01 *= s.ScaleY; m.m11 *= s.ScaleY;
        return m;
    }

    // the root matrix and world box worked out for the transform's version, the skeleton's pose version and its
    // scale, and the quads of the last Emit under them and the skeleton's colour
    [NonSerialized] private Skeleton? placedSkeleton;
    [NonSerialized] private Transform? placedTransform;
    [NonSerialized] private int placedVersion, placedPose, placedStamp;
    [NonSerialized] private float placedScaleX, placedScaleY;
    [NonSerialized] private Matrix2D placedRoot;
    [NonSerialized] private Bounds placedBounds;
    [NonSerialized] private QuadRun keptQuads;
    [NonSerialized] private int keptStamp = -1;
    [NonSerialized] private Color keptColor;
    [NonSerialized] private MeshRenderer? keptRenderer;

    private void Place(Skeleton s)
    {
        var t = transform;
        if (ReferenceEquals(placedSkeleton, s) && ReferenceEquals(placedTransform, t) && placedVersion == t.version &&
            placedPose == s.poseVersion && QuadRun.Same(placedScaleX, s.ScaleX) && QuadRun.Same(placedScaleY, s.ScaleY))
            return;
        placedSkeleton = s; placedTransform = t; placedVersion = t.version; placedPose = s.poseVersion;
        placedScaleX = s.ScaleX; placedScaleY = s.ScaleY;
        placedStamp++;
        var root = placedRoot = Root(s);
        float z = t.position.z;
        bool any = false;
        var b = new Bounds(t.position, Vector3.zero);
        for (int i = 0; i < s.Data.parts.Length; i++)
        {
            var sp = s.sprite[i];
            if (sp == null) continue;
            var sb = sp.bounds;
            var pb = Drawing.WorldBox(root * s.world[i], sb.center.x - sb.extents.x, sb.center.y - sb.extents.y, sb.center.x + sb.extents.x, sb.center.y + sb.extents.y, z);
            if (!any) { b = pb; any = true; } else b.Encapsulate(pb);
        }
        placedBounds = b;
    }

    Bounds IMeshContent.WorldBounds()
    {
        var s = skeleton!; // asked only when HasParts found a skeleton
        Place(s);
        return placedBounds;
    }

    void IMeshContent.Emit(DrawList list, MeshRenderer renderer)
    {
        var s = skeleton;
        if (s == null || s.A <= 0) return;
        Place(s);
        var colour = new Color(s.R, s.G, s.B, s.A);
        if (keptStamp == placedStamp && ReferenceEquals(keptRenderer, renderer) && QuadRun.Same(keptColor, colour))
        {
            keptQuads.CopyTo(list);
            return;
        }
        int mark = list.Mark;
        ref readonly var root = ref placedRoot;
        var order = s.Data.drawOrder;
        for (int k = 0; k < order.Length; k++)
        {
            int i = order[k];
            var sp = s.sprite[i];
            if (sp == null) continue;
            float a = s.A * s.alpha[i];
            if (a <= 0) continue;
            var sb = sp.bounds;
            var m = root * s.world[i];
            list.Quad(sp.texture, sp.rect, m, sb.center.x - sb.extents.x, sb.center.y - sb.extents.y, sb.center.x + sb.extents.x, sb.center.y + sb.extents.y,
                new Color(s.R, s.G, s.B, a), renderer);
        }
        keptQuads.Keep(list, mark);
        keptStamp = placedStamp; keptColor = colour; keptRenderer = renderer;
    }

    internal override void OnAwakeInternal()
    {
        if (gameObject.GetComponent<MeshRenderer>() == null) gameObject.AddComponent<MeshRenderer>();
        Initialize();
        base.OnAwakeInternal();
    }

    internal override void OnEnableInternal()
    {
        base.OnEnableInternal();
        Animating.Add(this);
    }

    internal override void OnDisableInternal()
    {
        Animating.Remove(this);
        base.OnDisableInternal();
    }

    internal override void OnDestroyInternal()
    {
        Animating.Remove(this);
        base.OnDestroyInternal();
    }
}
