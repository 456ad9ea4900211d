namespace GirderHero.Platform;

public enum LogLevel { Information, Warning, Error }

/// <summary>One line of the engine's log: the frame and game time it was written at, its level and text.</summary>
public readonly record struct LogLine(int frame, float time, LogLevel level, string message);
