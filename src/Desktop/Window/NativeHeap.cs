using System.Runtime.InteropServices;

namespace Velmo.Desktop.Window;

/// <summary>The C library's heap on Linux (glibc), where a software GL driver keeps its textures.</summary>
internal static partial class NativeHeap
{
    /// <summary>
    /// Blocks this large and larger are mapped on their own, so freeing one gives it back at once. Below it lie the
    /// small blocks that live long (a sound's samples, a small texture, the GL driver's own), packed together; the
    /// larger ones come and go with the art (rasters, textures, the driver's copies of them) and, carved out of the
    /// heap, would leave their freed space behind, scattered between live blocks, a different amount each story.
    /// </summary>
    private const int OwnMappingFrom = 128 << 10;

    /// <summary>
    /// Free space at the top of the heap that is kept rather than given back at once. The GL driver takes and frees
    /// blocks just under the mapping size many times a frame, and with the default (128 KB) each of them grew and
    /// shrank the heap by a system call; the scene loads trim what is left free (<see cref="Trim"/>).
    /// </summary>
    private const int KeptAtTop = 2 << 20;

    private const int M_TRIM_THRESHOLD = -1;

    private const int M_MMAP_THRESHOLD = -3;

    /// <summary>
    /// Sets the heap up for a process whose large blocks are textures and rasters that come and go with scenes.
    /// glibc's own threshold grows to the largest block freed so far, after which textures are carved out of the
    /// heap and their freed space stays behind, scattered between live blocks; held at a fixed size, every texture
    /// and raster gets a mapping of its own that goes back to the system when it is freed.
    /// </summary>
    /// <remarks>
    /// The threads keep a heap each, as glibc gives them. Held to two heaps, the loading workers took turns on the
    /// main thread's, and the window's opening (the GL driver allocates much of it) waited on them for about 9 ms;
    /// the extra heaps hold no more resident memory, as <see cref="Trim"/> gives their free pages back.
    /// </remarks>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(M_MMAP_THRESHOLD, OwnMappingFrom);
            mallopt(M_TRIM_THRESHOLD, KeptAtTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Gives freed heap memory back to the system; a C library without the call is left as it is.</summary>
    public static void Trim()
    {
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Bytes the heap has handed out and not had back, and bytes it has reserved from the system (trimmed pages among
    /// them, which are no longer resident); null off glibc.
    /// </summary>
    public static (long InUse, long Reserved)? Usage()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var info = mallinfo2();
            return ((long)(info.uordblks + info.hblkhd), (long)(info.arena + info.hblkhd));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 mallinfo2();
}
