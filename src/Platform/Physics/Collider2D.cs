using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace GirderHero.Platform;

/// <summary>
/// A collider shape on a game object. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or a
/// parent; without one it is static. The object's transform (position, rotation and scale, down the whole
/// parent chain) places and sizes the shape. Disabling the collider, deactivating or destroying its object
/// ends its contacts with an exit callback at the next physics step.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsMaterial2D? _sharedMaterial;

    // ---- runtime state (copies and scene files leave it alone) ----
    /// <summary>The fixtures made, in the first <see cref="fixtureCount"/> slots; the rest are cleared.</summary>
    [NonSerialized] internal Fixture[] fixtures = Array.Empty<Fixture>();
    [NonSerialized] internal int fixtureCount;
    /// <summary>The body the fixtures hang on: the rigid body's, or this collider's own static body.</summary>
    [NonSerialized] internal Body? host;
    [NonSerialized] internal Body? ownBody;
    [NonSerialized] internal Rigidbody2D? attachedRb;
    /// <summary>The transform followed, taken when the collider is first built.</summary>
    [NonSerialized] internal Transform tf = null!;
    /// <summary>On its rigid body's own object: the body's sync looks after it.</summary>
    [NonSerialized] internal bool onBodyObject;
    [NonSerialized] internal ListenerCache listeners;
    /// <summary>Collider space → host body space, as last built.</summary>
    [NonSerialized] internal Matrix2D relative;
    [NonSerialized] internal int syncedVersion;
    [NonSerialized] internal bool built;
    /// <summary>Parameters changed since the fixtures were made (size, radius, points, trigger flag).</summary>
    [NonSerialized] internal bool shapeDirty = true;
    [NonSerialized] internal int colliderIndex = -1;
    /// <summary>The first of this collider's contact records (each links to the next).</summary>
    [NonSerialized] internal ContactRecord? firstRecord;

    /// <summary>A trigger reports overlaps (OnTrigger…) and never pushes anything.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            shapeDirty = true;
            if (built) Rebuild(breakContacts: true);
        }
    }

    /// <summary>Position of the shape in the object's local space.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { if (_offset == value && _offset.Equals(value)) return; _offset = value; ShapeChanged(); }
    }

    /// <summary>Surface material; shared by reference with everyone who names the same asset. Read when the shape is built.</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => _sharedMaterial;
        set { _sharedMaterial = value; if (built) ApplyMaterial(); }
    }

    /// <summary>The rigid body this collider belongs to, or null when it is static.</summary>
    public Rigidbody2D? attachedRigidbody => built ? attachedRb : FindRigidbody();

    /// <summary>World-space box around the shape, from the transform as it is now.</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            if (t == null) return default;
            var m = t.localToWorldMatrix;
            GetBounds(m, out var min, out var max);
            float z = t.position.z;
            var b = new Bounds();
            b.SetMinMax(new Vector3(min.x, min.y, z), new Vector3(max.x, max.y, z));
            return b;
        }
    }

    /// <summary>Whether this collider touches (or, with a trigger, overlaps) the other one, by the rules of the contact callbacks.</summary>
    public bool IsTouching(Collider2D other)
    {
        if (other is null || other.destroyed) return false;
        return TouchingNow(other, 0);
    }

    /// <summary>Whether this collider touches (or overlaps) any collider on the layers of the mask.</summary>
    public bool IsTouchingLayers(int layerMask = ~0)
    {
        return TouchingNow(null, layerMask);
    }

    private bool TouchingNow(Collider2D? other, int layerMask)
    {
        var physics = Engine.State.physics;
        physics.SyncIfNeeded();
        var q = physics.RentQuery();
        bool touching = q.TouchingNow(this, other, layerMask);
        physics.ReturnQuery(q);
        return touching;
    }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Engine.State.physics.SyncIfNeeded();
        if (!built) return false;
        var p = new AVec(point.x, point.y);
        for (int i = 0; i < fixtureCount; i++) if (fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    // ---- geometry, per shape kind ----

    /// <summary>Makes the shapes in the frame <paramref name="m"/> (collider space → body space); none when degenerate.</summary>
    internal abstract void CreateShapes(in Matrix2D m, float density, List<Shape> output);

    /// <summary>Moves the existing shapes to a new frame without making new ones; false when they must be remade.</summary>
    internal virtual bool UpdateShapes(in Matrix2D m) => false;

    /// <summary>World-space extent of the shape under the object's world matrix.</summary>
    internal abstract void GetBounds(in Matrix2D world, out Vector2 min, out Vector2 max);

    internal static float ScaleOf(in Matrix2D m) =>
        MathF.Max(MathF.Sqrt(m.m00 * m.m00 + m.m10 * m.m10), MathF.Sqrt(m.m01 * m.m01 + m.m11 * m.m11));

    /// <summary>Called by subclasses when a shape parameter changes.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        if (!built) return;
        if (fixtureCount > 0 && UpdateShapes(relative)) { ShapesMoved(); return; }
        Rebuild(breakContacts: false);
    }

    // ---- life cycle ----

    internal override void OnEnableInternal()
    {
        base.OnEnableInternal();
        Build();
    }

    internal override void OnDisableInternal()
    {
        Unbuild(breakContacts: true);
        base.OnDisableInternal();
    }

    internal override void OnDestroyInternal()
    {
        if (built) Unbuild(breakContacts: true);
        var physics = Engine.State.physics;
        physics.filter.ForgetIgnores(this);
        base.OnDestroyInternal();
    }

    internal override void OnClonedInternal()
    {
        // a copy starts without fixtures; it builds them when it wakes
        fixtures = Array.Empty<Fixture>(); fixtureCount = 0; host = null; ownBody = null; attachedRb = null; built = false;
        shapeDirty = true; firstRecord = null; colliderIndex = -1;
    }

    internal Rigidbody2D? FindRigidbody()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && !rb.markedForDestroy && !rb.destroyed) return rb;
        }
        return null;
    }

    internal bool IsStaticSide => attachedRb is null || attachedRb.bodyType == RigidbodyType2D.Static;

    /// <summary>Frame of a body placed at a transform's world position and angle (no scale).</summary>
    internal static Matrix2D FrameOf(Transform t)
    {
        var p = t.position;
        return Matrix2D.TRS(p.x, p.y, t.eulerAngles.z, 1, 1);
    }

    internal Matrix2D ComputeRelative()
    {
        var world = transform.localToWorldMatrix;
        var frame = attachedRb is not null ? FrameOf(attachedRb.transform) : FrameOf(transform);
        return frame.inverse * world;
    }

    /// <summary>Attaches the collider to its body (its rigid body's, else its own static one) with fresh or kept fixtures.</summary>
    internal void Build()
    {
        if (built || owner == null || !IsLive) return;
        var physics = Engine.State.physics;
        var world = physics.W;
        tf = transform;
        tf.physicsWatched = true;
        attachedRb = FindRigidbody();
        if (attachedRb is not null)
        {
            host = attachedRb.EnsureBody();
            if (!attachedRb.attached.Contains(this)) attachedRb.attached.Add(this);
        }
        else
        {
            var t = transform;
            var p = t.position;
            var pos = new AVec(p.x, p.y);
            float angle = t.eulerAngles.z * Mathf.Deg2Rad;
            if (ownBody == null) ownBody = new Body { Tag = this, IgnoreCCD = true };
            ownBody.BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Static;
            if (ownBody.World == null)
            {
                ownBody.Position = pos;
                ownBody.Rotation = angle;
                world.Add(ownBody);
            }
            else ownBody.SetTransformIgnoreContacts(ref pos, angle);
            host = ownBody;
        }
        var rel = ComputeRelative();
        bool keep = !shapeDirty && SameFrame(rel, relative);
        relative = rel;
        if (!keep) MakeFixtures();
        for (int i = 0; i < fixtureCount; i++)
        {
            var f = fixtures[i];
            f.IsSensor = _isTrigger;
            f.Tag = this;
            ApplyMaterial(f);
            host.Add(f);
        }
        // on the body now (Aether refilters a fixture whose categories change): its layer may have changed, or
        // the rules, while it was off
        physics.filter.Categorize(this);
        built = true;
        syncedVersion = transform.version;
        onBodyObject = attachedRb is not null && ReferenceEquals(attachedRb.owner, owner);
        physics.Register(this);
        attachedRb?.MassChanged();
        if (attachedRb is not null && attachedRb.body != null) attachedRb.body.Awake = true;
        physics.pairsDirty = true;
    }

    private void MakeFixtures()
    {
        var list = Engine.State.physics.shapeScratch;
        list.Clear();
        try
        {
            if (IsFinite(relative)) CreateShapes(relative, _isTrigger ? 0f : 1f, list);
        }
        catch (Exception e)
        {
            // a shape the library refuses leaves the collider without one; the game goes on
            list.Clear();
            Debug.LogError($"{GetType().Name} on \"{transform.GetPath()}\": no shape can be made ({e.Message})");
        }
        if (fixtures.Length < list.Count) fixtures = new Fixture[list.Count];
        for (int i = 0; i < list.Count; i++) fixtures[i] = new Fixture(list[i]);
        Array.Clear(fixtures, list.Count, fixtures.Length - list.Count);
        fixtureCount = list.Count;
        list.Clear();
        shapeDirty = false;
    }

    /// <summary>Detaches the fixtures; the collider stays configured and can be built again.</summary>
    internal void Unbuild(bool breakContacts)
    {
        var physics = Engine.State.physics;
        if (breakContacts) physics.contacts.BreakContacts(this);
        if (!built) return;
        for (int i = 0; i < fixtureCount; i++)
        {
            var f = fixtures[i];
            f.Body?.Remove(f);
        }
        if (ownBody != null && ownBody.World != null) ownBody.World.Remove(ownBody);
        var rb = attachedRb;
        if (rb is not null)
        {
            rb.attached.Remove(this);
            rb.MassChanged();
        }
        host = null;
        attachedRb = null;
        built = false;
        physics.Unregister(this);
        physics.pairsDirty = true;
    }

    /// <summary>Remakes the fixtures (new shape, trigger flag, or a different body).</summary>
    internal void Rebuild(bool breakContacts)
    {
        if (!built) { if (breakContacts) Engine.State.physics.contacts.BreakContacts(this); return; }
        Unbuild(breakContacts);
        shapeDirty = true;
        Build();
    }

    /// <summary>After shapes changed in place: refresh the body's mass and the broad phase.</summary>
    internal void ShapesMoved()
    {
        if (host == null) return;
        if (attachedRb is not null) { host.ResetMassData(); attachedRb.ApplyMass(); }
        var p = host.Position;
        host.SetTransformIgnoreContacts(ref p, host.Rotation);
        host.Awake = host.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static || host.Awake;
        Engine.State.physics.pairsDirty = true;
    }

    /// <summary>The transform changed: follow it (own static body), re-home to another body, or reshape.</summary>
    internal void SyncFromTransform()
    {
        var t = transform;
        syncedVersion = t.version;
        var rb = FindRigidbody();
        if (!ReferenceEquals(rb, attachedRb)) { Rebuild(breakContacts: false); return; }
        if (rb is null && ownBody != null)
        {
            var p = t.position;
            var pos = new AVec(p.x, p.y);
            float angle = t.eulerAngles.z * Mathf.Deg2Rad;
            if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(angle)) return;
            if (pos != ownBody.Position || angle != ownBody.Rotation)
            {
                ownBody.SetTransformIgnoreContacts(ref pos, angle);
                Engine.State.physics.pairsDirty = true;
            }
        }
        var rel = ComputeRelative();
        if (SameFrame(rel, relative)) return;
        relative = rel;
        if (fixtureCount > 0 && !shapeDirty && IsFinite(rel) && UpdateShapes(rel)) { ShapesMoved(); return; }
        Rebuild(breakContacts: false);
    }

    internal static bool IsFinite(in Matrix2D m) =>
        float.IsFinite(m.m00) && float.IsFinite(m.m01) && float.IsFinite(m.m02) &&
        float.IsFinite(m.m10) && float.IsFinite(m.m11) && float.IsFinite(m.m12);

    internal static bool SameFrame(in Matrix2D a, in Matrix2D b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.m00 - b.m00) < e && MathF.Abs(a.m01 - b.m01) < e && MathF.Abs(a.m10 - b.m10) < e &&
               MathF.Abs(a.m11 - b.m11) < e && MathF.Abs(a.m02 - b.m02) < e && MathF.Abs(a.m12 - b.m12) < e;
    }

    private void ApplyMaterial()
    {
        for (int i = 0; i < fixtureCount; i++) ApplyMaterial(fixtures[i]);
    }

    private void ApplyMaterial(Fixture f)
    {
        var mat = _sharedMaterial ?? attachedRb?.sharedMaterial;
        f.Friction = mat?.friction ?? 0.4f;
        f.Restitution = mat?.bounciness ?? 0f;
    }

    public override string ToString() => $"{GetType().Name} on {name}";
}
