using GirderHero.AssetGen.Output;

namespace GirderHero.AssetGen.Audio;

/// <summary>Writes every effect and both music loops under audio/.</summary>
public static class AudioBuilder
{
    public static void Build(AssetSet set)
    {
        foreach (var (name, samples) in Effects.All()) set.AddSound(name, samples);
        set.AddSound("themeMusic", Songs.Menu());
        set.AddSound("themeMusicPlay", Songs.Level());
    }
}
