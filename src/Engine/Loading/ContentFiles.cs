using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Velmo.Engine.Loading;

/// <summary>
/// Finds and reads the files of a content folder without ever leaving the content: a file or folder that is a link
/// resolving outside the content root is an error naming it, and a linked folder seen twice (a loop) is walked once.
/// Only regular files are read, each kind up to its size (<see cref="FileKind"/>): a pipe would wait for a writer
/// forever and a device never ends, so both are refused before they are opened.
/// </summary>
public static partial class ContentFiles
{
    private const int MaxLinks = 40;

    /// <summary>Files matching <paramref name="pattern"/> under <paramref name="folder"/>, in ordinal order of their paths.</summary>
    internal static List<string> Find(string folder, string pattern, bool recurse, string contentRoot)
    {
        var root = RealPath(contentRoot);
        var files = new List<string>();
        var walked = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>();
        pending.Push(folder);
        while (pending.Count > 0)
        {
            var dir = pending.Pop();
            if (!walked.Add(Inside(dir, root, contentRoot))) continue;
            foreach (var file in Directory.EnumerateFiles(dir, pattern))
            {
                Inside(file, root, contentRoot);
                files.Add(file);
            }
            if (recurse)
                foreach (var sub in Directory.EnumerateDirectories(dir)) pending.Push(sub);
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>A content file read whole; <paramref name="shown"/> names it in errors.</summary>
    public static byte[] Read(string path, string shown, FileKind kind)
    {
        try
        {
            var (type, size) = Stat(path);
            if (type != null) throw new ContentFileError(shown, 1, null, $"is {type}, not a regular file: the game reads only regular files");
            if (size > kind.MaxBytes) throw TooLarge(shown, size, kind);
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            // Read to the limit and one byte on, so a file that grew since it was looked at stops there too.
            var data = new byte[Math.Min(size, kind.MaxBytes) + 1];
            int read = 0, n;
            while ((n = file.Read(data, read, data.Length - read)) > 0)
                if ((read += n) == data.Length)
                {
                    if (read > kind.MaxBytes) throw TooLarge(shown, read, kind);
                    Array.Resize(ref data, (int)Math.Min(data.Length * 2L, kind.MaxBytes + 1));
                }
            return data[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentFileError(shown, 1, null, $"cannot be read: {e.Message}");
        }
    }

    /// <summary>A content text file read whole (UTF-8 unless it starts with another encoding's byte order mark).</summary>
    public static string ReadText(string path, string shown, FileKind kind)
    {
        // Decoded whole, as a reader detecting byte order marks would decode it, without a reader's buffers: the art
        // alone is hundreds of files read at every start.
        ReadOnlySpan<byte> data = Read(path, shown, kind);
        var (encoding, mark) = data switch
        {
            [0xEF, 0xBB, 0xBF, ..] => (Encoding.UTF8, 3),
            [0xFF, 0xFE, 0, 0, ..] => (Encoding.UTF32, 4),
            [0xFF, 0xFE, ..] => (Encoding.Unicode, 2),
            [0xFE, 0xFF, ..] => (Encoding.BigEndianUnicode, 2),
            [0, 0, 0xFE, 0xFF, ..] => (new UTF32Encoding(bigEndian: true, byteOrderMark: true), 4),
            _ => (Encoding.UTF8, 0),
        };
        return encoding.GetString(data[mark..]);
    }

    private static ContentFileError TooLarge(string shown, long size, FileKind kind) =>
        new(shown, 1, null, $"is {size} bytes; {kind.What} may be at most {kind.MaxBytes} bytes");

    /// <summary>
    /// What a path is when it is not a regular file ("a pipe (FIFO)", "a device"), else null; and its size. The
    /// file is only looked at, not opened.
    /// </summary>
    public static (string? NotRegular, long Size) Stat(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new FileNotFoundException($"Could not find file '{path}'.");
            return (info.Attributes.HasFlag(FileAttributes.Device) ? "a device" : null, info.Length);
        }
        if (SystemStat(Encoding.UTF8.GetBytes(path + "\0"), out var status) != 0)
            throw new IOException(Marshal.GetLastPInvokeErrorMessage());
        string? type = (status.Mode & 0xF000) switch
        {
            0x8000 => null,
            0x1000 => "a pipe (FIFO)",
            0x2000 or 0x6000 => "a device",
            0x4000 => "a folder",
            0xC000 => "a socket",
            _ => "not a plain file",
        };
        return (type, status.Size);
    }

    // The runtime's own portable stat (the one behind FileInfo), which keeps the file type that FileInfo drops.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int SystemStat(byte[] path, out FileStatus status);

    [StructLayout(LayoutKind.Sequential)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
        public uint Uid;
        public uint Gid;
        public long Size;
        private Rest rest;
    }

    /// <summary>Room for the fields after the size (times, device, inode), which are not read.</summary>
    [InlineArray(32)]
    private struct Rest
    {
        private long first;
    }

    /// <summary>A single content file, refused when it resolves outside the content root.</summary>
    public static string Checked(string file, string contentRoot)
    {
        Inside(file, RealPath(contentRoot), contentRoot);
        return file;
    }

    /// <summary>A path relative to the content root with forward slashes, as messages show content files.</summary>
    public static string Shown(string path, string contentRoot) =>
        Path.GetRelativePath(contentRoot, path).Replace(Path.DirectorySeparatorChar, '/');

    /// <summary>The real path of a content file or folder, which must lie under the content root's real path.</summary>
    private static string Inside(string path, string realRoot, string contentRoot)
    {
        string real;
        try { real = RealPath(path); }
        catch (IOException e)
        {
            throw new ContentFileError(Shown(path, contentRoot), 1, null, $"cannot be resolved: {e.Message}");
        }
        if (real != realRoot && !real.StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentFileError(Shown(path, contentRoot), 1, null, "is a link to a place outside the game's content folder");
        return real;
    }

    /// <summary>
    /// The absolute path with every link on the way resolved, folders included. A link's target is walked part by part
    /// like the rest, so a ".." after a linked folder leaves the folder the link leads to, as the system does.
    /// </summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full)!;
        var pending = new LinkedList<string>(Parts(full[root.Length..]));
        var real = root;
        int links = 0;
        while (pending.First is { } first)
        {
            pending.RemoveFirst();
            var part = first.Value;
            if (part == ".") continue;
            if (part == "..")
            {
                real = Path.GetDirectoryName(real) ?? root;
                continue;
            }
            var next = Path.Combine(real, part);
            if (new FileInfo(next).LinkTarget is not { } target)
            {
                real = next;
                continue;
            }
            if (++links > MaxLinks) throw new IOException($"more than {MaxLinks} links on the way");
            if (Path.IsPathRooted(target)) real = Path.GetPathRoot(target)!;
            var targetParts = Parts(Path.IsPathRooted(target) ? target[Path.GetPathRoot(target)!.Length..] : target);
            for (int i = targetParts.Length - 1; i >= 0; i--) pending.AddFirst(targetParts[i]);
        }
        return real;
    }

    private static string[] Parts(string path) =>
        path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
}
