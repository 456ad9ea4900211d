using GirderHero.AssetGen.Core;

namespace GirderHero.AssetGen.Output;

/// <summary>
/// Everything one run produces, keyed by path relative to the assets root. The art and sound builders
/// add to it; the writer puts it on disk; the contact sheet and the catalogue read it back.
/// </summary>
public sealed class AssetSet
{
    public readonly SortedDictionary<string, byte[]> Files = new(StringComparer.Ordinal);
    public readonly List<Atlas> Atlases = new();
    public readonly List<(string Name, Canvas Image)> Singles = new();
    public readonly List<Clip> Clips = new();
    public readonly List<Controller> Controllers = new();
    public readonly List<Skeleton> Skeletons = new();
    public readonly List<(string Name, double Seconds)> Sounds = new();

    public void Add(string path, byte[] bytes)
    {
        if (Files.ContainsKey(path)) throw new InvalidOperationException("asset written twice: " + path);
        Files[path] = bytes;
    }

    public void AddAtlas(Atlas atlas)
    {
        var (image, json) = atlas.Build();
        Atlases.Add(atlas);
        Add("sprites/" + atlas.Name + ".png", PngWriter.Encode(image));
        Add("sprites/" + atlas.Name + ".atlas.json", Json.Encode(json));
    }

    /// <summary>A PNG without an atlas: one sprite named by its path, pivot at its centre.</summary>
    public void AddSingle(string path, Canvas image, bool greyscale = false)
    {
        Singles.Add((path, image));
        Add(path + ".png", PngWriter.Encode(image, greyscale));
    }

    public void AddClip(Clip clip)
    {
        Clips.Add(clip);
        Add("animations/" + clip.Name + ".anim.json", Json.Encode(clip.ToJson()));
    }

    public void AddController(Controller c)
    {
        Controllers.Add(c);
        Add("animations/" + c.Name + ".controller.json", Json.Encode(c.ToJson()));
    }

    public void AddSkeleton(Skeleton s)
    {
        Skeletons.Add(s);
        Add("skeletons/" + s.Name + ".skeleton.json", Json.Encode(s.ToJson()));
    }

    public void AddSound(string name, float[] samples)
    {
        Sounds.Add((name, samples.Length / (double)WavWriter.SampleRate));
        Add("audio/" + name + ".wav", WavWriter.Encode(samples));
    }

    public Atlas FindAtlas(string name) => Atlases.First(a => a.Name == name);
}
