namespace GirderHero.Platform;

/// <summary>Lets a non-public field be written in scene files and copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }
