using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zelvaro.Desktop.Audio;

/// <summary>
/// ALSA's library prints its probing straight to standard error (a machine with no sound card gets
/// some forty lines of "cannot find card '0'" as the audio device is looked for). The game says in
/// its own log whether it has sound, so those messages go nowhere.
/// </summary>
static unsafe partial class AlsaMessages
{
    /// <summary>Silences ALSA's error printing for this process; a machine without ALSA has nothing to silence.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: the audio library will not print through it either.
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    /// <summary>
    /// ALSA's handler is variadic (file, line, function, error, format, ...); the caller cleans up its
    /// arguments, so a handler that takes the fixed ones and ignores the rest is safe to give it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
