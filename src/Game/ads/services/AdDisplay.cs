using System.Numerics;
using Velmo.Engine;

namespace Velmo.Game.Ads.Services;

/// <summary>
/// What a user sees of the simulated ads, built from ordinary UI objects on a kept screen canvas above the game:
/// banners as labelled boxes at their place and size, and full-screen pretend-advert posters that hold the active
/// scene until they close. A poster closes by itself when its countdown ring has run out (a rewarded one grants its
/// reward first), or sooner with its big close button.
/// </summary>
public sealed class AdDisplay
{
    public const string CloseButtonName = "ad close button";
    public const string OverlayName = "ad overlay";
    public const string RingDotName = "ad countdown dot";

    /// <summary>The size of a pretend advert's picture on the screen canvas; its art is drawn at this size.</summary>
    public static readonly Vector2 PosterSize = new(760, 560);

    private static readonly (string Art, Vector2 Size) CloseArt = ("shared/ad/close", new(120, 120));
    private static readonly (string Art, Vector2 Size) RingDotArt = ("shared/ad/ring_dot", new(30, 30));

    /// <summary>The art of the poster's controls, with their sizes on the screen canvas.</summary>
    public static IEnumerable<(string Art, Vector2 Size)> ControlArt => [CloseArt, RingDotArt];

    private const int RingDots = 12;
    private const float RingRadius = 84;
    private static readonly Vector3 ClosePlace = new(330, 230, 0);

    private static readonly Color BannerColor = new(1f, 0.965f, 0.835f, 1f);
    private static readonly Color BannerTextColor = new(0.29f, 0.2f, 0.15f, 1f);
    private static readonly Color OverlayColor = new(0.16f, 0.13f, 0.22f, 0.85f);

    private readonly Runtime runtime;
    private readonly Dictionary<object, SceneObject> banners = [];
    private SceneObject? canvas;
    private Overlay? overlay;
    private IReadOnlyList<Sprite> posters = [];
    private int postersShown;

    private sealed class Overlay
    {
        public required SceneObject Root;
        public required SceneObject[] Ring;
        public required Action Closed;
        public Action? Rewarded;
        public required float Length;
        public float Left;
    }

    /// <summary>The controls' art is named on the kept scene at the size it is drawn, so it is made before the first poster shows.</summary>
    public AdDisplay(Runtime runtime)
    {
        this.runtime = runtime;
        foreach (var art in ControlArt) runtime.Persistent.NameArt(SpriteOf(art), art.Size);
    }

    /// <summary>
    /// The pretend adverts' pictures, shown one after another, each time the next. The next one is named on the kept
    /// scene at the size it is drawn, so it is made before it shows; the others are not, so the window holds one poster, not all of them.
    /// </summary>
    public IReadOnlyList<Sprite> Posters
    {
        get => posters;
        set
        {
            foreach (var poster in posters) runtime.Persistent.ForgetArt(poster);
            posters = value;
            NameNextPoster();
        }
    }

    private Sprite? NextPoster => posters.Count > 0 ? posters[postersShown % posters.Count] : null;

    private void NameNextPoster()
    {
        if (NextPoster is { } next) runtime.Persistent.NameArt(next, PosterSize);
    }

    private static Sprite SpriteOf((string Art, Vector2 Size) art) => new(art.Art, art.Size / 100);

    public bool IsOverlayShown => overlay != null;

    public int VisibleBanners => banners.Count;

    /// <summary>Seconds until the poster shown now closes by itself; 0 with none.</summary>
    public float OverlaySecondsLeft => overlay?.Left ?? 0;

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

    /// <summary>
    /// Opens a full-screen poster; it closes by itself after the policy's show length, or after the reward seconds
    /// for a rewarded one, which grants its reward as it runs out.
    /// </summary>
    internal void ShowOverlay(string label, float? rewardSeconds, Action closed, Action? rewarded = null)
    {
        if (posters.Count == 0) throw new InvalidOperationException("no pretend advert posters: the ad object's TavrelAds gives none");
        if (overlay != null) Close();
        var root = runtime.Persistent.CreateObject(OverlayName, Canvas());
        root.AddComponent(new UIImage { Size = Engine.Canvas.ReferenceSize, Color = OverlayColor, RaycastTarget = true });
        var poster = runtime.Persistent.CreateObject("ad poster", root);
        var shown = NextPoster!;
        poster.AddComponent(new UIImage { Sprite = shown, Size = PosterSize });
        postersShown++;
        runtime.Persistent.ForgetArt(shown);
        NameNextPoster();
        var note = runtime.Persistent.CreateObject("ad note", root);
        note.Transform.LocalPosition = new Vector3(0, -330, 0);
        note.AddComponent(new UIText { Text = $"Pretend advert ({label})", Size = new(900, 40), FontSize = 22, Color = Color.White });
        var close = Picture(root, CloseButtonName, CloseArt, ClosePlace);
        close.GetComponent<UIImage>()!.RaycastTarget = true;
        var voice = close.AddComponent(new AudioSource { PlayOnAwake = false });
        close.AddComponent(new UIButton()).OnClick.AddListener(() =>
        {
            if (runtime.Clips.Find("click") is { } click) voice.PlayOneShot(click);
            Close();
        });
        var ring = new SceneObject[RingDots];
        for (int i = 0; i < RingDots; i++)
        {
            // Clockwise from the top, as a clock hand runs.
            float angle = MathF.PI / 2 - i * 2 * MathF.PI / RingDots;
            ring[i] = Picture(root, RingDotName, RingDotArt, ClosePlace + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * RingRadius);
        }
        float length = rewardSeconds ?? AdServices.Of(runtime).Policy.ShowLength;
        overlay = new Overlay { Root = root, Ring = ring, Closed = closed, Rewarded = rewarded, Length = length, Left = length };
        runtime.HoldActiveScene = true;
        Tick(0);
    }

    private SceneObject Picture(SceneObject parent, string name, (string Art, Vector2 Size) art, Vector3 at)
    {
        var o = runtime.Persistent.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent(new UIImage { Sprite = SpriteOf(art), Size = art.Size });
        return o;
    }

    internal void Tick(float dt)
    {
        if (overlay is not { } o) return;
        o.Left -= dt;
        // The ring empties dot by dot, the first dot going first.
        int shown = (int)MathF.Ceiling(Math.Max(0, o.Left) / o.Length * o.Ring.Length);
        for (int i = 0; i < o.Ring.Length; i++) o.Ring[i].SetActive(i >= o.Ring.Length - shown);
        if (o.Left > 0) return;
        o.Rewarded?.Invoke();
        Close();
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
