namespace GirderHero.Platform;

/// <summary>Marks a field as runtime state that copies and scene files leave alone.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute { }
