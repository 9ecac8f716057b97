using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Beatrova.Desktop.Audio;

/// <summary>
/// Opening the audio device on a machine without a sound card makes ALSA print dozens of lines
/// to standard error while the device is probed. The probe's failure is already reported in
/// one line of our own, so ALSA's error printer is muted just for that call.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Run(Action action)
    {
        delegate* unmanaged[Cdecl]<nint, int> setHandler = null;
        if (NativeLibrary.TryLoad("libasound.so.2", out var lib) && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var export))
        {
            setHandler = (delegate* unmanaged[Cdecl]<nint, int>)export;
            setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        }

        try
        {
            action();
        }
        finally
        {
            if (setHandler is not null)
            {
                // Null puts ALSA's own printer back.
                setHandler(0);
            }
        }
    }

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
