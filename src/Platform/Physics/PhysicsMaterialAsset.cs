/*
 * Turns a material's JSON file into a PhysicsMaterial2D. Register hands Load to the asset system,
 * Load reads the file, and Parse checks it, with Number vetting each value. A missing file gives
 * null, while bad content throws a FormatException naming the asset.
 */
using System.Text.Json;

namespace GirderHero.Platform;

/// <summary>
/// Physics materials as assets: <c>PATH.physicsMaterial2D.json</c> holding <c>{ "friction": 0.4, "bounciness": 0.3 }</c>
/// (either key may be left out for its default). Loaded once and shared by everyone who names the path.
/// </summary>
internal static class PhysicsMaterialAsset
{
    internal const string Extension = ".physicsMaterial2D.json";

    internal static void Register() => Assets.RegisterLoader(Load, Extension);

    internal static PhysicsMaterial2D? Load(string assetPath)
    {
        string file = Assets.FullPath(assetPath, Extension);
        if (!File.Exists(file)) return null;
        return Parse(File.ReadAllText(file), assetPath);
    }

    internal static PhysicsMaterial2D Parse(string json, string assetPath)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Assets.JsonDocOptions); }
        catch (JsonException e) { throw new FormatException($"{assetPath}{Extension}: not valid JSON ({e.Message})"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{assetPath}{Extension}: a physics material is a JSON object");
            // The name is what follows the last slash: "props/ice" gives "ice", and a path without
            // a slash is used whole.
            int slash = assetPath.LastIndexOf('/');
            var m = new PhysicsMaterial2D(slash >= 0 ? assetPath[(slash + 1)..] : assetPath);
            // Keys left out keep the material's field defaults, so an empty object is valid; names
            // must match in exact case.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "friction": m.friction = Number(p, assetPath); break;
                    case "bounciness": m.bounciness = Number(p, assetPath); break;
                    default: throw new FormatException($"{assetPath}{Extension}: unknown key \"{p.Name}\" (friction and bounciness are known)");
                }
            }
            return m;
        }
    }

    private static float Number(JsonProperty p, string assetPath)
    {
        // The kind is tested first because TryGetSingle throws on anything but a number; the
        // finite check stops values such as 1e39, which can parse to infinity.
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out float v) || !float.IsFinite(v) || v < 0)
            throw new FormatException($"{assetPath}{Extension}: \"{p.Name}\" must be a number of 0 or more");
        return v;
    }
}
