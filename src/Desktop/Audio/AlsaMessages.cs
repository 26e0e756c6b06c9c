using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvalune.Desktop.Audio;

/// <summary>
/// The ALSA library prints its own diagnostics to the terminal (some 36 lines on a machine without
/// a sound card) while the audio device looks for an output. The game says in one line whether it
/// has sound, so those messages are switched off before the device opens.
/// </summary>
public static unsafe class AlsaMessages
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }

    /// <summary>Installs a silent error handler in libasound when the library is present; false otherwise.</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return false;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return false;
        // The handler is variadic in C; extra arguments are simply not read.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
        return true;
    }
}
