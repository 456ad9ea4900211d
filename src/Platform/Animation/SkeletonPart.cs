namespace GirderHero.Platform;

/// <summary>One part of a skeleton as the asset describes it: its parent, rest placement, sprite and drawing order.</summary>
public sealed class SkeletonPart
{
    public string name { get; internal set; } = "";
    public int parent { get; internal set; } = -1;
    public Sprite? sprite { get; internal set; }
    public Vector2 position { get; internal set; }
    public float rotation { get; internal set; }
    public Vector2 scale { get; internal set; } = Vector2.one;
    public float alpha { get; internal set; } = 1;
    public int order { get; internal set; }
}
