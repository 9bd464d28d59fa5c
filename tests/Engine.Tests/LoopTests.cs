/*
 * Checks the order and timing of the frame loop: creation and start hooks, delayed calls and
 * sequences, and what happens when a hook removes or creates things halfway through a frame. Small
 * scripts record what they see, and the tests step a player and compare the records. Several
 * records are static and so outlive a scene, which is why each test that uses one clears it before
 * building its player.
 */
using System.Numerics;
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

public class LoopTests
{
    internal sealed class Recorder : SceneScript
    {
        public static readonly List<string> Seen = [];
        protected override void Awake() => Seen.Add($"awake {Owner.Name}");
        protected override void Start() => Seen.Add($"start {Owner.Name}");
        public void ping() => Seen.Add($"ping {Owner.Name}");
        /// <summary>
        /// The body runs up to its first yield as soon as the sequence is started, so "step 1" is
        /// recorded without a frame passing.
        /// </summary>
        public IEnumerable<Wait> Steps()
        {
            Seen.Add("step 1");
            yield return Wait.For(1);
            Seen.Add("step 2");
        }
        public void begin() => StartSequence(Steps());
        public void later() => CallLater(nameof(ping), 0.5f);
    }

    [Fact]
    public void Creation_hooks_run_before_start_hooks_and_calls_fall_due_on_time()
    {
        Recorder.Seen.Clear();
        var scenes = new CodeScenes(new()
        {
            ["a"] = s =>
            {
                s.CreateObject("cam").AddComponent<Camera>();
                s.CreateObject("one").AddComponent<Recorder>();
                s.CreateObject("two").AddComponent<Recorder>();
            },
        });
        var h = new GamePlayer(new RuntimeOptions { Scenes = scenes }, "a");
        // Awake has run for both objects by the time the player is built, while Start waits for
        // the first step.
        Assert.Equal(["awake one", "awake two"], Recorder.Seen);
        h.Step();
        Assert.Equal(["awake one", "awake two", "start one", "start two"], Recorder.Seen);
        var one = h.Object("one").GetComponent<Recorder>()!;
        one.later();
        one.begin();
        Assert.Equal("step 1", Recorder.Seen[^1]);
        // Thirty steps make half a second, so a step is 1/60 s. The ping set for 0.5 s is still
        // absent after 29 steps and arrives on the 30th; the sequence's 1 s wait ends on the 60th.
        h.Steps(29);
        Assert.Equal("step 1", Recorder.Seen[^1]);
        h.Step();
        Assert.Equal("ping one", Recorder.Seen[^1]);
        h.Steps(29);
        Assert.Equal("ping one", Recorder.Seen[^1]);
        h.Step();
        Assert.Equal("step 2", Recorder.Seen[^1]);
    }

    [Fact]
    public void Find_skips_inactive_objects_and_reparenting_keeps_world_position()
    {
        var scenes = new CodeScenes(new() { ["a"] = s => s.CreateObject("cam").AddComponent<Camera>() });
        var h = new GamePlayer(new RuntimeOptions { Scenes = scenes }, "a");
        var parent = h.Scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(2, 1, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = h.Scene.CreateObject("x");
        child.Transform.LocalPosition = new Vector3(3, 0, 0);
        // The parent is both moved and turned, so keeping the local position instead would put the
        // child somewhere other than (3, 0, 0).
        child.SetParent(parent);
        Assert.Equal(new Vector3(3, 0, 0), child.Transform.Position, new Vec3Comparer());
        Assert.Same(child, h.Runtime.Find("x"));
        // Only the parent is switched off, yet the child is no longer found: an object counts as
        // inactive when its parent is.
        parent.SetActive(false);
        Assert.Null(h.Runtime.Find("x"));
    }

    internal sealed class SelfRemover : SceneScript
    {
        /// <summary>
        /// Static because the scripts that do the counting remove themselves.
        /// </summary>
        public static int Heard;
        protected override void OnPointerDown()
        {
            Heard++;
            Owner.RemoveComponent(this);
        }
    }

    [Fact]
    public void A_pointer_hook_that_removes_its_own_script_does_not_hide_the_next_script_from_the_press()
    {
        SelfRemover.Heard = 0;
        var scenes = new CodeScenes(new()
        {
            ["a"] = s =>
            {
                s.CreateObject("cam").AddComponent<Camera>();
                var box = s.CreateObject("box");
                box.AddComponent<BoxCollider>();
                box.AddComponent<SelfRemover>();
                box.AddComponent<SelfRemover>();
            },
        });
        var h = new GamePlayer(new RuntimeOptions { Scenes = scenes }, "a");
        h.Click("box");
        // The first removal shifts the component list during the press. A loop that walked the
        // live list by index would skip the second script and count 1.
        Assert.Equal(2, SelfRemover.Heard);
    }

    internal sealed class Destroyer : SceneScript
    {
        public SceneObject? Target;
        public bool Armed;

        protected override void Update()
        {
            // Armed lets the test choose the frame, and clearing it at the end makes the hook act
            // only once.
            if (!Armed || Target == null) return;
            Runtime.Scene.Destroy(Target);
            // Made during the frame: it joins the systems at once, and its tween first moves it on the next frame.
            var late = Runtime.Scene.CreateObject("late");
            late.AddComponent<BoxCollider>();
            Tween.MoveTo(late, "X", 10, "Time", 1f);
            Armed = false;
        }
    }

    internal sealed class LateRecorder : SceneScript
    {
        public static readonly List<string> Heard = [];

        protected override void LateUpdate() => Heard.Add(Owner.Name);
    }

    [Fact]
    public void An_object_destroyed_by_a_hook_is_stepped_by_no_system_for_the_rest_of_the_frame_and_one_made_then_joins()
    {
        LateRecorder.Heard.Clear();
        SceneObject victim = null!;
        Destroyer destroyer = null!;
        var h = CodeScenes.Start(s =>
        {
            victim = s.CreateObject("victim");
            victim.AddComponent<BoxCollider>();
            victim.AddComponent<Rigidbody>();
            victim.AddComponent<LateRecorder>();
            // The tween and the Rigidbody give other systems a reason to move the victim, so an
            // unchanged position later shows that they left it alone.
            Tween.MoveTo(victim, "X", 10, "Time", 1f);
            destroyer = s.CreateObject("destroyer").AddComponent<Destroyer>();
            destroyer.Target = victim;
        });
        h.Steps(2);
        // The position before the destroying frame, kept to compare with the one after it.
        var at = victim.Transform.Position;
        Assert.Equal(["victim", "victim"], LateRecorder.Heard);

        destroyer.Armed = true;
        h.Step();
        Assert.Equal(at, victim.Transform.Position);
        Assert.Equal(["victim", "victim"], LateRecorder.Heard);
        var late = h.Object("late");
        Assert.Equal(Vector3.Zero, late.Transform.Position);
        // One collider and one tween remain, those of "late"; the victim's have left both systems
        // within the same frame.
        Assert.Equal((1, 1), (h.Scene.Physics.ColliderCount, h.Scene.Tweens.Total));

        h.Step();
        Assert.NotEqual(Vector3.Zero, late.Transform.Position);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Values that are nearly equal must not get different hashes, so they all share one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
