namespace Velmo.Engine;

public enum LogKind { Info, ContentError, ScriptError }

public readonly record struct LogEntry(long Frame, LogKind Kind, string Text);

/// <summary>
/// The one log sink. Game texts are kept verbatim; errors carry their kind so tests can fail on them. Only the most
/// recent entries are kept (a long day of play would otherwise fill the memory); every entry still reaches
/// <see cref="Written"/>.
/// </summary>
public sealed class Log
{
    /// <summary>Entries kept: far more than any scene or story writes.</summary>
    public const int Kept = 10_000;

    private readonly RecentList<LogEntry> entries = new(Kept);
    private readonly Func<long> frame;

    internal Log(Func<long> frame) => this.frame = frame;

    /// <summary>Called for every entry as it is written (the desktop echoes to standard output).</summary>
    public event Action<LogEntry>? Written;

    public IReadOnlyList<LogEntry> Entries => entries;
    public IEnumerable<string> Texts => entries.Select(e => e.Text);
    public IEnumerable<LogEntry> Errors => entries.Where(e => e.Kind != LogKind.Info);

    public void Write(string text) => Add(LogKind.Info, text);

    internal void Add(LogKind kind, string text)
    {
        var entry = new LogEntry(frame(), kind, text);
        entries.Add(entry);
        Written?.Invoke(entry);
    }

    public void Clear() => entries.Clear();
}
