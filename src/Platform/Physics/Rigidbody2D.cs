using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace GirderHero.Platform;

/// <summary>
/// A rigid body. Dynamic bodies fall with gravity × <see cref="gravityScale"/>, take forces and are pushed by
/// contacts; kinematic bodies move only by their velocity; static bodies stay put. The colliders on its object
/// and on child objects (down to the next rigid body) are its shapes. After each physics step the transform
/// follows the body; moving the transform from code moves the body.
/// </summary>
public sealed class Rigidbody2D : Component, ILiveMember
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints2D _constraints;
    private bool _simulated = true;
    private CollisionDetectionMode2D _collisionDetectionMode;
    private RigidbodyInterpolation2D _interpolation;
    private PhysicsMaterial2D? _sharedMaterial;

    // ---- runtime state ----
    /// <summary>The simulated body, while the component is enabled (every registered body has one).</summary>
    [NonSerialized] internal Body? body;
    /// <summary>The transform followed, taken when the body is first made.</summary>
    [NonSerialized] internal Transform tf = null!;
    [NonSerialized] internal ListenerCache listeners;
    [NonSerialized] internal readonly List<Collider2D> attached = new(2);
    [NonSerialized] internal int bodyIndex = -1;
    ref int ILiveMember.liveSlot => ref bodyIndex;
    [NonSerialized] internal int syncedVersion;
    [NonSerialized] private Vector2 pendingForce;
    [NonSerialized] private float pendingTorque;
    [NonSerialized] private bool hasMove;
    [NonSerialized] private Vector2 moveTarget;
    [NonSerialized] private Vector2 velocityBeforeMove;
    [NonSerialized] private Vector2 frozenPosition;
    [NonSerialized] private Vector2 startVelocity;
    [NonSerialized] private float startAngular;
    /// <summary>Velocity at the start of the current step (for contacts' relative velocity).</summary>
    [NonSerialized] internal Vector2 preStepVelocity;
    /// <summary>Awake when the step began (after its pre-step); asleep then and after, the step did not move it.</summary>
    [NonSerialized] internal bool awakeInStep;
    [NonSerialized] internal float writtenX, writtenY, writtenAngle;
    [NonSerialized] internal float keptZ, keptEulerX, keptEulerY;
    // the poses the last two physics steps left (drawn between them), and the true pose kept while drawing
    [NonSerialized] private float fromX, fromY, fromAngle, toX, toY, toAngle;
    [NonSerialized] private bool hasPose, wasSynced;
    [NonSerialized] private Vector3 truePosition;
    [NonSerialized] private float trueAngle;
    /// <summary>The body of a pooled object taken out of the world, kept for its next use.</summary>
    [NonSerialized] private Body? spareBody;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (body == null) return;
            body.BodyType = ToAether(value);
            ApplyCcd(body);
            ApplyMass();
            Engine.State.physics.pairsDirty = true;
        }
    }

    /// <summary>True for a kinematic body; setting false makes the body dynamic.</summary>
    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Linear velocity in world units per second (static bodies keep zero).</summary>
    public Vector2 velocity
    {
        get => body != null ? FromA(body.LinearVelocity) : startVelocity;
        set
        {
            if (!float.IsFinite(value.x) || !float.IsFinite(value.y)) { Refuse("velocity", value); return; }
            if (body == null) { startVelocity = value; return; }
            if (_bodyType == RigidbodyType2D.Static) return;
            body.LinearVelocity = ToA(value);
            if (value.x != 0 || value.y != 0) body.Awake = true;
        }
    }

    public Vector2 linearVelocity { get => velocity; set => velocity = value; }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity
    {
        get => body != null ? body.AngularVelocity * Mathf.Rad2Deg : startAngular;
        set
        {
            if (body == null) { startAngular = value; return; }
            if (_bodyType == RigidbodyType2D.Static) return;
            body.AngularVelocity = value * Mathf.Deg2Rad;
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0: no gravity).</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; if (body != null) { body.IgnoreGravity = value == 0; body.Awake = true; } }
    }

    public float mass
    {
        get => _mass;
        set { _mass = value > 1e-4f ? value : 1e-4f; ApplyMass(); }
    }

    /// <summary>Linear damping (per second).</summary>
    public float drag
    {
        get => _drag;
        set { _drag = Math.Max(0, value); if (body != null) body.LinearDamping = _drag; }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0, value); if (body != null) body.AngularDamping = _angularDrag; }
    }

    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (body == null) return;
            bool fix = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            if (body.FixedRotation != fix) { body.FixedRotation = fix; ApplyMass(); }
        }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>A body that is not simulated has no contacts and is not moved; queries do not see its colliders.</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (body != null) { body.Enabled = value; Engine.State.physics.pairsDirty = true; }
        }
    }

    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set { _collisionDetectionMode = value; if (body != null) ApplyCcd(body); }
    }

    /// <summary>
    /// Interpolate: the body is drawn at its pose between the last two physics steps, by how far the frame has
    /// come toward the next step, so motion stepped at 50 Hz reads smooth at 60 frames a second. Only the drawn
    /// pose moves; the transform, the body and every contact keep the stepped pose. A move by code is drawn at
    /// once, without a slide from the old place.
    /// </summary>
    public RigidbodyInterpolation2D interpolation
    {
        get => _interpolation;
        set { _interpolation = value; hasPose = false; }
    }

    /// <summary>Material for the body's colliders that name none themselves (read when they build their shapes).</summary>
    public PhysicsMaterial2D? sharedMaterial { get => _sharedMaterial; set => _sharedMaterial = value; }

    /// <summary>The body's world position (it moves the transform too when set).</summary>
    public Vector2 position
    {
        get => body != null ? FromA(body.Position) : (Vector2)transform.position;
        set
        {
            var t = transform;
            var p = t.position;
            t.position = new Vector3(value.x, value.y, p.z);
            if (body != null) Teleport();
        }
    }

    /// <summary>The body's angle in degrees (it turns the transform too when set).</summary>
    public float rotation
    {
        get => body != null ? body.Rotation * Mathf.Rad2Deg : transform.eulerAngles.z;
        set
        {
            var t = transform;
            var e = t.eulerAngles;
            t.eulerAngles = new Vector3(e.x, e.y, value);
            if (body != null) Teleport();
        }
    }

    public int attachedColliderCount => attached.Count;

    /// <summary>Pushes the body: a force acts over the next physics step; an impulse changes the velocity at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.x) || !float.IsFinite(force.y)) { Refuse("force", force); return; }
        if (mode == ForceMode2D.Impulse)
        {
            if (_bodyType != RigidbodyType2D.Dynamic) return;
            velocity += force / _mass;
            return;
        }
        pendingForce += force;
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse)
        {
            if (body == null || _bodyType != RigidbodyType2D.Dynamic) return;
            body.ApplyAngularImpulse(torque);
            return;
        }
        pendingTorque += torque;
    }

    /// <summary>Moves the body to a position over the next step (as if it had the velocity to get there).</summary>
    public void MovePosition(Vector2 target)
    {
        hasMove = true;
        moveTarget = target;
    }

    private void Refuse(string what, Vector2 value) =>
        Debug.LogError($"Rigidbody2D on \"{transform?.GetPath()}\": a {what} of {value} is ignored");

    public bool IsSleeping() => body != null && !body.Awake;
    public bool IsAwake() => body != null && body.Awake;
    public void WakeUp() { if (body != null) body.Awake = true; }
    public void Sleep() { if (body != null && _bodyType != RigidbodyType2D.Static) body.Awake = false; }

    // ---- life cycle ----

    internal override void OnEnableInternal()
    {
        EnsureBody();
        AdoptColliders();
    }

    internal override void OnDisableInternal() => Teardown();

    internal override void OnDestroyInternal() => Teardown();

    internal override void OnClonedInternal()
    {
        body = null; bodyIndex = -1; attached.Clear();
        pendingForce = default; pendingTorque = 0; hasMove = false;
    }

    /// <summary>
    /// A pooled object's body handed out again (its object inactive, so without a body in the world): at rest,
    /// with the prefab's body type, simulation flag and interpolation, and no pose to draw between.
    /// </summary>
    internal void ResetForReuse(Rigidbody2D prefab)
    {
        _bodyType = prefab._bodyType;
        _simulated = prefab._simulated;
        _interpolation = prefab._interpolation;
        startVelocity = default; startAngular = 0;
        pendingForce = default; pendingTorque = 0; hasMove = false;
        hasPose = false;
    }

    private bool InPooledObject()
    {
        for (var t = transform; t != null; t = t.parent)
            if (t.gameObject.pool != null) return true;
        return false;
    }

    /// <summary>Makes the simulated body (once) at the transform's pose.</summary>
    internal Body EnsureBody()
    {
        if (body != null) return body;
        var physics = Engine.State.physics;
        var world = physics.W;
        var t = tf = transform;
        t.physicsWatched = true;
        var p = t.position;
        var e = t.eulerAngles;
        bool reused = spareBody != null;
        body = spareBody ?? new Body { Tag = this };
        spareBody = null;
        body.Position = new AVec(p.x, p.y);
        body.Rotation = e.z * Mathf.Deg2Rad;
        world.Add(body);
        // a kept body goes the way a new one (static) does to its type
        if (reused) body.BodyType = BodyType.Static;
        body.BodyType = ToAether(_bodyType);
        body.FixedRotation = (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        body.LinearDamping = _drag;
        body.AngularDamping = _angularDrag;
        body.IgnoreGravity = _gravityScale == 0;
        ApplyCcd(body);
        body.SleepingAllowed = true;
        body.Enabled = _simulated;
        if (_bodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = ToA(startVelocity);
            body.AngularVelocity = startAngular * Mathf.Deg2Rad;
        }
        ApplyMass();
        writtenX = p.x; writtenY = p.y; writtenAngle = e.z;
        keptZ = p.z; keptEulerX = e.x; keptEulerY = e.y;
        syncedVersion = t.version;
        physics.Register(this);
        physics.pairsDirty = true;
        return body;
    }

    /// <summary>Colliders below this body that are static or on a body farther up join this one.</summary>
    private void AdoptColliders()
    {
        var list = Engine.State.physics.colliderScratch;
        list.Clear();
        gameObject.CollectInChildren(list, false);
        foreach (var c in list)
            if (c.built && !ReferenceEquals(c.attachedRb, this) && ReferenceEquals(c.FindRigidbody(), this))
                c.Rebuild(breakContacts: false);
        list.Clear();
    }

    private void Teardown()
    {
        if (body == null) return;
        // colliders whose object stays active look for another body (or become static)
        bool objectGoing = !gameObject.activeCached;
        var physics = Engine.State.physics;
        var list = physics.colliderScratch;
        list.Clear();
        list.AddRange(attached);
        foreach (var c in list) c.Unbuild(breakContacts: false);
        attached.Clear();
        if (body.World != null) body.World.Remove(body);
        physics.Unregister(this);
        startVelocity = FromA(body.LinearVelocity);
        startAngular = body.AngularVelocity * Mathf.Rad2Deg;
        if (InPooledObject()) spareBody = body;
        body = null;
        if (!objectGoing)
            foreach (var c in list)
                if (c.IsLive && !c.markedForDestroy) c.Build();
        list.Clear();
        physics.pairsDirty = true;
    }

    /// <summary>
    /// Only a continuous dynamic body is swept (as a bullet, against everything); every other body opts out,
    /// static ones included, since the solver would otherwise sweep any dynamic body against them.
    /// </summary>
    private void ApplyCcd(Body b)
    {
        bool sweep = _collisionDetectionMode == CollisionDetectionMode2D.Continuous && _bodyType == RigidbodyType2D.Dynamic;
        b.IsBullet = sweep;
        b.IgnoreCCD = !sweep;
    }

    // ---- stepping ----

    /// <summary>Applies the mass to a dynamic body, scaling the shapes' inertia to it.</summary>
    internal void ApplyMass()
    {
        if (body == null || body.BodyType != BodyType.Dynamic) return;
        float m0 = body.Mass;
        AVec lc = body.LocalCenter;
        float lc2 = lc.X * lc.X + lc.Y * lc.Y;
        float ic = body.Inertia - m0 * lc2;
        body.Mass = _mass;
        if (ic > 0 && !body.FixedRotation && m0 > 0) body.Inertia = ic * (_mass / m0) + _mass * lc2;
    }

    internal void MassChanged()
    {
        if (body == null) return;
        body.ResetMassData();
        ApplyMass();
    }

    /// <summary>The transform was moved by code: put the body there (keeping its velocity) and wake it.</summary>
    internal void Teleport()
    {
        hasPose = false;
        var t = transform;
        var p = t.position;
        var e = t.eulerAngles;
        keptZ = p.z; keptEulerX = e.x; keptEulerY = e.y;
        syncedVersion = t.version;
        var pos = new AVec(p.x, p.y);
        float a = e.z * Mathf.Deg2Rad;
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(a))
        {
            Debug.LogError($"Rigidbody2D on \"{t.GetPath()}\": the transform was moved to {p} (turned {e.z}); the body stays where it was");
            return;
        }
        writtenX = p.x; writtenY = p.y; writtenAngle = e.z;
        var b = body!; // only a body that is made is teleported
        if (pos == b.Position && a == b.Rotation) return;
        b.SetTransformIgnoreContacts(ref pos, a);
        if (_bodyType != RigidbodyType2D.Static) b.Awake = true;
        Engine.State.physics.pairsDirty = true;
    }

    // the step's own: they run only on registered bodies, and every one of those has its body

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void PreStep(float dt, AVec gravity)
    {
        var b = body!;
        preStepVelocity = FromA(b.LinearVelocity);
        if (_bodyType != RigidbodyType2D.Dynamic)
        {
            pendingForce = default; pendingTorque = 0;
            if (hasMove) BeginMove(b, dt);
            return;
        }
        if (pendingForce.x != 0 || pendingForce.y != 0)
        {
            var f = ToA(pendingForce);
            b.ApplyForce(ref f);
            pendingForce = default;
        }
        if (pendingTorque != 0) { b.ApplyTorque(pendingTorque); pendingTorque = 0; }
        if (_gravityScale != 1f && _gravityScale != 0f && b.Awake)
        {
            var g = gravity * (_mass * (_gravityScale - 1f));
            b.ApplyForce(ref g);
        }
        if (hasMove) BeginMove(b, dt);
        if ((_constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var v = b.LinearVelocity;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
            b.LinearVelocity = v;
            frozenPosition = FromA(b.Position);
        }
    }

    private void BeginMove(Body b, float dt)
    {
        velocityBeforeMove = FromA(b.LinearVelocity);
        var here = FromA(b.Position);
        b.LinearVelocity = ToA((moveTarget - here) / dt);
        b.Awake = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void PostStep()
    {
        var b = body!;
        if (hasMove)
        {
            hasMove = false;
            b.LinearVelocity = ToA(velocityBeforeMove);
        }
        if (_bodyType == RigidbodyType2D.Dynamic && (_constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var p = b.Position;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) p.X = frozenPosition.x;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) p.Y = frozenPosition.y;
            if (p != b.Position) b.SetTransformIgnoreContacts(ref p, b.Rotation);
        }
    }

    /// <summary>Moves the transform to where the step put the body.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void WriteBack()
    {
        var b = body!;
        var p = b.Position;
        float deg = b.Rotation * Mathf.Rad2Deg;
        bool moved = p.X != writtenX || p.Y != writtenY;
        bool turned = deg != writtenAngle && !b.FixedRotation;
        if (!moved && !turned) return;
        var t = tf;
        t.SetByBody(this, moved, p.X, p.Y, keptZ, turned, keptEulerX, keptEulerY, deg);
        if (moved) { writtenX = p.X; writtenY = p.Y; }
        if (turned) writtenAngle = deg;
        syncedVersion = t.version;
        for (int i = 0; i < attached.Count; i++)
            if (!attached[i].onBodyObject) attached[i].syncedVersion = attached[i].tf.version;
    }

    /// <summary>After a step: the step's pose becomes the one drawn toward, the one before it the one drawn from.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RecordPose()
    {
        var b = body!;
        var p = b.Position;
        float deg = b.Rotation * Mathf.Rad2Deg;
        if (hasPose) { fromX = toX; fromY = toY; fromAngle = toAngle; }
        else { fromX = p.X; fromY = p.Y; fromAngle = deg; hasPose = true; }
        toX = p.X; toY = p.Y; toAngle = deg;
    }

    /// <summary>
    /// Puts the transform at the drawn pose, a part <paramref name="t"/> of the way from the step before last to
    /// the last one; false (nothing changed) when code has moved the transform since the step. A transform that
    /// code only turned (a barrel's roll) is still drawn on its way, at the angle the code gave it.
    /// </summary>
    internal bool PoseForDrawing(float t)
    {
        var tr = tf;
        if (!hasPose || tr == null) return false;
        var p = tr.position;
        if (p.x != toX || p.y != toY) return false;
        wasSynced = tr.version == syncedVersion;
        truePosition = p;
        trueAngle = tr.eulerAngles.z;
        bool turn = wasSynced && !body!.FixedRotation && fromAngle != toAngle;
        tr.SetByBody(this, true, fromX + (toX - fromX) * t, fromY + (toY - fromY) * t, p.z,
            turn, keptEulerX, keptEulerY, turn ? fromAngle + Mathf.DeltaAngle(fromAngle, toAngle) * t : 0f);
        return true;
    }

    /// <summary>Back to the stepped pose after drawing, as if the transform had never left it.</summary>
    internal void RestoreAfterDrawing()
    {
        var tr = tf;
        // the drawn pose is no move by code: a transform code moved since the step is on the moved list already
        bool turn = tr.eulerAngles.z != trueAngle;
        tr.SetByBody(this, true, truePosition.x, truePosition.y, truePosition.z, turn, keptEulerX, keptEulerY, trueAngle);
        if (!wasSynced) return; // code's own change since the step is still for the physics to take
        syncedVersion = tr.version;
        for (int i = 0; i < attached.Count; i++)
            if (!attached[i].onBodyObject) attached[i].syncedVersion = attached[i].tf.version;
    }

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    internal static AVec ToA(Vector2 v) => new(v.x, v.y);
    internal static Vector2 FromA(AVec v) => new(v.X, v.Y);
}
