namespace GirderHero.Platform;

/// <summary>A method called by name when a clip passes a frame.</summary>
public readonly record struct ClipEvent(int frame, string function);
