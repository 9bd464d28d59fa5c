using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using System.Xml;

namespace Velmo.Engine.Loading;

/// <summary>
/// Reads an art file whole: its size, and that it is self-contained. A rasteriser follows what an SVG points at (an
/// image or a use of another file, a web address, a DOCTYPE's entities), so anything but a reference to an element of
/// the same file ("#id") is refused, naming the file and line.
/// </summary>
internal static partial class SvgCheck
{
    /// <summary>
    /// Group 1 is the opening quote or empty, and \1 demands the same at the close; group 2 is the
    /// target, so url('#a') yields #a.
    /// </summary>
    [GeneratedRegex(@"url\(\s*(['""]?)([^'"")]*)\1\s*\)", RegexOptions.IgnoreCase)]
    private static partial Regex Url();

    [GeneratedRegex(@"<!\s*(DOCTYPE|ENTITY)", RegexOptions.IgnoreCase)]
    private static partial Regex Declaration();

    [GeneratedRegex(@"@import", RegexOptions.IgnoreCase)]
    private static partial Regex Import();

    /// <summary>The viewBox size of the root svg element (or its width and height when it has none).</summary>
    public static Vector2 Read(string text, string shownName)
    {
        if (Declaration().Match(text) is { Success: true } declaration)
            throw Bad(shownName, LineAt(text, declaration.Index), $"art must be self-contained: a <!{declaration.Groups[1].Value.ToUpperInvariant()}> is not allowed");
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        int line = 1;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            // What comes before the root (a stylesheet instruction) is checked as well.
            while (reader.Read() && reader.NodeType != XmlNodeType.Element) CheckNode(reader, shownName);
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "svg")
                throw Bad(shownName, Line(reader), "the root element is not <svg>");
            line = Line(reader);
            var size = Size(reader, shownName, line);
            var cost = new Cost(shownName);
            do
            {
                CheckNode(reader, shownName);
                cost.Add(reader);
            }
            while (reader.Read());
            cost.Check();
            return size;
        }
        catch (XmlException e)
        {
            throw Bad(shownName, e.LineNumber > 0 ? e.LineNumber : line, $"malformed SVG: {e.Message}");
        }
    }

    private static Vector2 Size(XmlReader reader, string shownName, int line)
    {
        if (reader.GetAttribute("viewBox") is { } viewBox)
        {
            // Spaces and commas may be mixed: "0 0 64 32" and "0,0,64,32" both give 64 x 32. The
            // first two numbers must parse but are then dropped.
            var parts = viewBox.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4 || !TryNumber(parts[2], out var w) || !TryNumber(parts[3], out var h) || !TryNumber(parts[0], out _) || !TryNumber(parts[1], out _))
                throw Bad(shownName, line, $"viewBox \"{viewBox}\" is not four numbers");
            return Positive(w, h, shownName, line);
        }
        // Reached only without a viewBox; a malformed one throws above instead of falling back to
        // these.
        if (TryLength(reader.GetAttribute("width"), out var width) && TryLength(reader.GetAttribute("height"), out var height))
            return Positive(width, height, shownName, line);
        throw Bad(shownName, line, "<svg> has no viewBox (and no width and height)");
    }

    private static void CheckNode(XmlReader reader, string shownName)
    {
        switch (reader.NodeType)
        {
            case XmlNodeType.ProcessingInstruction:
                throw Bad(shownName, Line(reader), $"art must be self-contained: the processing instruction <?{reader.Name}?> is not allowed");
            // Text of any element is checked, not just that of a style element.
            case XmlNodeType.Text or XmlNodeType.CDATA:
                CheckStyle(reader.Value, reader, shownName, "a style");
                break;
            // The guard also moves the reader, onto the first attribute; an element without
            // attributes matches no case.
            case XmlNodeType.Element when reader.MoveToFirstAttribute():
                do
                {
                    // LocalName ignores the prefix, so xlink:href is covered as well as href. An
                    // empty value is refused.
                    if (reader.LocalName == "href" && !reader.Value.StartsWith('#'))
                        throw Bad(shownName, Line(reader), $"art must be self-contained: {reader.Name}=\"{Short(reader.Value)}\" points outside the file (only \"#id\" of this file)");
                    CheckStyle(reader.Value, reader, shownName, $"{reader.Name}=");
                }
                while (reader.MoveToNextAttribute());
                reader.MoveToElement();
                break;
        }
    }

    /// <summary>
    /// What drawing the file costs: its elements, nested how deep, with every reference to an element (a
    /// <c>&lt;use&gt;</c>, a <c>url(#id)</c>) counted as a copy of what it points at, as the rasteriser makes one. A
    /// file of few elements that refer to each other in a fan can stand for millions.
    /// </summary>
    private sealed class Cost(string shownName)
    {
        private readonly List<Element> elements = [];
        private readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
        private readonly Stack<int> open = new();

        private sealed class Element(int line)
        {
            public int Line { get; } = line;
            public List<int> Children { get; } = [];
            public List<string> References { get; } = [];
            /// <summary>Elements it stands for and levels it reaches, once worked out; (0, 0) while being worked out.</summary>
            public (long Count, int Depth)? Expanded { get; set; }
        }

        public void Add(XmlReader reader)
        {
            while (open.Count > reader.Depth) open.Pop();
            if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA && open.Count > 0)
            {
                foreach (var url in UrlsIn(reader.Value)) elements[open.Peek()].References.Add(url.Groups[2].Value.Trim());
                return;
            }
            if (reader.NodeType != XmlNodeType.Element) return;
            int line = Line(reader);
            if (elements.Count >= ContentLimits.ArtElements)
                throw Bad(shownName, line, $"the art has more than {ContentLimits.ArtElements} elements");
            if (open.Count >= ContentLimits.ArtDepth)
                throw Bad(shownName, line, $"elements nest more than {ContentLimits.ArtDepth} levels deep");
            var element = new Element(line);
            int index = elements.Count;
            elements.Add(element);
            if (open.Count > 0) elements[open.Peek()].Children.Add(index);
            if (reader.MoveToFirstAttribute())
            {
                do
                {
                    if (reader.LocalName == "id") ids.TryAdd(reader.Value, index);
                    else if (reader.LocalName == "href" && reader.Value.StartsWith('#')) element.References.Add(reader.Value);
                    else
                        foreach (var url in UrlsIn(reader.Value)) element.References.Add(url.Groups[2].Value.Trim());
                }
                while (reader.MoveToNextAttribute());
                reader.MoveToElement();
            }
            if (!reader.IsEmptyElement) open.Push(index);
        }

        public void Check()
        {
            if (elements.Count == 0) return;
            var (count, _) = Expand(0, 1);
            if (count > ContentLimits.ArtElements)
                throw Bad(shownName, elements[0].Line, $"the art stands for more than {ContentLimits.ArtElements} elements once its references (<use>, url(#id)) are filled in");
        }

        /// <summary>
        /// The elements one stands for and the levels it reaches. Stops as soon as either passes its limit, so a fan
        /// of references is never walked whole and the walk never nests deeper than the depth limit.
        /// </summary>
        private (long Count, int Depth) Expand(int index, int level)
        {
            var element = elements[index];
            if (level > ContentLimits.ArtDepth)
                throw Bad(shownName, element.Line, $"elements nest more than {ContentLimits.ArtDepth} levels deep once its references (<use>, url(#id)) are filled in");
            if (element.Expanded is { } known)
            {
                if (known == (0, 0)) throw Bad(shownName, element.Line, "the element refers to itself (through <use> or url(#id)), so it would never end");
                if (level + known.Depth - 1 > ContentLimits.ArtDepth)
                    throw Bad(shownName, element.Line, $"elements nest more than {ContentLimits.ArtDepth} levels deep once its references (<use>, url(#id)) are filled in");
                return known;
            }
            element.Expanded = (0, 0);
            long count = 1;
            int depth = 1;
            foreach (var child in element.Children) Include(Expand(child, level + 1));
            foreach (var reference in element.References)
                if (reference.StartsWith('#') && ids.TryGetValue(reference[1..], out var target)) Include(Expand(target, level + 1));
            element.Expanded = (count, depth);
            return (count, depth);

            void Include((long Count, int Depth) part)
            {
                count += part.Count;
                depth = Math.Max(depth, part.Depth + 1);
                if (count > ContentLimits.ArtElements)
                    throw Bad(shownName, element.Line, $"the art stands for more than {ContentLimits.ArtElements} elements once its references (<use>, url(#id)) are filled in");
            }
        }
    }

    /// <summary>Attribute values and style text may point at gradients and clips of the file, and at nothing else.</summary>
    private static void CheckStyle(string value, XmlReader reader, string shownName, string where)
    {
        if (value.Contains('@') && Import().IsMatch(value))
            throw Bad(shownName, Line(reader), "art must be self-contained: @import is not allowed");
        foreach (var url in UrlsIn(value))
            if (!url.Groups[2].Value.TrimStart().StartsWith('#'))
                throw Bad(shownName, Line(reader), $"art must be self-contained: {where} url({Short(url.Groups[2].Value)}) points outside the file (only \"#id\" of this file)");
    }

    /// <summary>
    /// The url() references in a value. Most values (path data, colours) have no parenthesis and are not searched:
    /// a regex searched from several threads at once makes a runner for each search.
    /// </summary>
    private static IEnumerable<Match> UrlsIn(string value) => value.Contains('(') ? Url().Matches(value) : [];

    /// <summary>
    /// A value of 61 characters or more becomes its first 57 plus three dots, 60 in all.
    /// </summary>
    private static string Short(string value) => value.Length <= 60 ? value : value[..57] + "...";

    private static int LineAt(string text, int index)
    {
        int line = 1;
        for (int i = 0; i < index; i++)
            if (text[i] == '\n') line++;
        return line;
    }

    private static Vector2 Positive(float w, float h, string file, int line) =>
        w > 0 && h > 0 ? new Vector2(w, h) : throw Bad(file, line, $"the SVG size {w} x {h} is not positive");

    private static int Line(XmlReader reader) => reader is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 1;

    private static ContentFileError Bad(string file, int line, string problem) => new(file, line, null, problem);

    /// <summary>
    /// The invariant culture makes "1.5" read alike on every machine; NaN and values too large for
    /// a float are refused.
    /// </summary>
    private static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static bool TryLength(string? s, out float v)
    {
        // Null skips TryNumber, so v needs a value first. "64px" and "64" both give 64, while
        // "100%" or "4em" fails.
        v = 0;
        return s != null && TryNumber(s.EndsWith("px", StringComparison.Ordinal) ? s[..^2] : s, out v);
    }
}
