using System.Runtime.InteropServices;

namespace Velmo.Desktop.Audio;

/// <summary>
/// ALSA prints a screenful to standard error while raylib looks for a sound card on a machine without one. The game
/// says so itself in one line, so ALSA's own messages are silenced (Linux only; elsewhere there is no ALSA).
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    /// <summary>ALSA's handler is variadic; the fixed arguments come first in registers, and the rest are never read.</summary>
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
