namespace GirderHero.Platform;

/// <summary>What kind of machine the game runs on, as the host describes it.</summary>
public enum DeviceType { Unknown, Handheld, Console, Desktop }
