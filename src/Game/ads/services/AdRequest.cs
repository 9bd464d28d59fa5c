namespace Velmo.Game.Ads.Services;

/// <summary>A request to the main network; only the child-directed tag is ever set.</summary>
public sealed record AdRequest(bool ChildDirected = false)
{
    public static AdRequest Plain { get; } = new();

    public override string ToString() => ChildDirected ? " child-directed" : "";
}

public enum BannerSize { Standard, Smart }

public enum BannerPlace { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight }
