/*
 * Checks that ArtCatalog refuses, while loading, art that points outside itself, costs too much to
 * draw or is reached by a link leading out of the content folder. Each test case gets a fresh art
 * folder under root and a second folder outside it. Most cases write one SVG through RefusalOf and
 * compare the start of the error, which names file and line; the last tests show what must still
 * load.
 */
using Velmo.Engine.Loading;

namespace Velmo.Engine.Tests;

/// <summary>Art is self-contained: nothing in an art folder can make the rasteriser open a file or reach the network.</summary>
public sealed class ArtSafetyTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velmo-art-").FullName;
    private readonly string outside = Directory.CreateTempSubdirectory("velmo-outside-").FullName;

    private string Art => Path.Combine(root, "art");

    public ArtSafetyTests()
    {
        Directory.CreateDirectory(Path.Combine(Art, "props"));
        // A well-formed SVG, so a link to it is refused for where it leads and not for what it
        // holds.
        File.WriteAllText(Path.Combine(outside, "secret.svg"), Svg(""));
    }

    public void Dispose()
    {
        // A recursive delete removes symbolic links without following them, so the loop back to
        // the art folder does no harm and the outside folder needs its own delete.
        Directory.Delete(root, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    /// <summary>Writes the art file props/a.svg, loads the folder and gives the load's refusal.</summary>
    private string RefusalOf(string svg)
    {
        File.WriteAllText(Path.Combine(Art, "props", "a.svg"), svg);
        // Building the catalog is what loads the folder, so the refusal comes from the
        // constructor.
        return Assert.Throws<ContentFileError>(() => new ArtCatalog(Art)).Message;
    }

    private static string Svg(string body, string before = "") =>
        $"{before}<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 10 10\">\n{body}\n</svg>\n";

    public static TheoryData<string, string> Outward => new()
    {
        { Svg("<image href=\"http://127.0.0.1:9/x.png\" width=\"10\" height=\"10\"/>"), "art/props/a.svg:2: art must be self-contained: href=\"http://127.0.0.1:9/x.png\" points outside the file" },
        { Svg("<image xlink:href=\"file:///etc/hostname\"/>"), "art/props/a.svg:2: art must be self-contained: xlink:href=\"file:///etc/hostname\" points outside the file" },
        { Svg("<use href=\"../../elsewhere.svg#part\"/>"), "art/props/a.svg:2: art must be self-contained: href=\"../../elsewhere.svg#part\" points outside the file" },
        { Svg("<rect width=\"1\" height=\"1\" style=\"fill: url('http://example.com/p')\"/>"), "art/props/a.svg:2: art must be self-contained: style= url(http://example.com/p) points outside the file" },
        { Svg("<style>@import url(#a);</style>"), "art/props/a.svg:2: art must be self-contained: @import is not allowed" },
        { Svg("<style>rect { fill: url(pattern.svg#p) }</style>"), "art/props/a.svg:2: art must be self-contained: a style url(pattern.svg#p) points outside the file" },
        { Svg("<text>&x;</text>", "<!DOCTYPE svg [\n<!ENTITY x SYSTEM \"file:///etc/passwd\">]>\n"), "art/props/a.svg:1: art must be self-contained: a <!DOCTYPE> is not allowed" },
        { Svg("", "<?xml version=\"1.0\"?>\n<?xml-stylesheet href=\"look.css\"?>\n"), "art/props/a.svg:2: art must be self-contained: the processing instruction <?xml-stylesheet?> is not allowed" },
    };

    [Theory]
    [MemberData(nameof(Outward))]
    public void An_svg_that_points_outside_itself_is_refused_at_load_naming_file_and_line(string svg, string expected)
    {
        Assert.StartsWith(expected, RefusalOf(svg));
    }

    /// <summary>Groups of four uses of the level below, 12 levels: 17 elements that stand for 4^12 circles.</summary>
    private static string FanOut() =>
        "<defs><circle id=\"u0\" r=\"1\"/>" + string.Concat(Enumerable.Range(1, 12).Select(k => $"<g id=\"u{k}\">" + string.Concat(Enumerable.Repeat($"<use href=\"#u{k - 1}\"/>", 4)) + "</g>")) + "</defs>\n<use href=\"#u12\"/>";

    public static TheoryData<string, string> Costly => new()
    {
        { Svg(string.Concat(Enumerable.Repeat("<g>", 100_000)) + string.Concat(Enumerable.Repeat("</g>", 100_000))), "art/props/a.svg:2: elements nest more than 64 levels deep" },
        { Svg(string.Concat(Enumerable.Repeat("<circle r=\"1\"/>\n", 30_000))), "art/props/a.svg:20001: the art has more than 20000 elements" },
        { Svg(FanOut()), "art/props/a.svg:2: the art stands for more than 20000 elements once its references (<use>, url(#id)) are filled in" },
        { Svg("<defs><g id=\"a\"><use href=\"#a\"/></g></defs>"), "art/props/a.svg:2: the element refers to itself (through <use> or url(#id)), so it would never end" },
        { Svg("<defs><g id=\"a\"><rect width=\"1\" height=\"1\" fill=\"url(#b)\"/></g><pattern id=\"b\"><use href=\"#a\"/></pattern></defs>"), "art/props/a.svg:2: the element refers to itself" },
    };

    [Theory]
    [MemberData(nameof(Costly))]
    public void Art_that_would_cost_too_much_to_draw_is_refused_at_load(string svg, string expected)
    {
        Assert.StartsWith(expected, RefusalOf(svg));
    }

    [Fact]
    public void References_to_the_files_own_elements_load()
    {
        // Covers both spellings of href, and url() with and without spaces and quotes, since a
        // check that is too strict would refuse these local references.
        File.WriteAllText(Path.Combine(Art, "props", "a.svg"), Svg(
            "<defs><linearGradient id=\"g\"/><circle id=\"c\" r=\"1\"/></defs>\n<use href=\"#c\"/><use xlink:href=\"#c\"/>\n<rect width=\"1\" height=\"1\" fill=\"url(#g)\" style=\"stroke: url( '#g' )\"/>"));
        // Art is named by its path below the art folder, without the extension.
        Assert.True(new ArtCatalog(Art).Has("props/a"));
    }

    [Theory]
    [InlineData("file", "art/props/link.svg:1: is a link to a place outside the game's content folder")]
    [InlineData("folder", "art/props/away:1: is a link to a place outside the game's content folder")]
    public void Art_that_resolves_outside_the_content_folder_is_refused(string kind, string expected)
    {
        // The folder case links the whole outside folder, and the error then names the link
        // itself, not the SVG behind it.
        if (kind == "file") File.CreateSymbolicLink(Path.Combine(Art, "props", "link.svg"), Path.Combine(outside, "secret.svg"));
        else Directory.CreateSymbolicLink(Path.Combine(Art, "props", "away"), outside);
        var e = Assert.Throws<ContentFileError>(() => new ArtCatalog(Art));
        Assert.Equal(expected, e.Message);
    }

    [Fact]
    public void A_link_that_stays_inside_is_followed_and_a_folder_loop_is_walked_once()
    {
        File.WriteAllText(Path.Combine(Art, "props", "a.svg"), Svg(""));
        // A relative target resolves from the link's own folder, so b.svg leads to
        // art/props/a.svg.
        File.CreateSymbolicLink(Path.Combine(Art, "b.svg"), Path.Combine("props", "a.svg"));
        // This link leads from art/props back to art. A walk that followed it each time would go
        // through props/loop/props/loop without end.
        Directory.CreateSymbolicLink(Path.Combine(Art, "props", "loop"), Art);
        var art = new ArtCatalog(Art);
        Assert.True(art.Has("props/a") && art.Has("b"));
    }
}
