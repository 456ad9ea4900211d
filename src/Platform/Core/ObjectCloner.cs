/*
 * Clone works in two passes inside one Engine.BeginBuild scope. CopyTree first makes every object
 * and component and records each source and its copy in a map; CopyFields then fills the
 * components' members, with CopyValue looking references up in the finished map. The root's
 * placement and the OnClonedInternal calls follow before the scope is disposed. FieldsOf and
 * PropertiesOf choose the members by reflection and keep the result per type in static concurrent
 * caches.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace GirderHero.Platform;

/// <summary>
/// Copies a game object tree with its components. The authored state is copied: for engine components every
/// field not marked [NonSerialized] or [RuntimeState]; for game behaviours what a scene file can write (public
/// fields, [SerializeField] fields and public settable properties), while their other private fields keep the
/// values a fresh instance has. References to objects and components inside the copied tree point to their
/// copies, references outside it (and assets) are kept; arrays, lists and [Serializable] values are copied
/// element by element. The copy wakes as a whole once it is complete.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> propertyCache = new();

    public static T? Clone<T>(T? original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        if (original is null || original.destroyed)
        {
            // The null returned here reaches the caller, so PrefabPool.Make checks for it before
            // setting the pool.
            Debug.LogError("Instantiate: the template is missing or destroyed");
            return null;
        }
        // A component stands for its whole object: the full tree is copied, and the component's
        // own copy is looked up at the end.
        var srcRoot = original as GameObject ?? (original as Component)?.gameObject;
        if (srcRoot == null) throw new ArgumentException($"Cannot copy {original.GetType().Name}");

        // Keys are matched by identity, whatever equality EngineObject defines.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        using (Engine.BeginBuild())
        {
            copy = CopyTree(srcRoot, null, map);
            copy.name = srcRoot.name + "(Clone)";
            // Fields wait until the whole tree is in the map, since a component may refer to a
            // sibling or child made after it.
            foreach (var pair in map)
                if (pair.Key is Component src) CopyFields(src, (Component)pair.Value, map);

            var st = srcRoot.transform;
            var ct = copy.transform;
            if (parent != null) ct.SetParent(parent, false);
            if (position.HasValue || rotation.HasValue)
            {
                // Set after the parenting, so the new parent is already in place. If only one of
                // the two is given, the other keeps the template's local value.
                if (position.HasValue) ct.position = position.Value;
                if (rotation.HasValue) ct.rotation = rotation.Value;
            }
            else if (parent == null ? st.parent != null : worldPositionStays)
            {
                // the copy takes the template's place in the world
                if (parent != null) ct.localScale = Transform.LocalScaleUnder(st.lossyScale, parent.lossyScale);
                // Reached for a child template copied without a parent, or under a parent with
                // worldPositionStays. A root template copied to no parent needs nothing, as its
                // local placement is already its world placement.
                ct.position = st.position;
                ct.eulerAngles = st.eulerAngles;
            }

            // Runs once all fields and the placement are set, but still within the build.
            foreach (var value in map.Values) if (value is Component c) c.OnClonedInternal();
        }
        return (T)map[original];
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.name) { tag = src.tag, layer = src.layer };
        go.SetActiveSelfRaw(src.activeSelf);
        map[src] = go;
        foreach (var c in src.components)
        {
            // PrefabPool.Restore skips the same components when it pairs a prefab with its
            // instance by index, so the two must agree.
            if (c.markedForDestroy) continue;
            if (c is Transform st)
            {
                // A new GameObject already has a plain Transform; only a derived type needs an
                // instance of its own, and the code below expects go.transform to be that
                // instance.
                if (st.GetType() != typeof(Transform))
                {
                    var rt = (Transform)Activator.CreateInstance(st.GetType(), nonPublic: true)!;
                    go.AttachComponent(rt);
                }
                go.transform.CopyLocal(st);
                map[st] = go.transform;
                continue;
            }
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            go.AttachComponent(copy);
            map[c] = copy;
        }
        // Passing false keeps the local values CopyLocal has just set. The root gets no parent
        // here; Clone places it.
        if (parent != null) go.transform.SetParent(parent, false);
        foreach (var child in src.transform.children) CopyTree(child.gameObject, go.transform, map);
        return go;
    }

    /// <summary>
    /// Properties come after fields, so a setter that runs game code finds the copied fields in
    /// place.
    /// </summary>
    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        var type = src.GetType();
        foreach (var f in FieldsOf(type))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        foreach (var p in PropertiesOf(type))
            p.SetValue(dst, CopyValue(p.GetValue(src), map));
    }

    /// <summary>Instance fields from the concrete type up to (not including) Component that a copy carries.</summary>
    internal static FieldInfo[] FieldsOf(Type type)
    {
        if (fieldCache.TryGetValue(type, out var cached)) return cached;
        var list = new List<FieldInfo>();
        var engine = typeof(ObjectCloner).Assembly;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            // CopyLocal has already carried the placement; fields declared by types derived from
            // Transform are still collected.
            if (t == typeof(Transform)) break;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields keep what the copy's own constructor gave them.
                if (SerializedMembers.IsNotSerialized(f) || f.IsInitOnly || f.IsDefined(typeof(RuntimeStateAttribute))) continue;
                // Otherwise the copy would call the handlers subscribed to the template.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                // game classes: only what a scene file can author; auto-properties through their backing field
                if (t.Assembly != engine && !SerializedMembers.IsWritableField(f) && !IsPublicAutoPropertyField(t, f)) continue;
                list.Add(f);
            }
        }
        cached = list.ToArray();
        fieldCache[type] = cached;
        return cached;
    }

    /// <summary>Public settable properties of game classes that are not auto-properties: copied through get and set.</summary>
    private static PropertyInfo[] PropertiesOf(Type type)
    {
        if (propertyCache.TryGetValue(type, out var cached)) return cached;
        var list = new List<PropertyInfo>();
        var engine = typeof(ObjectCloner).Assembly;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            // From the first engine type upwards, state travels through FieldsOf alone.
            if (t == typeof(Transform) || t.Assembly == engine) break;
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (!SerializedMembers.IsWritableProperty(p) || typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                // FieldsOf already takes these through their backing field.
                if (t.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) != null) continue;
                list.Add(p);
            }
        }
        cached = list.ToArray();
        propertyCache[type] = cached;
        return cached;
    }

    /// <summary>
    /// Cuts the property name out of the field name: in "&lt;Speed&gt;k__BackingField" end is 6, so
    /// [1..6] gives "Speed", which must be a public property declared on the same type.
    /// </summary>
    private static bool IsPublicAutoPropertyField(Type declaring, FieldInfo f)
    {
        if (!f.Name.StartsWith('<')) return false;
        int end = f.Name.IndexOf(">k__BackingField", StringComparison.Ordinal);
        if (end < 0) return false;
        var p = declaring.GetProperty(f.Name[1..end], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return p != null && SerializedMembers.IsWritableProperty(p);
    }

    /// <summary>
    /// Only engine objects are in the map, so a plain object reached through two fields is copied
    /// twice. For an array holding a child of the tree and an outside object, the new array holds
    /// the child's copy and the same outside object.
    /// </summary>
    private static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string: return v;
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
        }
        var type = v.GetType();
        // The boxed value goes back whole, without a walk through its fields.
        if (type.IsValueType) return v;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(CopyValue(item, map));
            return copy;
        }
        // The attribute must be on the exact type; one on a base class does not count.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            // No constructor runs, so fields skipped below hold their type's default. Walking the
            // base types reaches their private fields too.
            var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!SerializedMembers.IsNotSerialized(f)) f.SetValue(copy, CopyValue(f.GetValue(v), map));
            return copy;
        }
        return v; // assets and other shared things
    }
}
