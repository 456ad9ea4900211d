using System.Text.Json;

namespace GirderHero.Platform;

/// <summary>
/// One JSON object of a data file (clip, skeleton, state machine, font, atlas), read strictly: a field it does
/// not know, a value of the wrong kind, a missing required field, a number that is not finite or does not fit
/// a float, or a value outside its meaningful range each stop the load with one
/// <see cref="InvalidDataException"/> naming the place and the field. Duplicate keys are refused by the
/// parser itself (<see cref="Assets.JsonDocOptions"/>).
/// </summary>
public readonly struct DataObject
{
    private readonly JsonElement e;
    /// <summary>Where the object sits, for messages: "glyph \"A\"", "animation \"walk\", key 3".</summary>
    public readonly string place;

    private DataObject(JsonElement element, string place)
    {
        e = element;
        this.place = place;
    }

    /// <summary>Takes a JSON object whose fields must all be among <paramref name="known"/>.</summary>
    public static DataObject Of(JsonElement element, string place, params string[] known)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Problem(place, $"must be a JSON object, not {Kind(element)}");
        foreach (var p in element.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0)
                throw Problem(place, $"unknown field \"{p.Name}\" (known: {string.Join(", ", known)})");
        return new DataObject(element, place);
    }

    public bool Has(string name) => e.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>A field that must be there, as it is.</summary>
    public JsonElement Required(string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : throw Problem(place, $"\"{name}\" is missing");

    public float Float(string name, float fallback, float min = float.MinValue, float max = float.MaxValue) =>
        Has(name) ? FloatValue(e.GetProperty(name), Where(name), min, max) : fallback;

    public float RequiredFloat(string name, float min = float.MinValue, float max = float.MaxValue) =>
        FloatValue(Required(name), Where(name), min, max);

    public int Int(string name, int fallback, int min = int.MinValue, int max = int.MaxValue) =>
        Has(name) ? IntValue(e.GetProperty(name), Where(name), min, max) : fallback;

    public int RequiredInt(string name, int min = int.MinValue, int max = int.MaxValue) => IntValue(Required(name), Where(name), min, max);

    public bool Bool(string name, bool fallback)
    {
        if (!Has(name)) return fallback;
        var v = e.GetProperty(name);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Problem(Where(name), $"must be true or false, not {Kind(v)}"),
        };
    }

    /// <summary>A string field that must be there. An empty string is refused.</summary>
    public string String(string name) =>
        Has(name) ? StringValue(e.GetProperty(name), Where(name)) : throw Problem(place, $"\"{name}\" is missing");

    /// <summary>A string field; null when absent and not required. An empty string is refused.</summary>
    public string? String(string name, bool required) => required || Has(name) ? String(name) : null;

    /// <summary>Exactly <paramref name="count"/> numbers, each inside [min, max].</summary>
    public float[] Floats(string name, int count, float min = float.MinValue, float max = float.MaxValue) =>
        FloatsValue(Required(name), Where(name), count, min, max);

    /// <summary>The elements of an array field; an absent optional one is empty.</summary>
    public JsonElement.ArrayEnumerator Array(string name, bool required = true, bool nonEmpty = false)
    {
        JsonElement v;
        if (!Has(name))
        {
            if (required) throw Problem(place, $"\"{name}\" is missing");
            v = EmptyArray;
        }
        else v = e.GetProperty(name);
        if (v.ValueKind != JsonValueKind.Array) throw Problem(Where(name), $"must be an array, not {Kind(v)}");
        if (nonEmpty && v.GetArrayLength() == 0) throw Problem(Where(name), "must not be empty");
        return v.EnumerateArray();
    }

    /// <summary>The fields of an object field; an absent optional one is empty.</summary>
    public JsonElement.ObjectEnumerator Members(string name, bool required = true, bool nonEmpty = false)
    {
        JsonElement v;
        if (!Has(name))
        {
            if (required) throw Problem(place, $"\"{name}\" is missing");
            v = EmptyObject;
        }
        else v = e.GetProperty(name);
        if (v.ValueKind != JsonValueKind.Object) throw Problem(Where(name), $"must be an object, not {Kind(v)}");
        if (nonEmpty && !v.EnumerateObject().Any()) throw Problem(Where(name), "must not be empty");
        return v.EnumerateObject();
    }

    private string Where(string name) => $"{place}, \"{name}\"";

    // ---- single values, for array elements ----

    public static float FloatValue(JsonElement v, string where, float min = float.MinValue, float max = float.MaxValue)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Problem(where, $"must be a number, not {Kind(v)}");
        double d = v.GetDouble();
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) throw Problem(where, $"{v.GetRawText()} is not a usable number");
        float f = (float)d;
        if (f < min || f > max) throw Problem(where, $"{v.GetRawText()} is out of range ({Range(min, max)})");
        return f;
    }

    public static int IntValue(JsonElement v, string where, int min = int.MinValue, int max = int.MaxValue)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Problem(where, $"must be a whole number, not {Text(v)}");
        if (i < min || i > max) throw Problem(where, $"{i} is out of range ({Range(min, max)})");
        return i;
    }

    public static string StringValue(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.String) throw Problem(where, $"must be a string, not {Kind(v)}");
        string s = v.GetString()!; // a string element's text is never null
        if (s.Length == 0) throw Problem(where, "must not be empty");
        return s;
    }

    public static float[] FloatsValue(JsonElement v, string where, int count, float min = float.MinValue, float max = float.MaxValue)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw Problem(where, $"must be {count} numbers");
        var a = new float[count];
        int i = 0;
        foreach (var x in v.EnumerateArray()) a[i++] = FloatValue(x, where, min, max);
        return a;
    }

    public static InvalidDataException Problem(string where, string what) => new($"{where}: {what}");

    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Text(JsonElement v) => v.ValueKind == JsonValueKind.Number ? v.GetRawText() : Kind(v);

    private static string Range(float min, float max) =>
        min == float.MinValue ? $"at most {max}" : max == float.MaxValue ? $"at least {min}" : $"{min} to {max}";

    private static string Range(int min, int max) =>
        min == int.MinValue ? $"at most {max}" : max == int.MaxValue ? $"at least {min}" : $"{min} to {max}";

    private static readonly JsonElement EmptyArray = JsonDocument.Parse("[]").RootElement.Clone();
    private static readonly JsonElement EmptyObject = JsonDocument.Parse("{}").RootElement.Clone();
}
