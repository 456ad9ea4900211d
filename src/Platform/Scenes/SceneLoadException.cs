namespace GirderHero.Platform;

/// <summary>
/// A scene or prefab file that cannot be loaded. The message names the file, the path of the object, the
/// component and the field where the problem is (those that apply), or the line of malformed JSON.
/// </summary>
public sealed class SceneLoadException : Exception
{
    public string file { get; }
    public string? objectPath { get; }
    public string? component { get; }
    public string? field { get; }
    /// <summary>Line (from 1) of malformed JSON; 0 otherwise.</summary>
    public int line { get; }
    public string problem { get; }

    public SceneLoadException(string file, string? objectPath, string? component, string? field, string problem, int line = 0, Exception? inner = null)
        : base(Compose(file, objectPath, component, field, problem, line), inner)
    {
        this.file = file;
        this.objectPath = objectPath;
        this.component = component;
        this.field = field;
        this.problem = problem;
        this.line = line;
    }

    private static string Compose(string file, string? objectPath, string? component, string? field, string problem, int line)
    {
        var sb = new System.Text.StringBuilder(file ?? "?");
        if (line > 0) sb.Append(':').Append(line);
        var where = new List<string>(3);
        if (objectPath != null) where.Add($"object \"{objectPath}\"");
        if (component != null) where.Add($"component {component}");
        if (field != null) where.Add($"field {field}");
        if (where.Count > 0) sb.Append(": ").Append(string.Join(", ", where));
        sb.Append(": ").Append(problem);
        return sb.ToString();
    }
}
