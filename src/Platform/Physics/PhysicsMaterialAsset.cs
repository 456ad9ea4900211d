using System.Runtime.CompilerServices;
using System.Text.Json;

namespace GirderHero.Platform;

/// <summary>
/// Physics materials as asset files, <c>NAME.physicsMaterial2D.json</c>: <c>{ "friction": 0.01, "bounciness": 0 }</c>
/// (either may be left out and keeps its default). Scene files name them by path like any asset.
/// </summary>
internal static class PhysicsMaterialAsset
{
    public const string Extension = ".physicsMaterial2D.json";

#pragma warning disable CA2255 // loaders must exist before any asset is named
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Assets.RegisterLoader<PhysicsMaterial2D>(Load, Extension);

    private static PhysicsMaterial2D Load(string assetPath)
    {
        string file = Assets.FullPath(assetPath, Extension);
        if (!File.Exists(file)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(file), Assets.JsonDocOptions);
        var material = new PhysicsMaterial2D(Path.GetFileName(assetPath));
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Name)
            {
                case "friction": material.friction = Number(p.Value, p.Name); break;
                case "bounciness": material.bounciness = Number(p.Value, p.Name); break;
                default: throw new FormatException($"unknown key \"{p.Name}\" (a physics material has friction and bounciness)");
            }
        }
        return material;
    }

    private static float Number(JsonElement v, string name)
    {
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()) || v.GetSingle() < 0)
            throw new FormatException($"\"{name}\" must be a number from 0");
        return v.GetSingle();
    }
}
