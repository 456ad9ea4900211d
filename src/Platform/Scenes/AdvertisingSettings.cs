namespace GirderHero.Platform;

/// <summary>
/// The game's own house advertising: whether each network's loads fail (to see the fallbacks), how long a load
/// takes, after how long a card can be closed and how long a video card runs, in real seconds.
/// </summary>
public sealed record AdvertisingSettings
{
    public bool primaryLoadsFail { get; init; }
    public bool secondaryLoadsFail { get; init; }
    public float loadSeconds { get; init; } = 1f;
    public float closeAfterSeconds { get; init; } = 2f;
    public float videoSeconds { get; init; } = 5f;

    public static readonly AdvertisingSettings Default = new();
}
