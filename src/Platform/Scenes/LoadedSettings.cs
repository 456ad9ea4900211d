namespace GirderHero.Platform;

/// <summary>
/// The project settings one engine read (<see cref="ProjectSettings"/>): the built-in ones until its first use
/// reads settings.json, or a host or test loads a file.
/// </summary>
internal sealed class LoadedSettings
{
    internal static readonly string[] DefaultTags = { "Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController" };

    internal string[] tags = DefaultTags;
    internal HashSet<string> tagSet = new(DefaultTags, StringComparer.Ordinal);
    internal string?[] layers = DefaultLayers();
    internal string[] sorting = { "Default" };
    internal string[] scenes = Array.Empty<string>();
    internal Dictionary<string, string> addresses = new(StringComparer.Ordinal);
    internal AdvertisingSettings advertising = AdvertisingSettings.Default;
    /// <summary>Bit b of row a is set when layers a and b collide.</summary>
    internal readonly uint[] collide = AllCollide();
    internal Vector2 landscape = new(1280, 720), portrait = new(720, 1280);
    internal float pixelsPerUnit = 32;
    /// <summary>The file the settings came from; null for the built-in ones.</summary>
    internal string? source;

    /// <summary>Whether the settings were read (or given) for the assets folder <see cref="loadedFor"/>.</summary>
    internal bool loaded;
    internal string? loadedFor;

    private static string?[] DefaultLayers()
    {
        var names = new string?[LayerMask.LayerCount];
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
        return names;
    }

    private static uint[] AllCollide()
    {
        var m = new uint[LayerMask.LayerCount];
        Array.Fill(m, uint.MaxValue);
        return m;
    }
}
