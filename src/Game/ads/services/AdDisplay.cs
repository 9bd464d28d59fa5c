using System.Numerics;
using Velmo.Engine;

namespace Velmo.Game.Ads.Services;

/// <summary>
/// What a user sees of the simulated ads, built from ordinary UI objects on a kept screen canvas above the game:
/// banners as labelled boxes at their place and size, and full-screen overlays that hold the active scene until
/// they close (a close button after a short delay, or a rewarded countdown that grants and then closes).
/// </summary>
public sealed class AdDisplay(Runtime runtime)
{
    public const string CloseButtonName = "ad close button";
    public const string OverlayName = "ad overlay";

    private static readonly Color BannerColor = new(1f, 0.965f, 0.835f, 1f);
    private static readonly Color BannerTextColor = new(0.29f, 0.2f, 0.15f, 1f);
    private static readonly Color OverlayColor = new(0.16f, 0.13f, 0.22f, 0.94f);

    private readonly Dictionary<object, SceneObject> banners = [];
    private SceneObject? canvas;
    private Overlay? overlay;

    private sealed class Overlay
    {
        public required SceneObject Root;
        public required UIText Countdown;
        public required Action Closed;
        public Action? Rewarded;
        public float? RewardLeft;
        public float CloseIn;
    }

    public bool IsOverlayShown => overlay != null;

    public int VisibleBanners => banners.Count;

    private SceneObject Canvas()
    {
        if (canvas is { IsDestroyed: false }) return canvas;
        canvas = runtime.Persistent.CreateObject("simulated ads canvas");
        canvas.AddComponent(new Canvas { Mode = CanvasMode.Screen, SortingOrder = 1000 });
        return canvas;
    }

    internal void ShowBanner(object key, string label, float width, float height, BannerPlace place)
    {
        HideBanner(key);
        float x = place switch { BannerPlace.TopLeft or BannerPlace.BottomLeft => -600 + width / 2, BannerPlace.TopRight or BannerPlace.BottomRight => 600 - width / 2, _ => 0 };
        float y = place is BannerPlace.Top or BannerPlace.TopLeft or BannerPlace.TopRight ? 400 - height / 2 : -400 + height / 2;
        var box = runtime.Persistent.CreateObject("ad banner", Canvas());
        box.Transform.LocalPosition = new Vector3(x, y, 0);
        box.AddComponent(new UIImage { Size = new(width, height), Color = BannerTextColor, RaycastTarget = true });
        var inside = runtime.Persistent.CreateObject("ad banner label", box);
        inside.AddComponent(new UIImage { Size = new(width - 6, height - 6), Color = BannerColor });
        inside.AddComponent(new UIText { Size = new(width - 16, height - 6), Text = $"Simulated ad: {label}", FontSize = 15, Color = BannerTextColor });
        banners[key] = box;
    }

    internal void HideBanner(object key)
    {
        if (!banners.Remove(key, out var box)) return;
        runtime.Persistent.Destroy(box);
    }

    /// <summary>Opens a full-screen overlay; with reward seconds it counts down, grants, then closes by itself.</summary>
    internal void ShowOverlay(string label, float? rewardSeconds, Action closed, Action? rewarded = null)
    {
        if (overlay != null) Close();
        var root = runtime.Persistent.CreateObject(OverlayName, Canvas());
        root.AddComponent(new UIImage { Size = Engine.Canvas.ReferenceSize, Color = OverlayColor, RaycastTarget = true });
        Label(root, "Advertisement", new(0, 150), 60);
        Label(root, $"A pretend {label}. Nothing comes from the internet and nothing is sent.", new(0, 60), 24);
        var countdown = Label(root, "", new(0, -60), 40);
        overlay = new Overlay { Root = root, Countdown = countdown, Closed = closed, Rewarded = rewarded, RewardLeft = rewardSeconds, CloseIn = AdServices.Of(runtime).Policy.CloseDelay };
        runtime.HoldActiveScene = true;
        Tick(0);
    }

    private UIText Label(SceneObject parent, string text, Vector2 at, float size)
    {
        var o = runtime.Persistent.CreateObject("ad text", parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        return o.AddComponent(new UIText { Text = text, Size = new(1100, size * 1.6f), FontSize = size, Color = Color.White });
    }

    internal void Tick(float dt)
    {
        if (overlay is not { } o) return;
        if (o.RewardLeft is { } left)
        {
            left -= dt;
            o.RewardLeft = left;
            o.Countdown.Text = $"The video ends in {Math.Max(1, (int)MathF.Ceiling(left))}";
            if (left <= 0)
            {
                o.Rewarded?.Invoke();
                Close();
            }
            return;
        }
        o.CloseIn -= dt;
        if (o.CloseIn <= 0 && o.Root.FindChild(CloseButtonName) == null) AddCloseButton(o.Root);
    }

    private void AddCloseButton(SceneObject root)
    {
        var button = runtime.Persistent.CreateObject(CloseButtonName, root);
        button.Transform.LocalPosition = new Vector3(520, 320, 0);
        button.AddComponent(new UIImage { Size = new(110, 110), Color = new(0.91f, 0.31f, 0.22f, 1), RaycastTarget = true });
        button.AddComponent(new UIText { Text = "X", Size = new(110, 110), FontSize = 64, Color = Color.White });
        button.AddComponent(new UIButton()).OnClick.AddListener(Close);
    }

    /// <summary>Closes the overlay shown now, as its close button does.</summary>
    public void Close()
    {
        if (overlay is not { } o) return;
        overlay = null;
        runtime.Persistent.Destroy(o.Root);
        runtime.HoldActiveScene = false;
        o.Closed();
    }
}
