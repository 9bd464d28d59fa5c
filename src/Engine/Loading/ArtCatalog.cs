using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Velmo.Engine.Loading;

/// <summary>
/// The art of the game: every .svg under the art folder by name (its path under the folder, without the extension,
/// with forward slashes). Each file is read whole, for its viewBox (100 viewBox units are one world unit, and one
/// canvas unit in the UI) and to make sure it is self-contained: no DOCTYPE or entity, no processing instruction, and
/// no reference (href, url(), @import) to anything but an element of the same file, so rasterising it can neither
/// open a file nor reach the network. A file that resolves outside the content folder is refused too. Rasterising is
/// the renderer's business.
/// </summary>
public sealed class ArtCatalog
{
    /// <summary>viewBox units per world unit.</summary>
    public const float UnitsPerWorldUnit = 100f;

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    private sealed record Entry(Sprite Sprite, Vector2 ViewBox, string? Path);

    private ArtCatalog() { }

    /// <summary>Reads the header of every .svg under <paramref name="artFolder"/>; a malformed one is an error naming the file.</summary>
    /// <param name="contentRoot">Folder the file names in errors are relative to; by default the art folder's parent.</param>
    public ArtCatalog(string artFolder, string? contentRoot = null)
    {
        if (!Directory.Exists(artFolder)) throw new DirectoryNotFoundException($"art folder \"{artFolder}\" does not exist");
        var root = contentRoot ?? Path.GetDirectoryName(Path.GetFullPath(artFolder).TrimEnd(Path.DirectorySeparatorChar))!;
        var files = ContentFiles.Find(artFolder, "*.svg", recurse: true, root);
        // Reading and checking every file is most of loading the content: the files are read side by side, and the
        // problem of the first bad one in file order is the one told, as read one by one.
        var sizes = new Vector2[files.Count];
        var problems = new Exception?[files.Count];
        Parallel.For(0, files.Count, LoadingThreads.Options, i =>
        {
            try { sizes[i] = ReadArt(files[i], ContentFiles.Shown(files[i], root)); }
            catch (Exception e) { problems[i] = e; }
        });
        if (problems.FirstOrDefault(p => p != null) is { } problem) ExceptionDispatchInfo.Throw(problem);
        for (int i = 0; i < files.Count; i++)
            Add(Path.ChangeExtension(Path.GetRelativePath(artFolder, files[i]), null).Replace('\\', '/'), sizes[i], Path.GetFullPath(files[i]));
    }

    private static Vector2 ReadArt(string file, string shownName) =>
        SvgCheck.Read(ContentFiles.ReadText(file, shownName, FileKind.Art), shownName);

    /// <summary>A catalog of art known only by name and viewBox size, for fixtures that draw nothing.</summary>
    public static ArtCatalog FromViewBoxes(IEnumerable<KeyValuePair<string, Vector2>> art)
    {
        var catalog = new ArtCatalog();
        foreach (var (name, size) in art) catalog.Add(name, size, null);
        return catalog;
    }

    public static ArtCatalog Empty { get; } = new();

    private void Add(string name, Vector2 viewBox, string? path) =>
        entries[name] = new Entry(new Sprite(name, viewBox / UnitsPerWorldUnit), viewBox, path);

    public IEnumerable<string> Names => entries.Keys;

    public bool Has(string name) => entries.ContainsKey(name);

    /// <summary>The one sprite of this art, sized in world units; null when there is no such art.</summary>
    public Sprite? Find(string name) => entries.GetValueOrDefault(name)?.Sprite;

    /// <summary>Width and height of the art's viewBox, which is also its default size on a canvas.</summary>
    public Vector2 ViewBoxSize(string name) => Get(name).ViewBox;

    /// <summary>Full path of the SVG file; null for art known only by size.</summary>
    public string? FilePath(string name) => Get(name).Path;

    private Entry Get(string name) => entries.GetValueOrDefault(name) ?? throw new KeyNotFoundException($"no art named \"{name}\"");
}
