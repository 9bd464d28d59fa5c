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
        // Runs before the parser so that the error can name the declaration and its line. The
        // match is textual: one inside a comment is refused too.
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
            // The reader already stands on the root, so the check comes before the first Read; a
            // plain while loop would skip the root's own attributes. The size is returned only
            // once the rest has parsed and passed.
            do CheckNode(reader, shownName);
            while (reader.Read());
            return size;
        }
        catch (XmlException e)
        {
            // Falls back to the root's line, or 1 before the root is reached, when the parser
            // gives none.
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

    /// <summary>Attribute values and style text may point at gradients and clips of the file, and at nothing else.</summary>
    private static void CheckStyle(string value, XmlReader reader, string shownName, string where)
    {
        if (Import().IsMatch(value))
            throw Bad(shownName, Line(reader), "art must be self-contained: @import is not allowed");
        foreach (Match url in Url().Matches(value))
            if (!url.Groups[2].Value.TrimStart().StartsWith('#'))
                throw Bad(shownName, Line(reader), $"art must be self-contained: {where} url({Short(url.Groups[2].Value)}) points outside the file (only \"#id\" of this file)");
    }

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
