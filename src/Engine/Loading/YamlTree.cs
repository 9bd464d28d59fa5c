using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Velmo.Engine.Loading;

/// <summary>Where a node was written: a file relative to the content root and a 1-based line.</summary>
internal readonly record struct SourceSpot(string File, int Line)
{
    public override string ToString() => $"{File}:{Line}";
}

/// <summary>
/// A YAML node with the place it was written. Loading works on these rather than on YamlDotNet's model so that
/// templates and repeats can be copied with their placeholders filled while every node keeps its own file and line.
/// </summary>
internal abstract record YNode(SourceSpot At);

internal sealed record YScalar(string Value, bool Plain, SourceSpot At) : YNode(At)
{
    /// <summary>An empty or null plain scalar (<c>key:</c>, <c>~</c>, <c>null</c>).</summary>
    public bool IsNull => Plain && Value is "" or "~" or "null" or "Null" or "NULL";

    public override string ToString() => Value;
}

internal sealed record YList(IReadOnlyList<YNode> Items, SourceSpot At) : YNode(At);

/// <summary>A mapping in written order. Duplicate keys are kept here and reported by the reader, which knows the object.</summary>
internal sealed record YMap(IReadOnlyList<KeyValuePair<YScalar, YNode>> Entries, SourceSpot At) : YNode(At)
{
    public YNode? this[string key]
    {
        get
        {
            // By index: a foreach over the list's interface would make an enumerator at every lookup.
            for (int i = 0; i < Entries.Count; i++)
                if (Entries[i].Key.Value == key) return Entries[i].Value;
            return null;
        }
    }

    public bool Has(string key) => this[key] != null;

    public YScalar? FirstDuplicate()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (k, _) in Entries)
            if (!seen.Add(k.Value)) return k;
        return null;
    }
}

internal static class YamlTree
{
    /// <summary>Parses one YAML document; an empty text gives an empty mapping.</summary>
    public static YNode Parse(string text, string file)
    {
        var scanner = new Scanner(new StringReader(text));
        var parser = new Parser(scanner);
        var state = new ParseState(file);
        try
        {
            parser.Consume<StreamStart>();
            if (parser.TryConsume<StreamEnd>(out var end)) return new YMap([], new SourceSpot(file, (int)end.Start.Line));
            parser.Consume<DocumentStart>();
            var root = ReadNode(parser, state, 1, out _);
            parser.Consume<DocumentEnd>();
            if (parser.Accept<DocumentStart>(out var second))
                throw new ContentFileError(file, (int)second.Start.Line, null, "a content file holds one YAML document");
            return root;
        }
        catch (YamlException e)
        {
            throw new ContentFileError(file, Line(e), null, $"not valid YAML: {Innermost(e).Message}");
        }
        catch (Exception e) when (e is not ContentFileError and not OutOfMemoryException)
        {
            // The library fails on some malformed text without saying where; it has read up to the problem.
            throw new ContentFileError(file, (int)Math.Max(1, scanner.CurrentPosition.Line), null, "not valid YAML: the text cannot be read from here on");
        }
    }

    /// <summary>
    /// Where the problem is: the start of what was being read, except for a stray tab, which the reader reports at the
    /// start of the value it interrupted (often lines earlier) and which is at its end.
    /// </summary>
    private static int Line(YamlException e)
    {
        var at = Innermost(e) is YamlException inner ? inner : e;
        var line = at.Message.Contains("tab", StringComparison.Ordinal) ? at.End.Line : at.Start.Line;
        return (int)Math.Max(1, line);
    }

    private static Exception Innermost(Exception e) => e.InnerException is { } inner ? Innermost(inner) : e;

    private sealed class ParseState(string file)
    {
        public string File { get; } = file;

        public Dictionary<string, (YNode Node, long Size)> Anchors { get; } = new(StringComparer.Ordinal);

        /// <summary>Values in the document so far, each alias counted as the whole value it repeats.</summary>
        public long Size { get; private set; }

        public void Count(long size, SourceSpot at)
        {
            Size += size;
            if (Size > ContentLimits.NodesPerScene)
                throw new ContentFileError(File, at.Line, null, $"the file stands for more than {ContentLimits.NodesPerScene} values once its aliases are filled in");
        }
    }

    /// <summary>Reads one node; <paramref name="size"/> is the number of values it stands for, aliases filled in.</summary>
    private static YNode ReadNode(IParser parser, ParseState state, int depth, out long size)
    {
        var file = state.File;
        var at = new SourceSpot(file, (int)parser.Current!.Start.Line);
        if (depth > ContentLimits.YamlDepth)
            throw new ContentFileError(file, at.Line, null, $"values nest more than {ContentLimits.YamlDepth} levels deep");
        YNode node;
        string? anchor = null;
        size = 1;
        switch (parser.Current)
        {
            case AnchorAlias alias:
                parser.MoveNext();
                if (!state.Anchors.TryGetValue(alias.Value.Value, out var target))
                    throw new ContentFileError(file, at.Line, null, $"unknown alias *{alias.Value.Value}");
                size = target.Size;
                state.Count(size, at);
                return target.Node;
            case Scalar s:
                parser.MoveNext();
                if (!s.Anchor.IsEmpty) anchor = s.Anchor.Value;
                node = new YScalar(s.Value, s.Style == ScalarStyle.Plain, at);
                state.Count(1, at);
                break;
            case SequenceStart seq:
                {
                    parser.MoveNext();
                    if (!seq.Anchor.IsEmpty) anchor = seq.Anchor.Value;
                    state.Count(1, at);
                    var items = new List<YNode>();
                    while (!parser.TryConsume<SequenceEnd>(out _))
                    {
                        items.Add(ReadNode(parser, state, depth + 1, out var itemSize));
                        size += itemSize;
                    }
                    node = new YList(items, at);
                    break;
                }
            case MappingStart map:
                {
                    parser.MoveNext();
                    if (!map.Anchor.IsEmpty) anchor = map.Anchor.Value;
                    state.Count(1, at);
                    var entries = new List<KeyValuePair<YScalar, YNode>>();
                    while (!parser.TryConsume<MappingEnd>(out _))
                    {
                        var key = ReadNode(parser, state, depth + 1, out var keySize) as YScalar
                            ?? throw new ContentFileError(file, at.Line, null, "a mapping key must be plain text");
                        entries.Add(new(key, ReadNode(parser, state, depth + 1, out var valueSize)));
                        size += keySize + valueSize;
                    }
                    node = new YMap(entries, at);
                    break;
                }
            default:
                throw new ContentFileError(file, at.Line, null, $"unexpected YAML {parser.Current.GetType().Name}");
        }
        if (anchor != null) state.Anchors[anchor] = (node, size);
        return node;
    }
}
