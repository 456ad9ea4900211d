using System.Globalization;

namespace GirderHero.Desktop;

/// <summary>
/// Knobs of the window host that the command line does not carry, read from the environment:
/// GIRDER_HERO_WINDOW=WIDTHxHEIGHT fixes the window's size (tests, recordings);
/// GIRDER_HERO_AUDIO=off never opens the audio device;
/// GIRDER_HERO_RAYLIB_LOG=info|warning shows raylib's own lines (errors only otherwise).
/// </summary>
public sealed record DesktopOptions
{
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public bool NoAudio { get; init; }
    /// <summary>How much of raylib's own log to show (info, warning; else errors only); null for errors only.</summary>
    public string? RaylibLog { get; init; }

    public static DesktopOptions FromEnvironment()
    {
        var o = new DesktopOptions
        {
            NoAudio = string.Equals(Environment.GetEnvironmentVariable("GIRDER_HERO_AUDIO"), "off", StringComparison.OrdinalIgnoreCase),
            RaylibLog = Environment.GetEnvironmentVariable("GIRDER_HERO_RAYLIB_LOG"),
        };
        if (TryParseSize(Environment.GetEnvironmentVariable("GIRDER_HERO_WINDOW"), out int w, out int h))
            o = o with { WindowWidth = w, WindowHeight = h };
        return o;
    }

    /// <summary>"1280x720" (or with '×'); both at least 64 and at most 16384.</summary>
    public static bool TryParseSize(string? s, out int w, out int h)
    {
        w = h = 0;
        if (string.IsNullOrWhiteSpace(s)) return false;
        var parts = s.Split('x', 'X', '×');
        return parts.Length == 2
            && int.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384;
    }
}
