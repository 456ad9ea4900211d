using System.Runtime.InteropServices;

namespace GirderHero.Desktop;

/// <summary>
/// ALSA writes a screenful of its own messages to standard error when a machine has no sound card;
/// the audio device's one log line says all a player needs, so its handler is set to drop them.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // the C handler is variadic; the extra arguments are never read, which is safe for the callee
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void Drop(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetHandler(&Drop); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }
}
