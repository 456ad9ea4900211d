/*
 * Turns nested values into JSON text and then UTF-8 bytes. Write first asks TryInline for a
 * one-line form and uses it when it is short enough; otherwise it opens the object or list, puts
 * each item on its own line and calls itself for the items one level deeper. TryInline returns
 * null for containers that hold objects in a value or list, which forces that break. A value of an
 * unsupported type throws.
 */
using System.Globalization;
using System.Text;

namespace GirderHero.AssetGen.Output;

/// <summary>A JSON object that keeps its keys in the order they were added, so output is stable.</summary>
public sealed class JObj
{
    public readonly List<KeyValuePair<string, object>> Items = new();

    /// <summary>
    /// Appends at the end and returns the same object for chaining. The position counts, since
    /// other code reads Items by index.
    /// </summary>
    public JObj Add(string key, object value) { Items.Add(new(key, value)); return this; }

    /// <summary>Adds the key only when the value is not null.</summary>
    public JObj AddIf(string key, object value) => value == null ? this : Add(key, value);
}

/// <summary>
/// Writes JSON by hand: two-space indent, short objects and number lists on one line, numbers in the
/// invariant culture rounded to 4 decimals, "\n" line ends. The same values always give the same bytes.
/// </summary>
public static class Json
{
    public static byte[] Encode(object value)
    {
        var sb = new StringBuilder();
        Write(sb, value, 0);
        sb.Append('\n');
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static void Write(StringBuilder sb, object v, int indent)
    {
        string inline = TryInline(v);
        // The limit of 110 includes the indent but not the key already written before the value:
        // at indent 3 the text may take 104 characters.
        if (inline != null && inline.Length + indent * 2 <= 110) { sb.Append(inline); return; }
        string pad = new(' ', indent * 2), pad1 = new(' ', (indent + 1) * 2);
        switch (v)
        {
            case JObj o:
                sb.Append("{\n");
                for (int i = 0; i < o.Items.Count; i++)
                {
                    // A nested value starts on the line of its key, so the recursive call writes
                    // no leading indent.
                    sb.Append(pad1).Append(Str(o.Items[i].Key)).Append(": ");
                    Write(sb, o.Items[i].Value, indent + 1);
                    sb.Append(i + 1 < o.Items.Count ? ",\n" : "\n");
                }
                sb.Append(pad).Append('}');
                break;
            // A string is enumerable too and would be written as a list of characters without this
            // guard.
            case System.Collections.IEnumerable e when v is not string:
                // Cast boxes the elements of number arrays, so they take the same path as objects.
                var list = e.Cast<object>().ToList();
                sb.Append("[\n");
                for (int i = 0; i < list.Count; i++)
                {
                    sb.Append(pad1);
                    Write(sb, list[i], indent + 1);
                    sb.Append(i + 1 < list.Count ? ",\n" : "\n");
                }
                sb.Append(pad).Append(']');
                break;
            default:
                // A long string ends up here; a scalar cannot be split, so it is written whole,
                // whatever its length.
                sb.Append(inline);
                break;
        }
    }

    /// <summary>One-line form, or null when the value holds a nested object list too big to inline.</summary>
    private static string TryInline(object v)
    {
        switch (v)
        {
            case null: return "null";
            // Has to come before the enumerable case, which would also match a string.
            case string s: return Str(s);
            case bool b: return b ? "true" : "false";
            case int or long or short or byte: return Convert.ToInt64(v).ToString(CultureInfo.InvariantCulture);
            case float f: return Num(f);
            case double d: return Num(d);
            case JObj o:
            {
                if (o.Items.Count == 0) return "{}";
                var parts = new List<string>();
                foreach (var kv in o.Items)
                {
                    // An object inside an object makes the outer one break, while the inner one
                    // may still fit on its own line. Atlas sprites get one line each this way.
                    if (kv.Value is JObj) return null;
                    // The same rule for a list of objects, checked before the list is converted.
                    if (kv.Value is System.Collections.IEnumerable en && kv.Value is not string && en.Cast<object>().Any(x => x is JObj)) return null;
                    string s = TryInline(kv.Value);
                    if (s == null) return null;
                    parts.Add(Str(kv.Key) + ": " + s);
                }
                return "{ " + string.Join(", ", parts) + " }";
            }
            case System.Collections.IEnumerable e:
            {
                var parts = new List<string>();
                foreach (var x in e)
                {
                    if (x is JObj) return null;
                    string s = TryInline(x);
                    if (s == null) return null;
                    parts.Add(s);
                }
                return "[" + string.Join(", ", parts) + "]";
            }
            default: throw new InvalidOperationException("cannot write " + v.GetType().Name + " as JSON");
        }
    }

    public static string Num(double d)
    {
        // Drops digits that would add noise: 1/3 becomes 0.3333, and 2.0 is written as 2. The "#"
        // places leave out trailing zeros.
        double r = Math.Round(d, 4);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.####", CultureInfo.InvariantCulture);
    }

    private static string Str(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4")); else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
