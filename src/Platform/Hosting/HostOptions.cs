namespace GirderHero.Platform.Hosting;

/// <summary>What a run was asked to do, as given on the command line.</summary>
public sealed record HostOptions
{
    /// <summary>
    /// A build index ("3") or a scene file path. Null starts on an empty scene (for callers that build their
    /// scene in code); the command line passes "0", the main menu, when --scene is not given.
    /// </summary>
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; null runs until the game or the window ends the run.</summary>
    public int? Frames { get; init; }
    /// <summary>Seed of the random source; null: 0 in a headless run, the clock in a window run.</summary>
    public int? Seed { get; init; }
    public string? InputFile { get; init; }
    public string? RecordFile { get; init; }
    /// <summary>Where the end-of-run state report goes: a file path, or "-" for standard output.</summary>
    public string? ReportFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public string? DataDir { get; init; }
    /// <summary>The assets folder; null finds it as <see cref="Assets.root"/> does.</summary>
    public string? AssetsRoot { get; init; }
    /// <summary>Assemblies whose component types scene files may name (the game's).</summary>
    public IReadOnlyList<System.Reflection.Assembly> GameAssemblies { get; init; } = Array.Empty<System.Reflection.Assembly>();
    /// <summary>Where "-" reports go (standard output unless a caller redirects it).</summary>
    public TextWriter? StandardOutput { get; init; }
    /// <summary>
    /// What the game sets on the run's fresh engine before the start scene loads (its run values from the
    /// command line, which a value set before the boot's reset would not survive); null for nothing.
    /// </summary>
    public Action? PrepareEngine { get; init; }
    /// <summary>
    /// Whether each frame's draw list is filled. A window draws from it and tests read it; a headless run of
    /// the program, which no one looks at, turns it off and keeps only what the game itself sees of drawing
    /// (which renderers are visible, where the UI is laid out, the image effects).
    /// </summary>
    public bool BuildDrawList { get; init; } = true;
}
