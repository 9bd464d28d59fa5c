/*
 * Drives the 2D trigger physics through whole frames and checks which contact hooks scripts hear,
 * and in what order. Tests start an empty scene and most fill it through Box, whose HookLog
 * scripts write lines such as "a entered b" into one shared log. Moves and switches made between
 * steps are turned into hooks by the next Step, so tests change objects, step, then compare the
 * exact lines. Line order matters: within a pair, the object whose collider was created first
 * hears first. Other tests ask the physics world directly, through AreTouching or CollidersAt, or
 * let a rigid body fall.
 */
using System.Numerics;
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the log starts empty and
    /// cases can't see each other's lines.
    /// </summary>
    private readonly List<string> log = [];

    /// <param name="hears">Whether the object gets a script that hears contacts.</param>
    private BoxCollider Box(Scene s, string name, float x, float y, float rotation = 0, float size = 1, bool trigger = true, SceneObject? parent = null, bool hears = true)
    {
        var obj = s.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, rotation);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, size, 1);
        box.IsTrigger = trigger;
        // The script gets the shared list before any step runs, so its first contact already lands
        // in the log.
        if (hears) obj.AddComponent<HookLog>().Lines = log;
        return box;
    }

    private static GamePlayer Empty() => CodeScenes.Start(_ => { });

    /// <summary>
    /// A box of size 1 turned by 45 degrees reaches 0.707 along the axes, and its edge is where |x|
    /// + |y| = 0.707. In the first row the other box's near corner is (0.45, 0.45), whose sum 0.9
    /// lies outside that edge although the bounds overlap. In the third row the corner at 0.707
    /// passes the other box's side at 0.6.
    /// </summary>
    [Theory]
    // The gap between two corners: the boxes' bounds overlap, the boxes do not.
    [InlineData(45, 0.95f, 0.95f, 0, false)]
    [InlineData(45, 1.0f, 1.0f, 45, false)]
    // A rotated corner reaching into the other box.
    [InlineData(45, 1.1f, 0, 0, true)]
    [InlineData(45, 1.3f, 0, 45, true)]
    [InlineData(0, 0.95f, 0.95f, 0, true)]
    [InlineData(0, 1.05f, 0, 0, false)]
    public void Rotated_boxes_touch_only_where_they_really_overlap(float rotA, float bx, float by, float rotB, bool touch)
    {
        var h = Empty();
        Box(h.Scene, "a", 0, 0, rotA);
        Box(h.Scene, "b", bx, by, rotB, trigger: false);
        h.Step();
        Assert.Equal(touch ? ["a entered b", "b entered a"] : [], log);
    }

    /// <summary>
    /// The parent's scale of 3 stretches the child's half width to 1.5, while its half height stays
    /// 0.5. The probe's near side is at 1.2 - 0.25 = 0.95, so it touches along the long axis only.
    /// Turning the root by 90 degrees swaps which axis that is.
    /// </summary>
    [Theory]
    [InlineData(0, 1.2f, 0, true)]
    [InlineData(0, 0, 1.2f, false)]
    [InlineData(90, 1.2f, 0, false)]
    [InlineData(90, 0, 1.2f, true)]
    public void A_box_follows_the_scale_and_rotation_of_its_parents(float parentRotation, float bx, float by, bool touch)
    {
        var h = Empty();
        var parent = h.Scene.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(3, 1, 1);
        var root = h.Scene.CreateObject("root");
        root.Transform.LocalEulerAngles = new Vector3(0, 0, parentRotation);
        // Keeping the local values lets the root's rotation turn the already scaled parent.
        // Keeping the world placement would cancel the rotation and the 90 degree rows would fail.
        parent.SetParent(root, keepWorld: false);
        Box(h.Scene, "child", 0, 0, parent: parent);
        Box(h.Scene, "probe", bx, by, size: 0.5f);
        h.Step();
        Assert.Equal(touch ? ["child entered probe", "probe entered child"] : [], log);
    }

    [Fact]
    public void Entered_and_left_reach_both_objects_once_and_only_pairs_with_a_trigger_count()
    {
        var h = Empty();
        var mover = Box(h.Scene, "mover", -3, 0);
        Box(h.Scene, "solid", 0, 0, trigger: false);
        Box(h.Scene, "solid2", 0.5f, 0, trigger: false);
        // A second collider on the same object, created after both solids. That creation order
        // decides who hears "left" first below.
        var second = mover.Owner.AddComponent<BoxCollider>();
        second.IsTrigger = true;
        // The two solids overlap here, but neither is a trigger, so the log must stay empty.
        h.Step();
        Assert.Equal([], log);

        mover.Owner.Transform.Position = new Vector3(0.2f, 0, 0);
        // The extra steps would show an "entered" repeated while the contact lasts.
        h.Steps(3);
        // Pairs go in the creation order of their colliders; the mover's second collider touches the same objects
        // and so adds no hook of its own.
        Assert.Equal(["mover entered solid", "solid entered mover", "mover entered solid2", "solid2 entered mover"], log);

        log.Clear();
        mover.Owner.Transform.Position = new Vector3(5, 0, 0);
        // The last pair to end is solid with the mover's second collider. The solid's collider is
        // the older of the two, so the solid hears first, the reverse of the "entered" order.
        h.Step();
        // "left" comes with the last contact of each pair of objects to end: the second collider's.
        Assert.Equal(["solid left mover", "mover left solid", "solid2 left mover", "mover left solid2"], log);
    }

    [Fact]
    public void An_object_touching_through_two_colliders_hears_one_entered_and_one_left_even_when_it_drops_one()
    {
        var h = Empty();
        var tool = Box(h.Scene, "tool", -3, 0);
        tool.Owner.AddComponent<BoxCollider>().IsTrigger = true;
        Box(h.Scene, "corner", 0, 0, trigger: false);
        // The enter hook drops one of the two colliders, as a cut does; the other still touches.
        tool.Owner.GetComponent<HookLog>()!.OnEntered = (me, _) => me.Owner.RemoveComponent(me.Owner.GetComponent<BoxCollider>()!);
        h.Step();

        tool.Owner.Transform.Position = new Vector3(0.2f, 0, 0);
        h.Steps(3);
        Assert.Equal(["tool entered corner", "corner entered tool"], log);
        // One collider left proves the hook ran exactly once: a second "entered" would have
        // removed the other one too.
        Assert.Single(tool.Owner.GetComponents<BoxCollider>());

        tool.Owner.Transform.Position = new Vector3(5, 0, 0);
        h.Step();
        // The log was not cleared, so this is the whole history. Both of the tool's colliders are
        // older than the corner's, so the tool hears first whichever one remained.
        Assert.Equal(["tool entered corner", "corner entered tool", "tool left corner", "corner left tool"], log);
    }

    /// <summary>
    /// Each way of ending a contact with the lines it must give. An object whose collider stops
    /// taking part hears no "left" itself; only the other side does. Losing just the trigger flag
    /// leaves both colliders in play, so both hear it.
    /// </summary>
    public static TheoryData<string, string[]> Endings => new()
    {
        { "disable", ["other left gone"] },
        { "deactivate", ["other left gone"] },
        { "deactivate parent", ["other left gone"] },
        { "destroy", ["other left gone"] },
        { "remove collider", ["other left gone"] },
        { "no longer a trigger", ["gone left other", "other left gone"] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_collider_that_stops_taking_part_ends_its_contacts(string how, string[] expected)
    {
        var h = Empty();
        var holder = h.Scene.CreateObject("holder");
        var gone = Box(h.Scene, "gone", 0, 0, parent: holder);
        Box(h.Scene, "other", 0.5f, 0, trigger: false);
        h.Step();
        log.Clear();

        // The default arm is "no longer a trigger": the other box is solid, so the pair then has
        // no trigger left.
        Action end = how switch
        {
            "disable" => () => gone.Enabled = false,
            "deactivate" => () => gone.Owner.SetActive(false),
            "deactivate parent" => () => holder.SetActive(false),
            "destroy" => () => h.Scene.Destroy(gone.Owner),
            "remove collider" => () => gone.Owner.RemoveComponent(gone),
            _ => () => gone.IsTrigger = false,
        };
        end();
        // The second step would show a "left" delivered twice.
        h.Steps(2);
        Assert.Equal(expected, log);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void Switching_a_collider_off_and_on_within_a_frame_changes_nothing()
    {
        var h = Empty();
        var a = Box(h.Scene, "a", 0, 0);
        Box(h.Scene, "b", 0.5f, 0);
        h.Step();
        log.Clear();
        // No step runs between the two switches, so the contact must survive without a "left" and
        // a new "entered".
        a.Enabled = false;
        a.Enabled = true;
        h.Steps(2);
        Assert.Equal([], log);
    }

    [Fact]
    public void Hooks_that_destroy_or_move_objects_mid_delivery_leave_every_script_with_matched_hooks()
    {
        var h = Empty();
        var killer = Box(h.Scene, "killer", 0, 0);
        Box(h.Scene, "victim", 0.5f, 0, trigger: false);
        var runner = Box(h.Scene, "runner", -0.5f, 0, trigger: false);
        killer.Owner.GetComponent<HookLog>()!.OnEntered = (me, other) => { if (other == "victim") me.Kill("victim"); };
        runner.Owner.GetComponent<HookLog>()!.OnEntered = (me, _) => me.transform.Position = new Vector3(10, 0, 0);

        h.Step();
        // The victim is destroyed by the killer's hook before its own turn, so it never hears
        // "entered" and must not hear "left". The killer did hear it, and gets its "left" in the
        // same step.
        Assert.Equal(["killer entered victim", "killer entered runner", "runner entered killer", "killer left victim"], log);
        h.Step();
        // The runner moved away during delivery, so that contact ends only when the next step
        // compares positions again.
        Assert.Equal(["killer entered victim", "killer entered runner", "runner entered killer", "killer left victim",
            "killer left runner", "runner left killer"], log);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void Contacts_found_through_the_broadphase_match_testing_every_pair()
    {
        var h = Empty();
        // A fixed seed repeats the same layout and moves on each run, so a failure can be
        // reproduced.
        var rng = new Random(7);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 300; i++)
        {
            // Mostly small boxes; a few cover many grid cells, one covers more cells than there are boxes. Half the
            // objects hear contacts; a pair where neither does is no contact.
            float size = i == 0 ? 40 : i % 25 == 0 ? 12 : 0.3f + 2 * (float)rng.NextDouble();
            boxes.Add(Box(h.Scene, $"b{i}", rng.Next(-15, 15), rng.Next(-15, 15), rng.Next(0, 90), size, trigger: i % 3 == 0, hears: i % 2 == 0 || i % 25 == 0));
        }
        bool Hears(BoxCollider b) => b.Owner.GetComponent<HookLog>() != null;
        // Each hearing object gets a list of its own, because hooks are counted per object below.
        foreach (var b in boxes.Where(Hears))
            b.Owner.GetComponent<HookLog>()!.Lines = [];
        for (int frame = 0; frame < 40; frame++)
        {
            // A quarter of the boxes move each frame, so moved and resting boxes meet in each
            // step.
            foreach (var b in boxes.Where((_, i) => (i + frame) % 4 == 0))
            {
                var t = b.Owner.Transform;
                t.Position += new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, 0) * 2;
                t.LocalEulerAngles += new Vector3(0, 0, 7);
            }
            h.Step();
            // The expected pairs come from testing all boxes against each other. Comparing ids
            // takes each pair once and skips a box with itself.
            var pairs = new HashSet<(string, string)>();
            foreach (var a in boxes)
                foreach (var b in boxes)
                    if (a.Owner.Id < b.Owner.Id && (a.IsTrigger || b.IsTrigger) && (Hears(a) || Hears(b)) && a.WorldBox().Overlaps(b.WorldBox()))
                        pairs.Add((a.Owner.Name, b.Owner.Name));
            var reported = boxes.SelectMany(a => boxes.Where(b => a.Owner.Id < b.Owner.Id && h.Scene.Physics.AreTouching(a, b))
                .Select(b => (a.Owner.Name, b.Owner.Name))).ToHashSet();
            Assert.Equal(pairs.Order(), reported.Order());
            Assert.All(boxes.Where(Hears), b =>
            {
                var lines = b.Owner.GetComponent<HookLog>()!.Lines;
                int entered = lines.Count(l => l.Contains(" entered ")), left = lines.Count(l => l.Contains(" left "));
                // Hooks must balance with the present: an object with 5 "entered" and 3 "left"
                // lines must be touching 2 others now. Checking in each frame catches a lost or
                // doubled hook where it happens.
                Assert.Equal(entered - left, boxes.Count(o => o != b && h.Scene.Physics.AreTouching(b, o)));
            });
        }
    }

    [Fact]
    public void A_script_that_hears_contacts_added_to_an_object_hears_what_it_already_overlaps()
    {
        var h = Empty();
        var quiet = Box(h.Scene, "quiet", 0, 0, hears: false);
        Box(h.Scene, "other", 0.5f, 0, hears: false);
        h.Step();
        // Both are overlapping triggers, yet with no script to hear them they form no contact.
        Assert.False(h.Scene.Physics.AreTouching(quiet, h.Object("other").GetComponent<BoxCollider>()!));

        quiet.Owner.AddComponent<HookLog>().Lines = log;
        h.Step();
        Assert.Equal(["quiet entered other"], log);
    }

    [Fact]
    public void Triggers_piled_on_one_spot_are_found_over_several_steps_up_to_the_scene_s_contacts()
    {
        var h = Empty();
        // 500 listening triggers on one spot overlap in 124,750 pairs: more than a step looks at, and more than a
        // scene holds. 2,000 triggers piled on another spot hear nothing: they make no contacts at all.
        for (int i = 0; i < 500; i++) Box(h.Scene, $"h{i}", 0, 0);
        // ToList makes the boxes exist before the step; Select alone would create nothing until
        // read.
        var quiet = Enumerable.Range(0, 2000).Select(i => Box(h.Scene, $"q{i}", 10, 0, hears: false)).ToList();
        h.Step();
        // Each contact writes two lines, one per object, so the minimum of 2 means at least one
        // contact was found in the first step.
        Assert.InRange(log.Count, 2, 2 * PhysicsWorld.CandidatesPerStep / 20);
        h.Steps(200);
        // Exactly twice the limit shows that the scene fills up, stops there and repeats no hook.
        Assert.Equal(2 * PhysicsWorld.ContactsPerScene, log.Count);
        Assert.False(h.Scene.Physics.AreTouching(quiet[0], quiet[1]));
    }

    [Fact]
    public void Point_queries_see_rotated_boxes_and_objects_moved_since_the_last_step()
    {
        var h = Empty();
        var diamond = Box(h.Scene, "diamond", 0, 0, 45);
        var low = Box(h.Scene, "low", 3, 0);
        var high = Box(h.Scene, "high", 3, 0);
        h.Step();
        var physics = h.Scene.Physics;

        // The point (0.6, 0) is inside the diamond but outside the same box unrotated; (0.45,
        // 0.45) is the reverse.
        Assert.Equal([diamond], physics.CollidersAt(new Vector2(0.6f, 0)));
        Assert.Empty(physics.CollidersAt(new Vector2(0.45f, 0.45f)));
        Assert.Equal([low, high], physics.CollidersAt(new Vector2(3.2f, 0.2f)));

        // No step follows this move or the switch below, so the queries must read the current
        // state.
        diamond.Owner.Transform.Position = new Vector3(-5, 0, 0);
        Assert.Empty(physics.CollidersAt(new Vector2(0.6f, 0)));
        Assert.Equal([diamond], physics.CollidersAt(new Vector2(-4.4f, 0)));
        high.Enabled = false;
        Assert.Equal([low], physics.CollidersAt(new Vector2(3.2f, 0.2f)));
    }

    [Theory]
    [InlineData(true, 1f, -4.905f)]
    [InlineData(false, 1f, 0f)]
    [InlineData(true, 2f, -9.81f)]
    public void A_rigid_body_falls_under_gravity_only_while_it_is_switched_on(bool gravity, float scale, float expectedY)
    {
        var h = Empty();
        var body = h.Scene.CreateObject("body").AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        body.GravityScale = scale;
        h.Advance(1);
        // Falling for one second covers 9.81 / 2 = 4.905 units, doubled by a scale of 2. The
        // tolerance of 0.2 allows for moving in discrete steps.
        Assert.Equal(expectedY, body.Owner.Transform.Position.Y, 0.2f);

        body.UseGravity = false;
        var velocity = body.Velocity;
        h.Advance(1);
        // Switching gravity off stops the acceleration but keeps the speed already gained.
        Assert.Equal(velocity, body.Velocity);
    }

    [Fact]
    public void A_falling_body_carries_its_collider_into_a_trigger()
    {
        var h = Empty();
        var falling = Box(h.Scene, "falling", 0, 3, trigger: false);
        falling.Owner.AddComponent<Rigidbody>();
        Box(h.Scene, "floor", 0, -1, size: 2);
        // The box's underside starts at 2.5 and the floor's top is at 0, a fall of about 0.71 s.
        // After 0.5 s it has dropped only about 1.2; after 1 s it is still inside the floor, so no
        // "left" follows.
        h.Advance(0.5f);
        Assert.Equal([], log);
        h.Advance(0.5f);
        Assert.Equal(["falling entered floor", "floor entered falling"], log);
    }
}
