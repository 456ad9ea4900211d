using System.Runtime.InteropServices;
using System.Text;

namespace GirderHero.Platform;

/// <summary>
/// Reads a data or script file the run was given, as text, only when it is a regular file of a sane size: a
/// device (/dev/zero), a named pipe or a socket would otherwise fill the memory or block the run for ever.
/// Problems are <see cref="IOException"/>s whose message says what the file is instead.
/// </summary>
public static class BoundedFile
{
    /// <summary>The largest file read: far above any scene or script we make.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    public static string ReadText(string path, long maxBytes = MaxBytes)
    {
        CheckRegular(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
        if (stream.CanSeek && stream.Length > maxBytes) throw TooLarge(maxBytes);
        // the length a file reports can change while it is read: the reader stops at the limit whatever it said
        var buffer = new MemoryStream();
        var chunk = new byte[1 << 16];
        for (int n; (n = stream.Read(chunk, 0, chunk.Length)) > 0;)
        {
            if (buffer.Length + n > maxBytes) throw TooLarge(maxBytes);
            buffer.Write(chunk, 0, n);
        }
        buffer.Position = 0;
        using var reader = new StreamReader(buffer, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Throws unless the path names an existing regular file (symbolic links followed).</summary>
    public static void CheckRegular(string path)
    {
        if (Directory.Exists(path)) throw new IOException("that is a folder, not a file");
        if (!File.Exists(path)) throw new FileNotFoundException("no such file", path);
        if (!OperatingSystem.IsLinux()) return; // elsewhere the size limit still bounds what is read
        string? kind = LinuxFileKind(path);
        if (kind != null) throw new IOException($"that is {kind}, not a regular file");
    }

    private static IOException TooLarge(long maxBytes) =>
        new($"the file is larger than {maxBytes / (1024 * 1024)} MB");

    // ---- the file's type on Linux: statx's layout is the same on every architecture ----

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28; // u16 stx_mode after mask, blksize, attributes, nlink, uid, gid

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    /// <summary>Null for a regular file (or when the type cannot be read), else what it is.</summary>
    private static unsafe string? LinuxFileKind(string path)
    {
        byte* buffer = stackalloc byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        int type = *(ushort*)(buffer + ModeOffset) & 0xF000;
        return type switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a plain file",
        };
    }
}
