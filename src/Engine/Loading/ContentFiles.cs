namespace Velmo.Engine.Loading;

/// <summary>
/// Finds the files of a content folder without ever leaving the content: a file or folder that is a link resolving
/// outside the content root is an error naming it, and a linked folder seen twice (a loop) is walked once.
/// </summary>
internal static class ContentFiles
{
    private const int MaxLinks = 40;

    /// <summary>Files matching <paramref name="pattern"/> under <paramref name="folder"/>, in ordinal order of their paths.</summary>
    public static List<string> Find(string folder, string pattern, bool recurse, string contentRoot)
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
