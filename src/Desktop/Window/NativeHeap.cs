using System.Runtime.InteropServices;

namespace Velmo.Desktop.Window;

/// <summary>The C library's heap on Linux (glibc), where a software GL driver keeps its textures.</summary>
internal static partial class NativeHeap
{
    /// <summary>Gives freed heap memory back to the system; a C library without the call is left as it is.</summary>
    public static void Trim()
    {
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
