using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Autoplay;
using Velmo.Game.Autoplay.Farm;

namespace Velmo.Game.Tests;

/// <summary>
/// What a scene shows once it has settled lies inside the view: a picture is either wholly in it or wholly out of it
/// (waiting to come in), never cut at an edge. Backdrops and scenery that runs across the whole view are exempt.
/// What a machine pours or throws lands in what catches it.
/// </summary>
public class FramingTests
{
    private static readonly Vector2 ViewHalf = new(7.5f, 5f);
    private static readonly Vector2 CanvasHalf = new(600, 400);

    // Tiles that together run across the view, as the backdrop does.
    private static readonly HashSet<string> RunsAcross = ["farm/levers/belt_tile"];

    // Pictures whose art has a little air around the drawing may reach this far past an edge.
    private const float WorldSlack = 0.08f;
    private const float CanvasSlack = 6f;

    public static TheoryData<string> Scenes() => [.. ShellFixtures.StoryScenes];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_picture_at_rest_lies_wholly_inside_the_view_or_wholly_outside_it(string scene)
    {
        var h = GameContent.Start(scene);
        var cut = new SortedSet<string>();
        foreach (var moment in new[] { 2f, 6f })
        {
            h.Advance(moment - (float)h.Runtime.Clock.Elapsed);
            var before = CutPictures(h).ToList();
            h.Advance(0.25f);
            cut.UnionWith(before.Intersect(CutPictures(h)));
        }
        Assert.True(cut.Count == 0, $"{scene}: cut at the view's edge:\n  {string.Join("\n  ", cut)}");
    }

    public static TheoryData<string> BeltScenes() => ["scene_3", "scene_4", "scene_5", "scene_6", "scene_8"];

    [Theory]
    [MemberData(nameof(BeltScenes))]
    public void Where_the_belt_stops_nothing_on_it_is_cut_at_the_edge(string scene)
    {
        var h = GameContent.Start(scene);
        var hands = new ChildHands(h);
        hands.Arrive(scene);
        var line = h.Object("line").Transform;
        var cut = new SortedSet<string>();
        // Where the belt stands once the scene has come in, then where it stops after each press of the up lever.
        for (int stop = 0; stop <= 2; stop++)
        {
            if (stop > 0) MachineChildren.For(scene, hands).FinishScene(stopAfter: p => p == "lever_up");
            float from = line.Position.X, x = from;
            if (stop > 0) hands.WaitFor(() => line.Position.X != from, "the belt starts");
            hands.WaitFor(() => { bool still = line.Position.X == x; x = line.Position.X; return still; }, "the belt stops");
            var before = CutPictures(h).ToList();
            h.Advance(0.25f);
            cut.UnionWith(before.Intersect(CutPictures(h)));
        }
        Assert.True(cut.Count == 0, $"{scene}: cut at the view's edge where the belt stops:\n  {string.Join("\n  ", cut)}");
    }

    /// <summary>The machine steps that pour, each with what it pours and what catches it.</summary>
    public static TheoryData<string, string, string[], string> Pours() => new()
    {
        { "scene_6", "arm_on", ["seed_particle", "seed_particle_2"], "corn-stand" },
        { "scene_7", "valve_1", ["seed_particle"], "kettle" },
        { "scene_7", "pepper_on", ["pepper_particle"], "kettle" },
        { "scene_7", "salt_on", ["salt_particle"], "kettle" },
        { "scene_7", "oil_on", ["oil_particle"], "kettle" },
        { "scene_7", "fire_btn", ["popcorn_particle"], "popcorn machine" },
        { "scene_7", "valve_2", ["popcorn_particle_2"], "cup" },
    };

    [Theory]
    [MemberData(nameof(Pours))]
    public void What_a_machine_pours_ends_inside_what_catches_it(string scene, string press, string[] emitters, string catcher)
    {
        var h = GameContent.Start(scene);
        var hands = new ChildHands(h);
        hands.Arrive(scene);
        MachineChildren.For(scene, hands).FinishScene(stopAfter: p => p == press);
        var systems = emitters.Select(e => h.Object(e).GetComponent<ParticleSystem>()!).ToArray();
        var catcherSprite = h.Object(catcher).GetComponent<SpriteRenderer>()!;
        int ended = 0;
        var strays = new List<string>();
        for (int frame = 0; frame < 720; frame++)
        {
            var (min, max) = Box(catcherSprite.Owner.Transform.WorldMatrix, catcherSprite.Sprite!.Size, catcherSprite.Pivot);
            foreach (var system in systems)
                foreach (var p in system.Particles)
                {
                    if (p.Age + GamePlayer.FrameTime < p.Lifetime) continue;
                    ended++;
                    if (p.Position.X < min.X || p.Position.X > max.X || p.Position.Y < min.Y || p.Position.Y > max.Y)
                        strays.Add($"({p.Position.X:0.00}, {p.Position.Y:0.00})");
                }
            h.Step();
        }
        Assert.True(ended > 20, $"{scene}: only {ended} particles of {string.Join(", ", emitters)} ended after \"{press}\"");
        Assert.True(strays.Count == 0, $"{scene}: {strays.Count} of {ended} particles ended outside \"{catcher}\" " +
            $"(x {Box(catcherSprite.Owner.Transform.WorldMatrix, catcherSprite.Sprite!.Size, catcherSprite.Pivot)}): {string.Join(" ", strays.Take(8))}");
    }

    /// <summary>
    /// The pictures of the frame that cross an edge of the view, each with its box, so a picture on the move (seen
    /// at another box a moment later) is told from one at rest.
    /// </summary>
    internal static IEnumerable<string> CutPictures(GamePlayer h)
    {
        var view = h.Runtime.View;
        view.Collect();
        foreach (var item in view.Items)
        {
            if (item.Source is not Renderer { Sprite: { } sprite } r || r.Color.A < 0.05f) continue;
            if (r.SortingLayerName == "Background" || RunsAcross.Contains(sprite.Name)) continue;
            var (min, max) = Box(r.Owner.Transform.WorldMatrix, sprite.Size, r.Pivot);
            if (Crosses(min, max, ViewHalf, WorldSlack))
                yield return $"\"{r.Owner.Name}\" ({sprite.Name}) x {min.X:0.00}..{max.X:0.00}, y {min.Y:0.00}..{max.Y:0.00}";
        }
        foreach (var canvas in view.Canvases)
        {
            if (canvas.Mode != CanvasMode.Screen) continue;
            var elements = new List<UIElement>();
            UISystem.ElementsInOrder(canvas, elements);
            foreach (var e in elements)
            {
                if (e is not UIImage { Sprite: { } sprite } image || image.Color.A < 0.05f) continue;
                var toCanvas = image.Owner.Transform.WorldMatrix * Inverse(canvas.Owner.Transform.WorldMatrix);
                var (min, max) = Box(toCanvas, image.Size, image.Pivot);
                if (Crosses(min, max, CanvasHalf, CanvasSlack))
                    yield return $"image \"{image.Owner.Name}\" ({sprite.Name}) x {min.X:0}..{max.X:0}, y {min.Y:0}..{max.Y:0}";
            }
        }
    }

    /// <summary>
    /// Whether a box is cut by the view's edge: it overlaps the view, reaches past an edge, and does not run across
    /// the whole view in that direction (as a belt, a floor or a veil does).
    /// </summary>
    private static bool Crosses(Vector2 min, Vector2 max, Vector2 half, float slack)
    {
        bool overlaps = max.X > -half.X && min.X < half.X && max.Y > -half.Y && min.Y < half.Y;
        if (!overlaps) return false;
        bool acrossX = min.X <= -half.X && max.X >= half.X, acrossY = min.Y <= -half.Y && max.Y >= half.Y;
        bool pastX = min.X < -half.X - slack || max.X > half.X + slack;
        bool pastY = min.Y < -half.Y - slack || max.Y > half.Y + slack;
        return (pastX && !acrossX) || (pastY && !acrossY);
    }

    private static (Vector2 Min, Vector2 Max) Box(Matrix4x4 world, Vector2 size, Vector2 pivot)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (u, v) in new[] { (0f, 0f), (1f, 0f), (1f, 1f), (0f, 1f) })
        {
            var local = new Vector3((u - pivot.X) * size.X, (v - pivot.Y) * size.Y, 0);
            var p = Vector3.Transform(local, world);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
}
