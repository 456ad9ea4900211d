using GirderHero.AssetGen.Art;
using GirderHero.AssetGen.Output;

namespace GirderHero.AssetGen;

/// <summary>Builds every generated asset of the game and writes it under an assets root.</summary>
public static class Generator
{
    /// <summary>The list of files this generator owns, kept beside them so a later run can remove what it no longer makes.</summary>
    public const string ManifestName = "generated-files.txt";

    /// <summary>Builds all assets in memory, in a fixed order.</summary>
    public static AssetSet Build()
    {
        var set = new AssetSet();
        HeroArt.Build(set);
        ApeArt.Build(set);
        PrincessArt.Build(set);
        EnemyArt.Build(set);
        CartArt.Build(set);
        BarrelArt.Build(set);
        LevelArt.Build(set);
        HazardArt.Build(set);
        PickupArt.Build(set);
        BackgroundArt.Build(set);
        UiArt.Build(set);
        MenuArt.Build(set);
        AdArt.Build(set);
        MaskArt.Build(set);
        IconArt.Build(set);
        FontArt.Build(set);
        Audio.AudioBuilder.Build(set);
        return set;
    }

    /// <summary>Builds everything and writes it under <paramref name="outputRoot"/>; returns what was built.</summary>
    public static AssetSet Run(string outputRoot)
    {
        var set = Build();
        Write(set, outputRoot);
        return set;
    }

    public static void Write(AssetSet set, string outputRoot)
    {
        Directory.CreateDirectory(outputRoot);
        string manifestPath = Path.Combine(outputRoot, ManifestName);
        var previous = File.Exists(manifestPath) ? File.ReadAllLines(manifestPath) : Array.Empty<string>();
        foreach (var (rel, bytes) in set.Files)
        {
            string path = Path.Combine(outputRoot, rel.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            File.WriteAllBytes(path, bytes);
        }
        foreach (var old in previous)
        {
            if (old.Length == 0 || set.Files.ContainsKey(old)) continue;
            string path = Path.Combine(outputRoot, old.Replace('/', Path.DirectorySeparatorChar));
            if (File.Exists(path)) File.Delete(path);
        }
        File.WriteAllText(manifestPath, string.Join("\n", set.Files.Keys) + "\n");
    }
}
