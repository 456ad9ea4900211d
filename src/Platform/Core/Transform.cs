namespace GirderHero.Platform;

public enum Space { World, Self }

/// <summary>
/// Position, rotation (Euler degrees; only z turns anything) and scale of an object, and its place in the
/// object tree. World values are derived from the parent chain and cached until something above changes.
/// </summary>
public class Transform : Component, System.Collections.IEnumerable
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.one;
    [NonSerialized] internal Transform? _parent;
    [NonSerialized] internal readonly List<Transform> children = new();

    [NonSerialized] private Matrix2D _world = Matrix2D.identity;
    [NonSerialized] private float _worldZ;
    [NonSerialized] private float _worldAngle;
    [NonSerialized] private bool _dirty = true;

    /// <summary>Counts changes to this transform's world placement; readers compare it with a value they kept.</summary>
    [NonSerialized] public int version;
    /// <summary>Set on every change of the world placement; readers may clear it.</summary>
    [NonSerialized] public bool hasChanged;

    public Transform? parent { get => _parent; set => SetParent(value, true); }
    public int childCount => children.Count;
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => _localEuler; set { _localEuler = value; MarkDirty(); } }
    public Quaternion localRotation { get => Quaternion.Euler(_localEuler); set { _localEuler = value.eulerAngles; MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 position
    {
        get { Refresh(); return new Vector3(_world.m02, _world.m12, _worldZ); }
        set
        {
            if (_parent == null) { _localPosition = value; }
            else
            {
                _parent.Refresh();
                Vector2 local = _parent._world.inverse.MultiplyPoint(new Vector2(value.x, value.y));
                _localPosition = new Vector3(local.x, local.y, value.z - _parent._worldZ);
            }
            MarkDirty();
        }
    }

    /// <summary>World Euler angles; z is the sum of the z angles up the parent chain.</summary>
    public Vector3 eulerAngles
    {
        get { Refresh(); return new Vector3(_localEuler.x, _localEuler.y, _worldAngle); }
        set
        {
            float parentAngle = 0;
            if (_parent != null) { _parent.Refresh(); parentAngle = _parent._worldAngle; }
            _localEuler = new Vector3(value.x, value.y, value.z - parentAngle);
            MarkDirty();
        }
    }

    public Quaternion rotation { get => Quaternion.Euler(eulerAngles); set => eulerAngles = value.eulerAngles; }

    /// <summary>The product of the scales up the chain (exact while no rotated parent is scaled unevenly).</summary>
    public Vector3 lossyScale
    {
        get
        {
            Vector3 s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s = Vector3.Scale(s, p._localScale);
            return s;
        }
    }

    public Matrix2D localToWorldMatrix { get { Refresh(); return _world; } }
    public Matrix2D worldToLocalMatrix { get { Refresh(); return _world.inverse; } }

    public Vector3 right { get { float a = eulerAngles.z * Mathf.Deg2Rad; return new Vector3(MathF.Cos(a), MathF.Sin(a), 0); } }
    public Vector3 up { get { float a = eulerAngles.z * Mathf.Deg2Rad; return new Vector3(-MathF.Sin(a), MathF.Cos(a), 0); } }

    public Vector3 TransformPoint(Vector3 p) { Refresh(); Vector2 w = _world.MultiplyPoint(p); return new Vector3(w.x, w.y, p.z + _worldZ); }
    public Vector3 InverseTransformPoint(Vector3 p) { Refresh(); Vector2 l = _world.inverse.MultiplyPoint(p); return new Vector3(l.x, l.y, p.z - _worldZ); }
    public Vector3 TransformDirection(Vector3 d) { float a = eulerAngles.z * Mathf.Deg2Rad; float c = MathF.Cos(a), s = MathF.Sin(a); return new Vector3(c * d.x - s * d.y, s * d.x + c * d.y, d.z); }
    public Vector3 TransformVector(Vector3 v) { Refresh(); Vector2 w = _world.MultiplyVector(v); return new Vector3(w.x, w.y, v.z); }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(delta) : delta;
    public void Translate(float x, float y, float z = 0, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);
    public void Rotate(Vector3 euler) => localEulerAngles = _localEuler + euler;
    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));
    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public Transform GetChild(int index) => children[index];
    public int GetSiblingIndex() => _parent != null ? _parent.children.IndexOf(this) : gameObject.SceneRoots()?.IndexOf(gameObject) ?? 0;
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { gameObject.SetRootIndex(index); return; }
        _parent.children.Remove(this);
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a path of child names separated by '/'.</summary>
    public Transform? Find(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform? t = this;
        int start = 0;
        while (t != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var seg = path.AsSpan(start, end - start);
            Transform? found = null;
            foreach (var c in t.children) if (seg.SequenceEqual(c.gameObject.name)) { found = c; break; }
            t = found;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>The path of names from the root to this object, joined by '/'.</summary>
    public string GetPath() => _parent == null ? gameObject.name : _parent.GetPath() + "/" + gameObject.name;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent != null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot make \"{name}\" a child of its own descendant \"{newParent.name}\"");
            return;
        }
        Vector3 wp = default; Vector3 we = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; we = eulerAngles; ws = lossyScale; }

        bool wasRoot = _parent == null;
        _parent?.children.Remove(this);
        _parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (wasRoot) gameObject.RemoveFromSceneRoots();
            gameObject.scene = newParent.gameObject.scene;
        }
        else
        {
            gameObject.AddToSceneRoots();
        }
        MarkDirty();
        if (worldPositionStays)
        {
            _localScale = LocalScaleUnder(ws, newParent != null ? newParent.lossyScale : Vector3.one);
            eulerAngles = we;
            position = wp;
        }
        OnParentSet(worldPositionStays);
        gameObject.OnHierarchyChanged();
    }

    /// <summary>After a new parent: a UI rectangle that keeps its local placement puts itself at its anchors there.</summary>
    internal virtual void OnParentSet(bool worldPositionStays) { }

    /// <summary>The local scale that gives a world scale under a parent of the given world scale (a zero parent axis keeps the value).</summary>
    internal static Vector3 LocalScaleUnder(Vector3 world, Vector3 parentScale) =>
        new(SafeDiv(world.x, parentScale.x), SafeDiv(world.y, parentScale.y), SafeDiv(world.z, parentScale.z));

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    // a body or collider follows this transform: a change puts it on the physics' list of moved transforms once
    [NonSerialized] internal bool physicsWatched, physicsMoved;

    internal void MarkDirty() => MarkDirty(null);

    /// <summary>
    /// A change of placement here and below. <paramref name="movedBy"/>: the body whose pose moved the tree; its
    /// own transform, and one followed only by colliders riding on it, need no sync and stay off the moved list.
    /// </summary>
    private void MarkDirty(Rigidbody2D? movedBy)
    {
        _dirty = true;
        version++;
        hasChanged = true;
        if (physicsWatched && !physicsMoved && (movedBy is null || (!ReferenceEquals(movedBy.tf, this) && !RidesOnlyOn(movedBy))))
        {
            physicsMoved = true;
            Engine.State.physics.moved.Add(this);
        }
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty(movedBy);
    }

    /// <summary>
    /// A body moved or turned this transform, after a step or to and from its drawn pose (world values, as the
    /// <see cref="position"/> and <see cref="eulerAngles"/> setters take them): one change of placement, which is
    /// no move by code, so this transform does not go on the physics' moved list. Objects below it change as on any
    /// move; one whose colliders all ride on <paramref name="rb"/> stays off the list too (the body marks them
    /// synced when it has written its pose).
    /// </summary>
    internal void SetByBody(Rigidbody2D rb, bool move, float x, float y, float z, bool turn, float ex, float ey, float angle)
    {
        if (_parent == null)
        {
            if (move) _localPosition = new Vector3(x, y, z);
            if (turn) _localEuler = new Vector3(ex, ey, angle);
        }
        else
        {
            _parent.Refresh();
            if (move)
            {
                Vector2 local = _parent._world.inverse.MultiplyPoint(new Vector2(x, y));
                _localPosition = new Vector3(local.x, local.y, z - _parent._worldZ);
            }
            if (turn) _localEuler = new Vector3(ex, ey, angle - _parent._worldAngle);
        }
        MarkDirty(rb);
    }

    /// <summary>True when every body and collider that follows this transform is a collider on <paramref name="rb"/>.</summary>
    private bool RidesOnlyOn(Rigidbody2D rb)
    {
        var go = owner;
        if (go is null) return false;
        var list = go.components;
        for (int k = 0; k < list.Count; k++)
        {
            var c = list[k];
            if (c is Collider2D col) { if (col.colliderIndex >= 0 && ReferenceEquals(col.tf, this) && !ReferenceEquals(col.attachedRb, rb)) return false; }
            else if (c is Rigidbody2D other && other.body != null && ReferenceEquals(other.tf, this)) return false;
        }
        return true;
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix2D.TRS(_localPosition.x, _localPosition.y, _localEuler.z, _localScale.x, _localScale.y);
        if (_parent != null)
        {
            _parent.Refresh();
            _world = _parent._world * local;
            _worldZ = _parent._worldZ + _localPosition.z;
            _worldAngle = _parent._worldAngle + _localEuler.z;
        }
        else
        {
            _world = local;
            _worldZ = _localPosition.z;
            _worldAngle = _localEuler.z;
        }
        _dirty = false;
    }

    /// <summary>Copies local placement from another transform (used when copying objects).</summary>
    internal void CopyLocal(Transform other)
    {
        _localPosition = other._localPosition;
        _localEuler = other._localEuler;
        _localScale = other._localScale;
        MarkDirty();
    }

    public System.Collections.IEnumerator GetEnumerator() => children.GetEnumerator();
}
