namespace Velmo.Engine.Loading;

/// <summary>
/// A content file (scene, template, project, art or sound recipe) that cannot be loaded: the message is
/// <c>path/to/File.yaml:LINE: object "Name": problem</c>, with the file relative to the content root, so a content
/// author goes straight to the line.
/// </summary>
public sealed class ContentFileError(string file, int line, string? subject, string problem)
    : Exception(subject == null ? $"{file}:{line}: {problem}" : $"{file}:{line}: {subject}: {problem}")
{
    public string File { get; } = file;

    public int Line { get; } = line;

    /// <summary>What the problem belongs to, such as <c>object "Bar"</c>; null for a problem of the file itself.</summary>
    public string? Subject { get; } = subject;

    public string Problem { get; } = problem;
}
