/*
 * Checks that drawing and pointer picking agree on one order. The press tests build a world with a
 * camera, turn world or canvas points into screen points and ask the view for the topmost hit. The
 * sorting tests call Collect and compare the view's Items, which run from the first drawn to the
 * last, with an expected order. Items reflects the scene as it was last collected, so Collect has
 * to follow a change before the list is read.
 */
using System.Numerics;
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

/// <summary>The frame's one order: what is drawn on top is what a press at that point reaches.</summary>
public class FrameViewTests
{
    private static readonly Sprite Square = new("x", Vector2.One);

    /// <summary>
    /// Makes the camera first and then the caller's objects. The sorting tests start from
    /// CodeScenes directly, as they never convert a point to the screen.
    /// </summary>
    private static GamePlayer World(Action<Scene> build) => CodeScenes.Start(s =>
    {
        s.CreateObject("Main Camera").AddComponent<Camera>();
        build(s);
    });

    /// <summary>
    /// The collider is 2 × 2 around the object, so everything left at x = 0 overlaps at the origin.
    /// A smaller z is nearer the camera. With sprite false the object has a collider but nothing to
    /// draw, and layer and order go unused.
    /// </summary>
    private static SceneObject Pressable(Scene s, string name, int layer, int order, float x = 0, float z = 0, SceneObject? parent = null, bool sprite = true)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, 0, z);
        if (sprite)
        {
            var r = o.AddComponent<SpriteRenderer>();
            (r.Sprite, r.SortingLayer, r.SortingOrder) = (Square, layer, order);
        }
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 1);
        return o;
    }

    /// <summary>The last world item drawn whose object has a collider under the world point.</summary>
    private static SceneObject? DrawnOnTopAt(GamePlayer h, Vector3 world)
    {
        h.Runtime.View.Collect();
        var under = h.Scene.Physics.CollidersAt(new Vector2(world.X, world.Y)).Select(c => c.Owner).ToHashSet();
        // Items is in drawing order, so the last match is the one on top. With no match the
        // default item has a null Source, hence the null-conditional access.
        return h.Runtime.View.Items.LastOrDefault(i => under.Contains(i.Source.Owner)).Source?.Owner;
    }

    private static PointerHit HitAt(GamePlayer h, Vector3 world) => h.Runtime.View.TopmostAt(h.WorldToScreen(world));

    [Fact]
    public void Of_overlapping_sprites_the_press_reaches_the_one_drawn_on_top_and_an_inactive_one_is_neither()
    {
        SceneObject back = null!, front = null!, nearer = null!, later = null!, bare = null!, mesh = null!;
        var h = World(s =>
        {
            bare = Pressable(s, "no sprite", 9, 9, sprite: false);
            // A mesh over the sprites takes the press, though its object carries no sprite.
            mesh = Pressable(s, "mesh", 3, 0, sprite: false);
            var m = mesh.AddComponent<MeshRenderer>();
            (m.Sprite, m.SortingLayer) = (Square, 3);
            front = Pressable(s, "front layer", 2, -5);
            back = Pressable(s, "back layer", 0, 100);
            nearer = Pressable(s, "nearer", 1, 3, z: -1);
            later = Pressable(s, "later", 1, 3);
        });
        var at = Vector3.Zero;
        // The changes add up: each case starts from the scene the one before it left, so their
        // order matters. Layer decides first, which puts the front sprite at layer 2, order -5
        // above the back one at layer 0, order 100. Moving "later" to x = 5 leaves its collider
        // covering 4 to 6, clear of the origin.
        var cases = new (Action Change, SceneObject Expected)[]
        {
            (() => { }, mesh),
            (() => mesh.SetActive(false), front),
            (() => front.SetActive(false), nearer),
            (() => nearer.GetComponent<SpriteRenderer>()!.Enabled = false, later),
            (() => later.Transform.LocalPosition = new Vector3(5, 0, 0), back),
            // Colliders whose objects show no sprite lie under every drawn one, nearer the camera on top.
            (() => back.SetActive(false), nearer),
            (() => nearer.SetActive(false), bare),
        };
        foreach (var (change, expected) in cases)
        {
            change();
            var hit = HitAt(h, at);
            Assert.Same(expected, hit.Collider?.Owner);
            // Only an object with a live renderer can be compared with the drawing. In the last
            // two cases the expected object has its renderer switched off or has none, and is
            // found by its collider alone.
            if (expected.GetComponent<Renderer>() is { IsLive: true }) Assert.Same(expected, DrawnOnTopAt(h, at));
        }
        Assert.DoesNotContain(h.Runtime.View.Items, i => i.Source.Owner == front || i.Source.Owner == nearer);
    }

    [Fact]
    public void The_ui_lies_over_the_world_a_panel_blocks_and_a_picture_lets_the_press_through()
    {
        // Assigned inside the builder, which has to run before the checks below use them.
        SceneObject sprite = null!, image = null!, button = null!;
        var h = World(s =>
        {
            sprite = Pressable(s, "sprite", 5, 5);
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            image = s.CreateObject("picture", canvas);
            image.AddComponent<UIImage>().Size = new Vector2(400, 400);
            button = s.CreateObject("button", canvas);
            button.AddComponent<UIImage>().RaycastTarget = true;
            button.AddComponent<UIButton>();
        });
        var hit = HitAt(h, Vector3.Zero);
        // The hit says that the UI took the press and names the button, with no collider, although
        // the sprite lies under the same point.
        Assert.Equal(new PointerHit(true, button.GetComponent<UIButton>(), null), hit);

        // A button that is not interactable no longer stops the press, even with its image still a
        // raycast target. The picture is not a target yet, so the press falls through to the
        // sprite.
        button.GetComponent<UIButton>()!.Interactable = false;
        Assert.Same(sprite, HitAt(h, Vector3.Zero).Collider?.Owner);

        // As a raycast target the picture blocks the world without being a button: the UI is hit,
        // but there is neither a button nor a collider, so CanPressAt is false.
        image.GetComponent<UIImage>()!.RaycastTarget = true;
        Assert.Equal(new PointerHit(true, null, null), HitAt(h, Vector3.Zero));
        Assert.False(h.Runtime.Input.CanPressAt(h.WorldToScreen(Vector3.Zero)));

        image.SetActive(false);
        Assert.Same(sprite, HitAt(h, Vector3.Zero).Collider?.Owner);
        Assert.True(h.Runtime.Input.CanPressAt(h.WorldToScreen(Vector3.Zero)));
    }

    [Fact]
    public void A_press_in_the_letterbox_bars_meets_nothing_waiting_off_the_view()
    {
        SceneObject button = null!;
        var h = World(s =>
        {
            // World x = 9 and canvas x = 700 both lie beyond the right edge of the view, one for
            // the world and one for the UI.
            Pressable(s, "off the right edge", 0, 0, x: 9);
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            button = s.CreateObject("button", canvas);
            button.Transform.LocalPosition = new Vector3(700, 0, 0);
            button.AddComponent<UIImage>().RaycastTarget = true;
            button.AddComponent<UIButton>();
        });
        // A wide window: the 1200 × 800 view sits between bars 300 pixels wide.
        h.Runtime.ScreenSize = new Vector2(1800, 800);
        // The view covers window x 300 to 1500 and its centre is at 900, so canvas x 700 comes to
        // about 1600, inside the right bar.
        var inBar = h.CanvasToScreen(new Vector2(700, 0));
        Assert.InRange(inBar.X, 1500, 1800);
        Assert.Equal(default, h.Runtime.View.TopmostAt(inBar));
        Assert.Equal(default, HitAt(h, new Vector3(9, 0, 0)));

        // Canvas x 500 is within the 600 on either side of the centre, so the same button is now
        // reached. The misses above therefore come from its place, not from a button that could
        // not be pressed.
        button.Transform.LocalPosition = new Vector3(500, 0, 0);
        Assert.Same(button.GetComponent<UIButton>(), h.Runtime.View.TopmostAt(h.CanvasToScreen(new Vector2(500, 0))).Button);
    }

    [Fact]
    public void World_items_sort_by_layer_then_order_then_depth_then_creation()
    {
        var h = CodeScenes.Start(_ => { });
        var scene = h.Scene;
        // Returns the renderer so that a caller can switch it off after it is made.
        SpriteRenderer Add(string name, int layer, int order, float z = 0, bool active = true, SceneObject? parent = null)
        {
            var o = scene.CreateObject(name, parent, active);
            o.Transform.LocalPosition = new Vector3(0, 0, z);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = Square;
            r.SortingLayer = layer;
            r.SortingOrder = order;
            return r;
        }
        Add("front", 2, -5);
        var root = scene.CreateObject("root");
        // "child late" is created before "child early" and shares its layer, order and depth, so
        // creation puts it first whatever the names suggest, and being a child makes no
        // difference.
        Add("child late", 1, 3, parent: root);
        Add("far", 1, 3, z: 4);
        Add("child early", 1, 3);
        Add("back", 0, 100);
        Add("hidden", 0, 0, active: false);
        // The object itself is active but its parent is not, which must keep it out as well.
        Add("hidden child", 0, 0, parent: scene.CreateObject("off", active: false));
        Add("disabled", 0, 0).Enabled = false;
        // A renderer without a sprite has nothing to draw and must not appear in the list.
        scene.CreateObject("no sprite").AddComponent<SpriteRenderer>();
        h.Runtime.View.Collect();
        // Layer 0 comes before 1 and 1 before 2, whatever the orders. Within layer 1 all orders
        // are 3, so "far" at z = 4 is drawn first and creation settles the remaining two.
        Assert.Equal(["back", "far", "child late", "child early", "front"], h.Runtime.View.Items.Select(i => i.Source.Owner.Name));
    }

    [Fact]
    public void The_order_holds_for_any_keys_as_they_change_from_frame_to_frame()
    {
        // Keys at their extremes, depths that compare equal (0, -0) or last (NaN), parents made after their children's
        // older siblings (so the walk is not in creation order), and two renderers on one object, alike in every key.
        int[] orders = [int.MinValue, -70_000, -3, -1, 0, 1, 2, 255, 256, 70_000, int.MaxValue];
        float[] depths = [0, -0f, 1.5f, -2, 1e-30f, -1e30f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        // The fixed seed makes the scene and every later change the same on each run.
        var random = new Random(3);
        var h = CodeScenes.Start(s =>
        {
            var made = new List<SceneObject>();
            for (int i = 0; i < 400; i++)
            {
                // About one object in three, after the first, goes under a randomly chosen earlier
                // object.
                var o = s.CreateObject($"o{i}", made.Count > 0 && random.Next(3) == 0 ? made[random.Next(made.Count)] : null);
                made.Add(o);
                switch (random.Next(4))
                {
                    case 0:
                        // One burst of a single particle that lives 1000 seconds keeps the system
                        // showing something through all the rounds below.
                        o.AddComponent<ParticleSystem>().Settings = new ParticleSettings
                        {
                            Rate = 0,
                            Bursts = [new ParticleBurst(0, 1)],
                            Lifetime = 1000,
                            Looping = false,
                            PlayOnAwake = true,
                        };
                        goto default;
                    case 1:
                        o.AddComponent<MeshRenderer>().Sprite = Square;
                        goto default;
                    default:
                        o.AddComponent<SpriteRenderer>().Sprite = Square;
                        break;
                }
            }
        });
        // PlayOnAwake takes effect on the first frame, so without this step the systems would hold
        // no particles.
        h.Step();
        var all = h.Scene.AllObjects.SelectMany(o => o.Components).Where(c => c is Renderer or ParticleSystem).ToList();
        Assert.Contains(all, c => c is ParticleSystem { ParticleCount: > 0 });

        (int Layer, int Order, float Z, long Id, int Kind) KeyOf(Component c) => c switch
        {
            Renderer r => (r.SortingLayer, r.SortingOrder, c.Owner.Transform.Position.Z, c.Owner.Id, 0),
            ParticleSystem p => (p.Settings.SortingLayer, p.Settings.SortingOrder, c.Owner.Transform.Position.Z, c.Owner.Id, 1),
            _ => throw new InvalidOperationException(),
        };
        // Visits an object's own components before its children. LINQ sorting is stable, so
        // components alike in every key, such as a mesh and a sprite renderer on one object, keep
        // this walk's order.
        IEnumerable<Component> Walk(SceneObject o) =>
            o.Components.Where(all.Contains).Concat(o.Children.SelectMany(Walk));
        // How many components change before each collect: none, all, one, a few or a third. Rounds
        // with no change follow both the initial state and full changes, so an unchanged order is
        // tested too.
        foreach (var changed in new[] { 0, all.Count, 0, 1, 5, all.Count, all.Count / 3, 0, all.Count })
        {
            foreach (var c in all.OrderBy(_ => random.Next()).Take(changed))
            {
                int layer = random.Next(4), order = orders[random.Next(orders.Length)];
                switch (c)
                {
                    case Renderer r: (r.SortingLayer, r.SortingOrder) = (layer, order); break;
                    case ParticleSystem p: p.Settings = p.Settings with { SortingLayer = layer, SortingOrder = order }; break;
                }
                // Depth moves in about a quarter of the changes. The position is local, so
                // children's world depths change along with it.
                if (random.Next(4) == 0) c.Owner.Transform.LocalPosition = new Vector3(0, 0, depths[random.Next(depths.Length)]);
            }
            // The reference order, worked out afresh each round. Depth sorts descending so that
            // farther items come first; .NET compares NaN as less than any number, so it ends up
            // last, and 0 equals -0.
            var expected = h.Scene.Roots.SelectMany(Walk).OrderBy(c => KeyOf(c).Layer).ThenBy(c => KeyOf(c).Order)
                .ThenByDescending(c => KeyOf(c).Z).ThenBy(c => KeyOf(c).Id).ThenBy(c => KeyOf(c).Kind).ToList();
            h.Runtime.View.Collect();
            Assert.Equal(expected, h.Runtime.View.Items.Select(i => i.Source));
        }
    }
}
