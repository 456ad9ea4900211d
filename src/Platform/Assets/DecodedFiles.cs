using System.Collections.Concurrent;

namespace GirderHero.Platform;

/// <summary>
/// The decoded contents of picture and sound files, shared by every engine of the process so a new engine (each
/// test's) does not decode the same files again. Process-wide because an entry never changes meaning: it is what
/// a file held when it was read, used again only while the file's size and time are unchanged, and never written
/// (a texture copies its pixels before its first change). Safe across threads: engines on other threads read and
/// add side by side.
/// </summary>
internal static class DecodedFiles
{
    private sealed record Entry(long length, DateTime written, object value);

    private static readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>What <paramref name="decode"/> makes of the file's bytes, decoded once while the file stays as it is.</summary>
    internal static T Get<T>(string file, Func<byte[], T> decode) where T : class =>
        Read(file, f => decode(File.ReadAllBytes(f)));

    /// <summary>What <paramref name="read"/> makes of the file, reading from it what it needs, once while the file stays as it is.</summary>
    internal static T Read<T>(string file, Func<string, T> read) where T : class
    {
        var info = new FileInfo(file);
        long length = info.Length;
        var written = info.LastWriteTimeUtc;
        if (entries.TryGetValue(file, out var e) && e.length == length && e.written == written && e.value is T known) return known;
        var value = read(file);
        entries[file] = new Entry(length, written, value);
        return value;
    }
}
