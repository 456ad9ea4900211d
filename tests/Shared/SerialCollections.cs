namespace GirderHero.Tests;

/// <summary>
/// Names of the collections for test classes that use something the whole process shares (environment
/// variables, second processes, the display): each collection runs alone, never beside another test class.
/// Use as <c>[Collection(Serial.Environment)]</c>. docs/tests.md lists who is in which and why.
/// </summary>
public static class Serial
{
    /// <summary>Sets environment variables of this process (XDG_DATA_HOME, PATH).</summary>
    public const string Environment = "Environment variables";
    /// <summary>Runs second processes (the App, the store probe) and times what they hold up.</summary>
    public const string ChildProcesses = "Child processes";
    /// <summary>Opens windows on the one display, types and clicks into them, and reads the screen back.</summary>
    public const string Display = "Display";
}

[CollectionDefinition(Serial.Environment, DisableParallelization = true)]
public sealed class EnvironmentCollection;

[CollectionDefinition(Serial.ChildProcesses, DisableParallelization = true)]
public sealed class ChildProcessesCollection;

[CollectionDefinition(Serial.Display, DisableParallelization = true)]
public sealed class DisplayCollection;
