/*
 * Turns the JSON of one scene or prefab into live objects in two passes, both driven by Run. The
 * first walks the tree through BuildObject and BuildInstance, which make the objects, write their
 * own keys, register ids and queue each component's fields as a job. The second takes the jobs in
 * order: BindMembers looks up each member and ReadValue converts its JSON by the member's type,
 * resolving references through the ids and roots gathered before. A builder serves one file, since
 * these collections and the position used in messages are shared by all its methods. The queued
 * jobs point into the JsonDocument, so it must stay open until Run returns.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace GirderHero.Platform;

/// <summary>
/// Builds the objects of one scene or prefab file (format: docs/scene-format.md). Objects and components are
/// made first, then every field is bound, so references may point anywhere in the file; the caller's build
/// scope wakes everything afterwards. Any problem throws a <see cref="SceneLoadException"/> after destroying
/// what this file had made.
/// </summary>
internal sealed class SceneBuilder
{
    /// <summary>
    /// The keys allowed in each kind of JSON object; any other is an error. A new key has to be
    /// added here as well as in the method that reads it, and an override lacks "prefab" and
    /// "overrides" because it changes an object that already exists.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new() { "name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };
    private static readonly HashSet<string> InstanceKeys = new() { "prefab", "name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "addComponents", "overrides", "children" };
    private static readonly HashSet<string> OverrideKeys = new() { "path", "name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "addComponents", "children" };
    private static readonly HashSet<string> ComponentKeys = new() { "type", "id", "fields" };
    /// <summary>
    /// Only a patch has "index", since it must pick among components that are already there.
    /// </summary>
    private static readonly HashSet<string> PatchComponentKeys = new() { "type", "id", "index", "fields" };

    private readonly string file;
    /// <summary>
    /// Objects and components share this one table, so an id may be used once across both kinds.
    /// RegisterId fills it in the first pass and ReadReference looks ids up in the second.
    /// </summary>
    private readonly Dictionary<string, EngineObject> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Where FindPath starts. A root is added only after its whole tree was built, so path
    /// references can be resolved in the second pass but not during the first.
    /// </summary>
    private readonly List<GameObject> roots = new();
    /// <summary>
    /// What Run destroys on failure, with parents before their children. Templates obtained from
    /// Prefabs.Get are not listed, so they outlive a failed build.
    /// </summary>
    private readonly List<GameObject> made = new();
    /// <summary>
    /// Fields waiting for the second pass, in file order. If two jobs write the same member of the
    /// same component, the later one wins, which is how an override beats its instance.
    /// </summary>
    private readonly List<(Component target, JsonElement fields, string objectPath, string componentName)> jobs = new();
    // where the value being read sits, for messages; no component while an object's own keys are read
    private string? curObject, curComponent;

    private SceneBuilder(string file) => this.file = file;

    // ---- entry points ----

    /// <summary>Reads and parses a file; a missing file or malformed JSON throws naming the file (and line).</summary>
    public static JsonDocument ReadDocument(string fullPath, string label)
    {
        string text;
        try { text = BoundedFile.ReadText(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Template compares the problem with the text "no such file" to recognise a missing
            // prefab, so the wording must stay the same in both places.
            throw new SceneLoadException(label, null, null, null, e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : "cannot read the file: " + e.Message, 0, e);
        }
        return ParseDocument(text, label);
    }

    public static JsonDocument ParseDocument(string text, string label)
    {
        // The caller owns the returned document and disposes it, but only after the build, which
        // reads from it until the end.
        try { return JsonDocument.Parse(text, Assets.JsonDocOptions); }
        catch (JsonException e)
        {
            // The parser counts lines from 0, messages from 1; an unknown line is reported as 1.
            int line = (int)(e.LineNumber ?? 0) + 1;
            throw new SceneLoadException(label, null, null, null, "malformed JSON: " + ProjectSettings.FirstSentence(e.Message), line, e);
        }
    }

    /// <summary>Builds the root objects of a scene document into the active scene, in file order.</summary>
    public static List<GameObject> BuildScene(JsonDocument doc, string label)
    {
        var b = new SceneBuilder(label);
        b.Run(() =>
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw b.Fail(null, null, null, "a scene file is a JSON object with \"objects\"");
            // Stays Undefined when the key is absent, so a missing "objects" and one of the wrong
            // kind are refused by the same test below.
            JsonElement list = default;
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == "objects") list = p.Value;
                else throw b.Fail(null, null, null, $"unknown key \"{p.Name}\" (a scene file holds \"objects\")");
            }
            if (list.ValueKind != JsonValueKind.Array) throw b.Fail(null, null, null, "\"objects\" must be a list of objects");
            foreach (var e in list.EnumerateArray()) b.roots.Add(b.BuildObject(e, null, null));
        });
        return b.roots;
    }

    /// <summary>Builds the one root object of a prefab document.</summary>
    public static GameObject BuildPrefab(JsonDocument doc, string label)
    {
        var b = new SceneBuilder(label);
        // The root goes through BuildObject like any other object, so a prefab may itself be an
        // instance of another prefab. A failed build throws out of Run, so the first root exists
        // on the next line.
        b.Run(() => b.roots.Add(b.BuildObject(doc.RootElement, null, null)));
        return b.roots[0];
    }

    private void Run(Action build)
    {
        // The scope stays open over both passes and over the clean-up, so a failed build has
        // removed its objects before the scope closes.
        using (Engine.BeginBuild())
        {
            try
            {
                build();
                // Binding a value must not queue another job, as changing the list during this
                // loop would throw. Jobs are added only by AddComponent and PatchComponent, in the
                // first pass.
                foreach (var job in jobs)
                {
                    curObject = job.objectPath;
                    curComponent = job.componentName;
                    BindMembers(job.target, job.target.GetType(), job.fields, "");
                }
            }
            catch (Exception e)
            {
                // The test for destroyed objects keeps one that is already gone, for instance
                // along with its parent, from being destroyed again.
                for (int i = 0; i < made.Count; i++)
                    if (!made[i].destroyed) Engine.DestroyImmediate(made[i]);
                roots.Clear();
                // An error that already names its place is passed on with its stack trace; any
                // other is wrapped with the file and the position last recorded.
                if (e is SceneLoadException) throw;
                throw new SceneLoadException(file, curObject, curComponent, null, $"{e.GetType().Name}: {e.Message}", 0, e);
            }
        }
    }

    // ---- objects ----

    private GameObject BuildObject(JsonElement e, Transform? parent, string? parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(parentPath, null, null, "an object must be a JSON object");
        // The mere presence of "prefab" makes this an instance, with its own set of keys and its
        // own rules for "components".
        if (e.TryGetProperty("prefab", out var prefab)) return BuildInstance(e, prefab, parent, parentPath);
        // The name is read before the keys are checked because the messages of that check need the
        // object's path.
        if (!e.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String)
            throw Fail(parentPath, null, null, "an object needs a \"name\" string" + (parentPath != null ? " (in its children)" : ""));
        string name = nameEl.GetString()!; // a string element's text is never null
        string path = parentPath == null ? name : parentPath + "/" + name;
        CheckKeys(e, ObjectKeys, path);

        var go = new GameObject(name);
        // Recorded before anything else can fail, so that an error in the keys below still removes
        // the object.
        made.Add(go);
        if (parent != null) go.transform.SetParent(parent, false);
        ApplyObject(go, e, path, patch: false);
        return go;
    }

    private GameObject BuildInstance(JsonElement e, JsonElement prefab, Transform? parent, string? parentPath)
    {
        if (prefab.ValueKind != JsonValueKind.String) throw Fail(parentPath, null, null, "\"prefab\" must be the path of a prefab");
        string prefabPath = prefab.GetString()!; // checked to be a string above
        string? name = null;
        if (e.TryGetProperty("name", out var nameEl))
        {
            if (nameEl.ValueKind != JsonValueKind.String) throw Fail(parentPath, null, null, "\"name\" must be a string");
            name = nameEl.GetString();
        }
        // The real name may come from the template, which is not loaded yet, so errors up to that
        // point use the written name or the last part of the path: "props/Barrel" is reported as
        // "Barrel".
        string guess = name ?? System.IO.Path.GetFileName(prefabPath);
        string guessPath = parentPath == null ? guess : parentPath + "/" + guess;
        var template = Template(prefabPath, guessPath, null, null);
        name ??= template.name;
        string path = parentPath == null ? name : parentPath + "/" + name;
        CheckKeys(e, InstanceKeys, path);

        var go = ObjectCloner.Clone(template, null, null, null, false)!; // a template from Prefabs.Get is live, so it copies
        made.Add(go);
        go.name = name;
        if (parent != null) go.transform.SetParent(parent, false);
        // Runs as a patch: keys that are absent keep what the copy brought from the template.
        ApplyObject(go, e, path, patch: true);

        // Overrides come after the instance's own keys, so they can reach children which the
        // instance itself added, and their queued fields are written after the instance's.
        if (e.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Array) throw Fail(path, null, null, "\"overrides\" must be a list");
            foreach (var o in overrides.EnumerateArray())
            {
                // An empty path is refused; the top object of the instance is changed by the
                // instance's own keys instead.
                if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("path", out var p) || p.ValueKind != JsonValueKind.String || p.GetString()!.Length == 0)
                    throw Fail(path, null, null, "each override needs a \"path\" to an object inside the prefab");
                string inner = p.GetString()!; // checked to be a string above
                var t = go.transform.Find(inner);
                if (t == null) throw Fail(path + "/" + inner, null, null, $"the prefab {prefabPath} has no object \"{inner}\"");
                string innerPath = path + "/" + inner;
                CheckKeys(o, OverrideKeys, innerPath);
                ApplyObject(t.gameObject, o, innerPath, patch: true);
            }
        }
        return go;
    }

    /// <summary>Writes the object keys of an object, an instance or an override onto an object.</summary>
    private void ApplyObject(GameObject go, JsonElement e, string path, bool patch)
    {
        // A plain object got its name when it was constructed. This line matters for an override,
        // which may rename an object inside the copy.
        if (patch && e.TryGetProperty("name", out var nameEl) && nameEl.ValueKind == JsonValueKind.String) go.name = nameEl.GetString()!;
        if (e.TryGetProperty("id", out var id)) RegisterId(id, go, path, null);
        if (e.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind != JsonValueKind.String) throw Fail(path, null, null, "\"tag\" must be a string");
            if (!ProjectSettings.IsTag(tag.GetString())) throw Fail(path, null, null, $"unknown tag \"{tag.GetString()}\" (tags are listed in settings.json)");
            go.tag = tag.GetString()!; // a string, checked above
        }
        if (e.TryGetProperty("layer", out var layer)) go.layer = ReadLayer(layer, path);
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(path, null, null, "\"active\" must be true or false");
            go.SetActiveSelfRaw(active.GetBoolean());
        }
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Fail(path, null, null, "\"components\" must be a list");
            // The same key has two meanings: in a plain object each entry makes a new component,
            // in an instance or override it changes one that is there. New components on a copy
            // are therefore written under "addComponents".
            foreach (var c in comps.EnumerateArray())
                if (patch) PatchComponent(go, c, path); else AddComponent(go, c, path);
        }
        if (patch && e.TryGetProperty("addComponents", out var adds))
        {
            if (adds.ValueKind != JsonValueKind.Array) throw Fail(path, null, null, "\"addComponents\" must be a list");
            foreach (var c in adds.EnumerateArray()) AddComponent(go, c, path);
        }
        // Placement and children follow the components because one of those may be a specialised
        // transform, so the object's transform is fetched only now.
        ApplyPlacement(go.transform, e, path);
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(path, null, null, "\"children\" must be a list");
            // In a patch these are new objects put under the copy; existing children are reached
            // through "overrides".
            foreach (var c in children.EnumerateArray()) BuildObject(c, go.transform, path);
        }
    }

    private void ApplyPlacement(Transform t, JsonElement e, string path)
    {
        // ReadStruct reports errors at the recorded position, which would otherwise still belong
        // to an earlier object. Keys that are absent are skipped, so a patch keeps the placement
        // it was copied with.
        curObject = path; curComponent = null;
        if (e.TryGetProperty("position", out var pos)) t.localPosition = ReadStruct<Vector3>(pos, "position");
        // Read as a Quaternion so that the short forms work: a bare number is a turn about z, a
        // list gives x, y and z.
        if (e.TryGetProperty("rotation", out var rot)) t.localEulerAngles = ReadStruct<Quaternion>(rot, "rotation").eulerAngles;
        if (e.TryGetProperty("scale", out var scale))
        {
            // One number scales all three axes. A list of two is handled apart because reading it
            // as a Vector3 would set z to 0 and flatten the object: [2, 3] becomes (2, 3, 1).
            if (scale.ValueKind == JsonValueKind.Number) { float s = Finite(scale, "scale"); t.localScale = new Vector3(s, s, s); }
            else if (scale.ValueKind == JsonValueKind.Array && scale.GetArrayLength() == 2)
            {
                var v = ReadStruct<Vector2>(scale, "scale");
                t.localScale = new Vector3(v.x, v.y, 1);
            }
            else t.localScale = ReadStruct<Vector3>(scale, "scale");
        }
    }

    private int ReadLayer(JsonElement layer, string path)
    {
        if (layer.ValueKind == JsonValueKind.String)
        {
            int n = LayerMask.NameToLayer(layer.GetString()!);
            if (n < 0) throw Fail(path, null, null, $"unknown layer \"{layer.GetString()}\" (layers are named in settings.json)");
            return n;
        }
        // Any number from 0 to 31 is taken, even for a layer without a name.
        if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int i) && i is >= 0 and < LayerMask.LayerCount) return i;
        throw Fail(path, null, null, "\"layer\" must be a layer name or a number 0-31");
    }

    // ---- components ----

    private void AddComponent(GameObject go, JsonElement c, string path)
    {
        var type = ComponentType(c, path, ComponentKeys);
        if (type == typeof(Transform)) throw Fail(path, type.Name, null, "the transform is written with the object's position, rotation and scale");
        if (type.IsAbstract) throw Fail(path, type.Name, null, $"{type.Name} is abstract");
        // An object takes one specialised transform at most: it may follow the plain one, but a
        // second is refused.
        if (typeof(Transform).IsAssignableFrom(type) && go.transform.GetType() != typeof(Transform))
            throw Fail(path, type.Name, null, "the object already has a specialised transform");
        Component comp;
        // Constructors that are not public are accepted too. An exception thrown by the
        // constructor arrives wrapped, so the message is taken from the inner one when there is
        // one.
        try { comp = (Component)Activator.CreateInstance(type, nonPublic: true)!; } // only a Nullable<T> type makes null
        catch (Exception e) { throw Fail(path, type.Name, null, $"cannot make a {type.Name}: {(e.InnerException ?? e).Message}"); }
        go.AttachComponent(comp);
        if (c.TryGetProperty("id", out var id)) RegisterId(id, comp, path, type.Name);
        // Queued and not bound here, because a field may refer to an object further down the file
        // that does not exist yet.
        if (c.TryGetProperty("fields", out var fields)) jobs.Add((comp, fields, path, type.Name));
    }

    private void PatchComponent(GameObject go, JsonElement c, string path)
    {
        var type = ComponentType(c, path, PatchComponentKeys);
        int index = 0;
        // Without the key the index stays 0, the first match.
        if (c.TryGetProperty("index", out var ix) && (ix.ValueKind != JsonValueKind.Number || !ix.TryGetInt32(out index) || index < 0))
            throw Fail(path, type.Name, null, "\"index\" must be a whole number from 0");
        Component? found = null;
        int seen = 0;
        // Derived types match as well, and the counter moves only on a match. With the components
        // A, B, A, asking for type A with index 1 skips the first A, passes over B and finds the
        // last.
        foreach (var comp in go.components)
            if (type.IsInstanceOfType(comp) && seen++ == index) { found = comp; break; }
        if (found == null)
            throw Fail(path, type.Name, null, index == 0
                ? $"the prefab object has no {type.Name} to override (\"addComponents\" adds one)"
                : $"the prefab object has no {type.Name} number {index}");
        if (c.TryGetProperty("id", out var id)) RegisterId(id, found, path, type.Name);
        if (c.TryGetProperty("fields", out var fields)) jobs.Add((found, fields, path, type.Name));
    }

    private Type ComponentType(JsonElement c, string path, HashSet<string> keys)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw Fail(path, null, null, "a component needs a \"type\" string");
        string typeName = typeEl.GetString()!; // checked to be a string above
        // Keys are checked before the type is looked up, so a misspelt key is reported even when
        // the type is unknown as well.
        foreach (var p in c.EnumerateObject())
            if (!keys.Contains(p.Name)) throw Fail(path, typeName, null, $"unknown key \"{p.Name}\" (a component has {string.Join(", ", keys)})");
        var type = TypeRegistry.Resolve(typeName, typeof(Component), out string? error);
        if (type == null) throw Fail(path, typeName, null, error!); // Resolve says why whenever it finds no type
        return type;
    }

    private void RegisterId(JsonElement id, EngineObject obj, string path, string? component)
    {
        if (id.ValueKind != JsonValueKind.String || id.GetString()!.Length == 0) throw Fail(path, component, null, "\"id\" must be a non-empty string");
        // The first holder keeps the id and the second use is an error, as a reference by that id
        // would otherwise be ambiguous.
        if (!ids.TryAdd(id.GetString()!, obj)) throw Fail(path, component, null, $"the id \"{id.GetString()}\" is used twice in this file");
    }

    // ---- values ----

    private void BindMembers(object target, Type type, JsonElement fields, string prefix)
    {
        // The prefix is empty for a component and ends in a dot for nested data: "stats." is
        // reported as "stats".
        if (fields.ValueKind != JsonValueKind.Object)
            throw Fail(curObject, curComponent, prefix.Length > 0 ? prefix.TrimEnd('.') : null, "field values are written as a JSON object of name: value");
        var members = SerializedMembers.Of(type);
        // JSON text may repeat a name and the enumeration yields it each time, so repeats are
        // caught here. The set is made on the first field, and an empty object needs none.
        HashSet<string>? seen = null;
        foreach (var p in fields.EnumerateObject())
        {
            string fieldPath = prefix + p.Name;
            if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name)) throw Fail(curObject, curComponent, fieldPath, "written twice");
            if (!members.TryGetValue(p.Name, out var m))
                throw Fail(curObject, curComponent, fieldPath, $"{type.Name} has no field or settable property \"{p.Name}\"");
            object? value = ReadValue(p.Value, m.type, fieldPath);
            try { m.Set(target, value); }
            catch (Exception e)
            {
                // A setter called by reflection has its exception wrapped in a
                // TargetInvocationException; the inner message is the one that explains the
                // failure.
                var inner = e is TargetInvocationException t ? t.InnerException ?? e : e;
                throw Fail(curObject, curComponent, fieldPath, $"setting the value failed: {inner.Message}");
            }
        }
    }

    /// <summary>A struct value: only a Nullable&lt;T&gt; or a reference type reads as null.</summary>
    private T ReadStruct<T>(JsonElement v, string fp) where T : struct => (T)ReadValue(v, typeof(T), fp)!;

    /// <summary>
    /// Converts one JSON value to the type of its member, calling itself for list elements and
    /// BindMembers for nested data. The order of the tests matters: Vector2, Color, LayerMask and
    /// the like are recognised before the general struct case, which would demand an object of
    /// their fields. Null is accepted for nullable structs, strings, references, assets, lists and
    /// serializable classes, and refused elsewhere.
    /// </summary>
    private object? ReadValue(JsonElement v, Type t, string fp)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            t = underlying;
        }
        if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            if (v.ValueKind == JsonValueKind.Null) return null;
            throw Wrong(fp, "a string", v);
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            throw Wrong(fp, "true or false", v);
        }
        // These three count as primitive but have no form here, so they fall through to the error
        // at the end. Decimal is not primitive to reflection and needs its own line.
        if (t.IsPrimitive && t != typeof(char) && t != typeof(IntPtr) && t != typeof(UIntPtr)) return ReadNumber(v, t, fp);
        if (t == typeof(decimal)) return ReadNumber(v, t, fp);
        if (t.IsEnum) return ReadEnum(v, t, fp);
        if (t == typeof(Vector2))
        {
            var f = ReadFloats(v, fp, 2, 2, "x", "y");
            return new Vector2(f[0], f[1]);
        }
        if (t == typeof(Vector3))
        {
            var f = ReadFloats(v, fp, 2, 3, "x", "y", "z");
            // A list of two comes back with two entries, so z is filled in with 0 here; the object
            // form returns three.
            return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0);
        }
        if (t == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                if (Color.TryParseHtml(v.GetString()!, out var c)) return c;
                throw Fail(curObject, curComponent, fp, $"\"{v.GetString()}\" is not a colour: write \"#RRGGBB\", \"#RRGGBBAA\", [r, g, b, a] or {{\"r\":..}}");
            }
            var f = ReadFloats(v, fp, 3, 4, "r", "g", "b", "a");
            // Alpha defaults to 1, fully opaque, when a list has three numbers.
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1);
        }
        if (t == typeof(Quaternion))
        {
            if (v.ValueKind == JsonValueKind.Number) return Quaternion.Euler(0, 0, (float)ReadNumber(v, typeof(float), fp));
            var f = ReadFloats(v, fp, 3, 3, "x", "y", "z");
            return Quaternion.Euler(f[0], f[1], f[2]);
        }
        if (t == typeof(Rect))
        {
            var f = ReadFloats(v, fp, 4, 4, "x", "y", "width", "height");
            return new Rect(f[0], f[1], f[2], f[3]);
        }
        if (t == typeof(LayerMask)) return ReadLayerMask(v, fp);
        if (t == typeof(GameObject) || t == typeof(EngineObject) || typeof(Component).IsAssignableFrom(t)) return ReadReference(v, t, fp);
        if (Assets.HasLoader(t)) return ReadAsset(v, t, fp);
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.Array) throw Wrong(fp, "a list", v);
            // The list in the file replaces the member's whole list; nothing is merged with the
            // elements a prefab had. Each element carries its index in messages, as in
            // "points[2]".
            var et = t.GetElementType()!;
            var arr = Array.CreateInstance(et, v.GetArrayLength());
            int i = 0;
            foreach (var item in v.EnumerateArray()) { arr.SetValue(ReadValue(item, et, $"{fp}[{i}]"), i); i++; }
            return arr;
        }
        // Only List<T> itself is accepted; other generic collections go on to the tests below.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.Array) throw Wrong(fp, "a list", v);
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!; // a List<T>, never null
            int i = 0;
            foreach (var item in v.EnumerateArray()) list.Add(ReadValue(item, et, $"{fp}[{i++}]"));
            return list;
        }
        if (IsNestedData(t))
        {
            if (v.ValueKind == JsonValueKind.Null && !t.IsValueType) return null;
            if (v.ValueKind != JsonValueKind.Object) throw Wrong(fp, $"a {t.Name} written as a JSON object", v);
            object obj;
            // only a Nullable<T> type makes null, and that was unwrapped at the top
            try { obj = (t.IsValueType ? Activator.CreateInstance(t) : Activator.CreateInstance(t, nonPublic: true))!; }
            catch (MissingMethodException) { obj = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t); }
            // The object is new, so members left out take its own defaults and not the values a
            // prefab had there. A struct stays boxed while it is filled; the setters have to reach
            // the very box that is returned.
            BindMembers(obj, t, v, fp + ".");
            return obj;
        }
        throw Fail(curObject, curComponent, fp, $"values of type {t.Name} cannot be written in a scene file");
    }

    /// <summary>Structs and [Serializable] classes are written as JSON objects of their fields.</summary>
    private static bool IsNestedData(Type t)
    {
        // Engine objects are written as references, and abstract types or interfaces cannot be
        // created, so none of them counts as nested data.
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t) || t.IsPointer || t.IsAbstract || t.IsInterface) return false;
        if (t.IsValueType) return !t.IsPrimitive && !t.IsEnum;
        // The attribute is not inherited here: a class derived from a serializable one needs its
        // own.
        return t.IsDefined(typeof(SerializableAttribute), false) && t != typeof(string);
    }

    private object ReadNumber(JsonElement v, Type t, string fp)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Wrong(fp, "a number", v);
        try
        {
            if (t == typeof(float)) return Finite(v, fp);
            if (t == typeof(double) || t == typeof(decimal))
            {
                // A decimal is read by way of a double, so it carries no more digits than a double
                // does; one too large for decimal overflows in the conversion and is reported
                // below.
                double d0 = v.GetDouble();
                if (!double.IsFinite(d0)) throw Fail(curObject, curComponent, fp, $"{v.GetRawText()} is out of range for {t.Name}");
                return Convert.ChangeType(d0, t, System.Globalization.CultureInfo.InvariantCulture);
            }
            // Kept apart because a long ends at 9223372036854775807, half way through the range of
            // a ulong.
            if (t == typeof(ulong))
            {
                if (v.TryGetUInt64(out ulong u)) return u;
            }
            else if (v.TryGetInt64(out long l))
            {
                // The conversion to the narrower type checks the range: 300 for a byte throws an
                // OverflowException, which the catch below turns into a message with the field.
                return Convert.ChangeType(l, t, System.Globalization.CultureInfo.InvariantCulture);
            }
            // Reached when the text did not parse as a 64-bit integer. 1.5 leaves a remainder of
            // 0.5 and is called not whole, while 1e30 leaves none and is out of range.
            if (v.TryGetDouble(out double d) && Math.Abs(d % 1) > 0) throw Fail(curObject, curComponent, fp, $"{v.GetRawText()} is not a whole number ({t.Name})");
            throw Fail(curObject, curComponent, fp, $"{v.GetRawText()} is out of range for {t.Name}");
        }
        catch (OverflowException)
        {
            throw Fail(curObject, curComponent, fp, $"{v.GetRawText()} is out of range for {t.Name}");
        }
    }

    /// <summary>A float that is a real number: 1e39 would turn into Infinity and place an object nowhere.</summary>
    private float Finite(JsonElement v, string fp)
    {
        // The value must already be known to be a number, since GetDouble throws on other kinds.
        // It is judged as a double, before the cast could turn it into infinity.
        double d = v.GetDouble();
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            throw Fail(curObject, curComponent, fp, $"{v.GetRawText()} is out of range for a float");
        return (float)d;
    }

    private object ReadEnum(JsonElement v, Type t, string fp)
    {
        if (v.ValueKind != JsonValueKind.String) throw Wrong(fp, $"the name of a {t.Name} value ({string.Join(", ", Enum.GetNames(t))})", v);
        string s = v.GetString()!; // checked to be a string above
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        // Only a flags enum may list several names, such as "Left, Right"; for any other the whole
        // text must be a single name.
        var parts = flags ? s.Split(',', StringSplitOptions.TrimEntries) : new[] { s };
        ulong bits = 0;
        foreach (var part in parts)
        {
            // The exact, case-sensitive comparison is needed because Enum.Parse alone would also
            // accept a number written as text.
            if (!Enum.GetNames(t).Contains(part))
                throw Fail(curObject, curComponent, fp, $"\"{part}\" is not a {t.Name} value ({string.Join(", ", Enum.GetNames(t))})");
            // Flags are joined bit by bit: values 1 and 4 give 5, and a name written twice changes
            // nothing.
            bits |= Convert.ToUInt64(Enum.Parse(t, part), System.Globalization.CultureInfo.InvariantCulture) ;
        }
        return Enum.ToObject(t, bits);
    }

    /// <summary>
    /// Reads a small group of numbers, written as a list or as an object with the given names. A
    /// list comes back as long as it was written, so callers test the length for optional entries;
    /// an object comes back with max entries. Names must hold at least max entries, the required
    /// ones first.
    /// </summary>
    private float[] ReadFloats(JsonElement v, string fp, int min, int max, params string[] names)
    {
        string shape = min == max ? $"[{string.Join(", ", names.Take(max))}]" : $"[{string.Join(", ", names.Take(min))}] or [{string.Join(", ", names.Take(max))}]";
        if (v.ValueKind == JsonValueKind.Array)
        {
            int n = v.GetArrayLength();
            if (n < min || n > max) throw Fail(curObject, curComponent, fp, $"expected {shape}, found {n} numbers");
            var f = new float[n];
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) throw Wrong(fp, shape, v);
                f[i++] = Finite(item, fp);
            }
            return f;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            var f = new float[max];
            // A first name of "r" marks a colour, whose alpha starts at 1; other optional entries
            // that are left out stay 0.
            if (names[0] == "r" && max == 4) f[3] = 1;
            var found = new bool[max];
            foreach (var p in v.EnumerateObject())
            {
                int i = Array.IndexOf(names, p.Name);
                if (i < 0 || i >= max) throw Fail(curObject, curComponent, fp, $"unknown key \"{p.Name}\" (expected {string.Join(", ", names.Take(max))})");
                if (p.Value.ValueKind != JsonValueKind.Number) throw Wrong($"{fp}.{p.Name}", "a number", p.Value);
                f[i] = Finite(p.Value, $"{fp}.{p.Name}");
                found[i] = true;
            }
            // Only the first min names are required, so a missing z or alpha passes.
            for (int i = 0; i < min; i++)
                if (!found[i]) throw Fail(curObject, curComponent, fp, $"\"{names[i]}\" is missing");
            return f;
        }
        throw Wrong(fp, shape, v);
    }

    private object ReadLayerMask(JsonElement v, string fp)
    {
        switch (v.ValueKind)
        {
            // A number is the mask itself and not a layer: 5 has bits 0 and 2 set and selects
            // those two layers. One too large for an int but within uint keeps its bits, so
            // 4294967295 selects all 32.
            case JsonValueKind.Number when v.TryGetInt32(out int n): return new LayerMask(n);
            case JsonValueKind.Number when v.TryGetUInt32(out uint u): return new LayerMask(unchecked((int)u));
            case JsonValueKind.String: return new LayerMask(1 << MaskLayer(v.GetString()!, fp));
            case JsonValueKind.Array:
                // An empty list gives 0, the mask of no layers.
                int mask = 0;
                foreach (var item in v.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String) throw Wrong(fp, "a list of layer names", v);
                    mask |= 1 << MaskLayer(item.GetString()!, fp);
                }
                return new LayerMask(mask);
        }
        throw Wrong(fp, "a layer mask (a list of layer names, one name or a number)", v);
    }

    private int MaskLayer(string name, string fp)
    {
        int l = LayerMask.NameToLayer(name);
        // The test must come before the caller's shift: C# uses only the low five bits of the
        // count, so shifting by -1 would set bit 31 without any error.
        if (l < 0) throw Fail(curObject, curComponent, fp, $"unknown layer \"{name}\"");
        return l;
    }

    private object? ReadAsset(JsonElement v, Type t, string fp)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw Wrong(fp, $"the path of a {t.Name}", v);
        string path = v.GetString()!; // checked to be a string above
        object? asset;
        try { asset = Assets.Load(t, path); }
        catch (Exception e) { throw Fail(curObject, curComponent, fp, $"the {t.Name} \"{path}\" cannot be loaded: {e.Message}"); }
        // A path that yields nothing is an error; only a written null leaves the member empty.
        if (asset == null) throw Fail(curObject, curComponent, fp, $"there is no {t.Name} \"{path}\"");
        return asset;
    }

    // ---- references ----

    private object? ReadReference(JsonElement v, Type t, string fp)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.Object)
        {
            string? prefabPath = null;
            // Anything but a "prefab" string is refused, and an empty object is caught after the
            // loop.
            foreach (var p in v.EnumerateObject())
            {
                if (p.Name == "prefab" && p.Value.ValueKind == JsonValueKind.String) prefabPath = p.Value.GetString();
                else throw Fail(curObject, curComponent, fp, "a prefab reference is written {\"prefab\": \"path\"}");
            }
            if (prefabPath == null) throw Fail(curObject, curComponent, fp, "a prefab reference is written {\"prefab\": \"path\"}");
            // The reference is to the shared template itself; no copy is made here.
            var template = Template(prefabPath, curObject, curComponent, fp);
            return Adapt(template, t, null, prefabPath, fp);
        }
        if (v.ValueKind != JsonValueKind.String)
            throw Wrong(fp, "a reference (an object path, \"@id\", either with \"#Component\", a {\"prefab\": path} or null)", v);

        string text = v.GetString()!; // checked to be a string above
        string target = text;
        string? componentName = null;
        // The first "#" splits the text: "Level/Hero#Animator" looks for the object "Level/Hero"
        // and then its Animator. An object with "#" in its name therefore cannot be reached by
        // path, only by id.
        int hash = text.IndexOf('#');
        if (hash >= 0) { target = text[..hash]; componentName = text[(hash + 1)..]; }
        EngineObject? found;
        // Ids were all registered in the first pass, so the target may stand before or after the
        // object that refers to it.
        if (target.StartsWith('@'))
        {
            if (!ids.TryGetValue(target[1..], out found))
                throw Fail(curObject, curComponent, fp, $"dangling reference \"{text}\": no object or component has the id \"{target[1..]}\"");
        }
        else
        {
            // Paths start at a root of this file, not at the object that holds the reference.
            found = FindPath(target);
            if (found == null) throw Fail(curObject, curComponent, fp, $"dangling reference \"{text}\": no object at that path");
        }
        return Adapt(found, t, componentName, text, fp);
    }

    private GameObject? FindPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            // Roots may share a name, so the search goes on when one of them lacks the rest of the
            // path; the first match in file order wins.
            if (root.name != first) continue;
            if (slash < 0) return root;
            var t = root.transform.Find(path[(slash + 1)..]);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    private EngineObject Adapt(EngineObject found, Type t, string? componentName, string text, string fp)
    {
        // Targets are objects or components, so whatever is no GameObject is taken as a component
        // and gives its owner.
        var go = found as GameObject ?? ((Component)found).gameObject;
        EngineObject? result = found;
        if (componentName != null)
        {
            var ct = TypeRegistry.Resolve(componentName, typeof(Component), out string? error);
            if (ct == null) throw Fail(curObject, curComponent, fp, $"reference \"{text}\": {error}");
            result = go.GetComponent(ct);
            if (result == null) throw Fail(curObject, curComponent, fp, $"dangling reference \"{text}\": \"{go.name}\" has no {ct.Name}");
        }
        else if (t == typeof(GameObject) || t == typeof(EngineObject))
        {
            // For a member of the general EngineObject type, an id that belongs to a component
            // still yields its object; only "#" picks a component.
            result = go;
        }
        else if (typeof(Component).IsAssignableFrom(t) && !t.IsInstanceOfType(found))
        {
            result = go.GetComponent(t);
            if (result == null) throw Fail(curObject, curComponent, fp, $"dangling reference \"{text}\": \"{go.name}\" has no {t.Name}");
        }
        // With "#Component" on a GameObject member, the component only has to exist; the member
        // receives the object.
        if (t == typeof(GameObject) && result is Component c) result = c.gameObject;
        // Catches a named component of the wrong type, which the lookup by name does not compare
        // with the member.
        if (!t.IsInstanceOfType(result))
            throw Fail(curObject, curComponent, fp, $"reference \"{text}\" is a {result.GetType().Name}, not a {t.Name}");
        return result;
    }

    private GameObject Template(string prefabPath, string? objectPath, string? component, string? field)
    {
        try { return Prefabs.Get(prefabPath); }
        catch (SceneLoadException e)
        {
            // Only the absence of this very prefab is reworded to point at the place that asked
            // for it. An error within the prefab, or in another one it uses, goes on unchanged
            // with its own file and line.
            if (e.file != Prefabs.Label(prefabPath) || e.problem != "no such file") throw;
            throw Fail(objectPath, component, field, $"there is no prefab \"{prefabPath}\"");
        }
        catch (ArgumentException e) { throw Fail(objectPath, component, field, e.Message); } // a path that leaves the assets folder
    }

    // ---- errors ----

    private void CheckKeys(JsonElement e, HashSet<string> keys, string path)
    {
        // A misspelt key would otherwise be ignored and the object would silently keep its
        // default.
        foreach (var p in e.EnumerateObject())
            if (!keys.Contains(p.Name)) throw Fail(path, null, null, $"unknown key \"{p.Name}\"");
    }

    /// <summary>
    /// Relies on the recorded position, so ApplyPlacement and the job loop must set it before any
    /// value is read.
    /// </summary>
    private SceneLoadException Wrong(string fp, string expected, JsonElement found) =>
        Fail(curObject, curComponent, fp, $"expected {expected}, found {Describe(found)}");

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => v.ValueKind.ToString(),
    };

    /// <summary>
    /// Builds the exception and leaves the throwing to the caller. The first pass hands in its own
    /// path, the reading of values the recorded position; null leaves that part out.
    /// </summary>
    private SceneLoadException Fail(string? objectPath, string? component, string? field, string problem) =>
        new(file, objectPath, component, field, problem);
}
