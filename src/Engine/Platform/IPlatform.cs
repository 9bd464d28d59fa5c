namespace Velmo.Engine;

/// <summary>What the game asks of the machine it runs on. The desktop window and the headless runner each provide one.</summary>
public interface IPlatform
{
    /// <summary>Opens a web address in the system's browser; false when it was refused.</summary>
    bool OpenUrl(string url);

    /// <summary>Whether the device can reach the internet.</summary>
    bool IsReachable { get; }
}

/// <summary>A platform that opens nothing and records what it was asked, for headless runs and tests.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly RecentList<string> opened = new(100);

    public IReadOnlyList<string> OpenedUrls => opened;

    public bool IsReachable { get; set; } = true;

    public bool OpenUrl(string url)
    {
        opened.Add(url);
        return true;
    }
}
