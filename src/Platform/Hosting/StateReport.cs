using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace GirderHero.Platform.Hosting;

/// <summary>
/// The state report: a JSON picture of the engine at one moment, for tests, scripts and bug reports.
/// <code>
/// { "frame", "time", "unscaledTime", "realTime" (the engine's real-time clock: 1/60 s a frame headless),
///   "timeScale", "seed", "scene": { "index", "name" },
///   "objects": [ { "path", "active", "activeSelf", "tag", "layer", "position": [x, y, z],
///                  "components": [ { "type", "enabled"?, "members": { name: value } } ] } ],
///   "prefs": { key: number }, "log": [ { "frame", "level", "message" } ],
///   "wallClock": { "started", "elapsedSeconds" } }
/// </code>
/// Objects come scene by scene (the active one, then the one kept across loads), each tree depth first in
/// child order; members and preferences are sorted by name. Member values are of simple kinds only: numbers,
/// strings, booleans, enums (by name), vectors and colours (arrays), references to objects (their paths),
/// assets (their names), and arrays or lists of those. Everything outside "wallClock" is the same for two
/// headless runs with the same seed, scene and input script.
/// </summary>
public static class StateReport
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    public static string Build(DateTime? startedUtc = null)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriterOptions)) Write(w, startedUtc);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public static void Write(Utf8JsonWriter w, DateTime? startedUtc)
    {
        w.WriteStartObject();
        w.WriteNumber("frame", Time.frameCount);
        Number(w, "time", Time.timeAsDouble);
        Number(w, "unscaledTime", Time.unscaledTimeD);
        Number(w, "realTime", Time.realtimeSinceStartupAsDouble);
        Number(w, "timeScale", Time.timeScale);
        w.WriteNumber("seed", Rand.seed);

        var scene = Engine.ActiveScene;
        w.WriteStartObject("scene");
        w.WriteNumber("index", scene.buildIndex);
        w.WriteString("name", scene.name);
        w.WriteEndObject();

        w.WriteStartArray("objects");
        foreach (var s in Engine.ScenesInOrder())
            foreach (var root in s.Roots)
                WriteTree(w, root);
        w.WriteEndArray();

        w.WriteStartObject("prefs");
        foreach (var (key, value) in PlayerPrefs.Entries())
        {
            if (value is int i) w.WriteNumber(key, i);
            else Number(w, key, (float)value);
        }
        w.WriteEndObject();

        w.WriteStartArray("log");
        foreach (var line in Debug.Lines)
        {
            w.WriteStartObject();
            w.WriteNumber("frame", line.frame);
            w.WriteString("level", line.level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" });
            w.WriteString("message", line.message);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartObject("wallClock");
        var now = DateTime.UtcNow;
        var started = startedUtc ?? now;
        w.WriteString("started", started.ToString("O"));
        Number(w, "elapsedSeconds", Math.Round((now - started).TotalSeconds, 3));
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteTree(Utf8JsonWriter w, GameObject go)
    {
        if (go.destroyed) return;
        w.WriteStartObject();
        w.WriteString("path", go.transform.GetPath());
        w.WriteBoolean("active", go.activeInHierarchy);
        w.WriteBoolean("activeSelf", go.activeSelf);
        w.WriteString("tag", go.tag);
        w.WriteNumber("layer", go.layer);
        w.WritePropertyName("position");
        WriteVector(w, go.transform.position);
        w.WriteStartArray("components");
        foreach (var c in go.components)
        {
            if (c.destroyed || c is Transform && c.GetType() == typeof(Transform)) continue; // placement is above
            WriteComponent(w, c);
        }
        w.WriteEndArray();
        w.WriteEndObject();
        foreach (var child in go.transform.children) WriteTree(w, child.gameObject);
    }

    private static void WriteComponent(Utf8JsonWriter w, Component c)
    {
        w.WriteStartObject();
        w.WriteString("type", c.GetType().Name);
        if (c is Behaviour b) w.WriteBoolean("enabled", b.enabled);
        w.WriteStartObject("members");
        foreach (var m in MembersOf(c.GetType()))
        {
            object? v;
            try { v = m.get(c); }
            catch (Exception) { continue; } // a getter that cannot answer now is left out
            w.WritePropertyName(m.name);
            WriteValue(w, v, 0);
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    // ---- members of simple kinds, found once per type (for every engine, on any thread) ----

    private sealed record Member(string name, Func<object, object?> get);

    private static readonly ConcurrentDictionary<Type, Member[]> members = new();

    private static Member[] MembersOf(Type type) => members.GetOrAdd(type, FindMembers);

    private static Member[] FindMembers(Type type)
    {
        var list = new List<Member>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (IsSimple(f.FieldType) && seen.Add(f.Name)) list.Add(new Member(f.Name, f.GetValue));
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true }) continue;
                // "enabled" is written beside the type; Behaviour's other properties are not members
                if (t == typeof(Behaviour) || p.Name == "enabled") continue;
                if (IsSimple(p.PropertyType) && seen.Add(p.Name)) list.Add(new Member(p.Name, p.GetValue));
            }
        }
        list.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        return list.ToArray();
    }

    private static bool IsSimple(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return t != typeof(IntPtr) && t != typeof(UIntPtr);
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion) || t == typeof(Color)) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSimpleElement(t.GetElementType()!); // an array type has an element type
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSimpleElement(t.GetGenericArguments()[0]);
        return IsAsset(t);
    }

    private static bool IsSimpleElement(Type t) => !t.IsArray && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) && IsSimple(t);

    /// <summary>A shared thing named by a "name" member (a sprite, a clip, a font): reported by its name.</summary>
    private static bool IsAsset(Type t) =>
        t.IsClass && !typeof(Delegate).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t) &&
        (t.GetProperty("name", BindingFlags.Instance | BindingFlags.Public)?.PropertyType == typeof(string) ||
         t.GetField("name", BindingFlags.Instance | BindingFlags.Public)?.FieldType == typeof(string));

    private static void WriteValue(Utf8JsonWriter w, object? v, int depth)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case float f: NumberValue(w, f); return;
            case double d: NumberValue(w, d); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Vector2 v2: w.WriteStartArray(); NumberValue(w, v2.x); NumberValue(w, v2.y); w.WriteEndArray(); return;
            case Vector3 v3: WriteVector(w, v3); return;
            case Quaternion q: WriteVector(w, q.eulerAngles); return;
            case Color c: w.WriteStartArray(); NumberValue(w, c.r); NumberValue(w, c.g); NumberValue(w, c.b); NumberValue(w, c.a); w.WriteEndArray(); return;
            case GameObject go: if (go == null) w.WriteNullValue(); else w.WriteStringValue(go.transform.GetPath()); return;
            case Component comp: if (comp == null || comp.gameObject == null) w.WriteNullValue(); else w.WriteStringValue(comp.transform.GetPath()); return;
            case EngineObject: w.WriteNullValue(); return;
            case IList list when depth == 0:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item, 1);
                w.WriteEndArray();
                return;
        }
        var type = v.GetType();
        if (type.IsPrimitive || v is decimal) { NumberValue(w, Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture)); return; }
        // an asset: its name
        object? name = type.GetProperty("name", BindingFlags.Instance | BindingFlags.Public)?.GetValue(v)
                      ?? type.GetField("name", BindingFlags.Instance | BindingFlags.Public)?.GetValue(v);
        if (name is string n) w.WriteStringValue(n); else w.WriteNullValue();
    }

    private static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray(); NumberValue(w, v.x); NumberValue(w, v.y); NumberValue(w, v.z); w.WriteEndArray();
    }

    private static void Number(Utf8JsonWriter w, string name, double v) { w.WritePropertyName(name); NumberValue(w, v); }

    private static void NumberValue(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v); else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void NumberValue(Utf8JsonWriter w, double v)
    {
        if (double.IsFinite(v)) w.WriteNumberValue(v); else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
