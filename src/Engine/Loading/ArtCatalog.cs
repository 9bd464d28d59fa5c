using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Velmo.Engine.Loading;

/// <summary>
/// The art of the game: every .svg under the art folder by name (its path under the folder, without the extension,
/// with forward slashes). Only the header of each file is read, for its viewBox: 100 viewBox units are one world
/// unit, and one canvas unit in the UI. Rasterising is the renderer's business.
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
        foreach (var file in Directory.EnumerateFiles(artFolder, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.ChangeExtension(Path.GetRelativePath(artFolder, file), null).Replace('\\', '/');
            var shown = Path.GetRelativePath(root, file).Replace('\\', '/');
            Add(name, ReadViewBox(file, shown), Path.GetFullPath(file));
        }
    }

    private static Vector2 ReadViewBox(string file, string shownName)
    {
        FileStream stream;
        try { stream = File.OpenRead(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Bad(shownName, 1, $"cannot be read: {e.Message}");
        }
        using (stream) return ReadViewBox(stream, shownName);
    }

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

    /// <summary>The viewBox of the root svg element (or its width and height when it has none).</summary>
    internal static Vector2 ReadViewBox(Stream svg, string shownName)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        int line = 1;
        try
        {
            using var reader = XmlReader.Create(svg, settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
                throw Bad(shownName, Line(reader), "the root element is not <svg>");
            line = Line(reader);
            if (reader.GetAttribute("viewBox") is { } viewBox)
            {
                var parts = viewBox.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 4 || !TryNumber(parts[2], out var w) || !TryNumber(parts[3], out var h) || !TryNumber(parts[0], out _) || !TryNumber(parts[1], out _))
                    throw Bad(shownName, line, $"viewBox \"{viewBox}\" is not four numbers");
                return Positive(w, h, shownName, line);
            }
            if (TryLength(reader.GetAttribute("width"), out var width) && TryLength(reader.GetAttribute("height"), out var height))
                return Positive(width, height, shownName, line);
            throw Bad(shownName, line, "<svg> has no viewBox (and no width and height)");
        }
        catch (XmlException e)
        {
            throw Bad(shownName, e.LineNumber > 0 ? e.LineNumber : line, $"malformed SVG: {e.Message}");
        }
    }

    private static Vector2 Positive(float w, float h, string file, int line) =>
        w > 0 && h > 0 ? new Vector2(w, h) : throw Bad(file, line, $"the SVG size {w} x {h} is not positive");

    private static int Line(XmlReader reader) => reader is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 1;

    private static ContentFileError Bad(string file, int line, string problem) => new(file, line, null, problem);

    private static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static bool TryLength(string? s, out float v)
    {
        v = 0;
        return s != null && TryNumber(s.EndsWith("px", StringComparison.Ordinal) ? s[..^2] : s, out v);
    }
}
