namespace GirderHero.Platform;

/// <summary>
/// The sorting layers of the project settings in drawing order: a renderer on a later layer covers one on an
/// earlier layer whatever their sorting orders.
/// </summary>
public static class SortingLayer
{
    private static string[] names = { "Default" };

    /// <summary>Layer names, first drawn first.</summary>
    public static IReadOnlyList<string> layers { get { ProjectSettings.EnsureLoaded(); return names; } }

    /// <summary>The drawing position of a layer (0 = drawn first); unknown names give the position of "Default".</summary>
    public static int GetLayerValueFromName(string name)
    {
        ProjectSettings.EnsureLoaded();
        int i = Array.IndexOf(names, name);
        if (i >= 0) return i;
        int d = Array.IndexOf(names, "Default");
        return d >= 0 ? d : 0;
    }

    public static bool Exists(string name)
    {
        ProjectSettings.EnsureLoaded();
        return name != null && Array.IndexOf(names, name) >= 0;
    }

    internal static void SetNames(string[] layerNames) => names = layerNames is { Length: > 0 } ? (string[])layerNames.Clone() : new[] { "Default" };
}
