/*
 * Puts a pipe or a huge file into a temporary content folder, runs the art, sound and scene
 * loaders over it, and checks that the refusal names the file and the reason. The constructor lays
 * out a small valid project for each test and Dispose deletes it. A separate test hands a device
 * straight to ContentFiles.Read.
 */
using System.Diagnostics;
using Velmo.Engine.Loading;

namespace Velmo.Engine.Tests;

/// <summary>Only regular files of bounded size are read from a content folder: a pipe, a device or a huge file is refused unread.</summary>
public sealed class ContentReadingTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velmo-reading-").FullName;

    public ContentReadingTests()
    {
        foreach (var folder in new[] { "art", "sounds", "scenes/templates" }) Directory.CreateDirectory(Path.Combine(root, folder));
        File.WriteAllText(Path.Combine(root, "scenes", "a.yaml"), "scene: a");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    public static TheoryData<string, string, string> Special => new()
    {
        { "fifo", "scenes/a.yaml", "scenes/a.yaml:1: is a pipe (FIFO), not a regular file: the game reads only regular files" },
        { "fifo", "scenes/templates/t.yaml", "scenes/templates/t.yaml:1: is a pipe (FIFO), not a regular file" },
        { "fifo", "sounds/s.yaml", "sounds/s.yaml:1: is a pipe (FIFO), not a regular file" },
        { "sparse", "art/a.svg", "art/a.svg:1: is 2147483648 bytes; an art file may be at most 4194304 bytes" },
        { "sparse", "scenes/project.yaml", "scenes/project.yaml:1: is 2147483648 bytes; the project file may be at most 4194304 bytes" },
        { "sparse", "sounds/s.yaml", "sounds/s.yaml:1: is 2147483648 bytes; a sound file may be at most 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(Special))]
    public void A_pipe_or_an_oversized_file_is_refused_naming_it_before_it_is_read(string kind, string file, string expected)
    {
        var path = Path.Combine(root, file);
        // The constructor has already written scenes/a.yaml, and mkfifo fails on an existing path.
        // Deleting a file that is not there does nothing.
        File.Delete(path);
        if (kind == "fifo") Process.Start("mkfifo", path).WaitForExit();
        else
        {
            using var sparse = File.Create(path);
            // 2L << 30 is 2147483648, the size the messages quote; with a plain int the shift
            // would overflow to a negative length. No data is written.
            sparse.SetLength(2L << 30);
        }
        var e = Assert.Throws<ContentFileError>(() =>
        {
            var art = new ArtCatalog(Path.Combine(root, "art"), root);
            SoundBook.LoadFolder(Path.Combine(root, "sounds"));
            // ValidateAll returns its errors instead of throwing them, so the first is thrown here
            // to meet the same assertion as the loaders above.
            if (new SceneLibrary(root, art, new ClipLibrary(), ScriptTypes.None).ValidateAll() is [var first, ..]) throw first;
        });
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void A_device_is_refused_unread()
    {
        // /dev/zero never reaches an end, so reading it whole would not finish. The message uses
        // the second argument, not the real path.
        var e = Assert.Throws<ContentFileError>(() => ContentFiles.Read("/dev/zero", "fonts/f.ttf", FileKind.Font));
        Assert.Equal("fonts/f.ttf:1: is a device, not a regular file: the game reads only regular files", e.Message);
    }
}
