/*
 * Checks the Drag script, which lets a tool be picked up, carried and dropped back, with effects
 * switched on by the press and off by the release. The first test reads the table Drag.Tools
 * itself and holds it against the scenes of the library. Most of the others play in a small scene
 * built by Workshop, where positions and box sizes are known numbers. The last runs real scenes,
 * because it measures the tools' own art. A pick-up writes the start position to
 * GameManager.Instance.is_old_position, which all tools share.
 */
using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game;

namespace Velmo.Game.Tests;

public class DragTests
{
    /// <summary>
    /// Without steam the iron's particle object is missing from the scene, which makes its press
    /// log an error; such a test must also pass failOnErrors: false, or the error itself would fail
    /// it.
    /// </summary>
    private static GamePlayer Workshop(bool withSteam = true, bool failOnErrors = true)
    {
        // The closing quotes leave two spaces before "- name", which lines the item up with the
        // other objects where it is inserted; changing that indent breaks the list.
        string steam = withSteam ? """
              - name: Steam
                particles: { rate: 20 }
            """ : "";
        // Two dollar signs make {{steam}} the inserted value and leave single braces as plain
        // YAML. Only "tool" has a depth, 0.5, so that a test can see it survive a drag.
        return ShellFixtures.Start("work", [("work", $$"""
            scene: work
            objects:
              - name: tool
                position: [2, 1, 0.5]
                collider: { size: [1, 1] }
                scripts: [Drag]
              - name: other
                position: [-3, -2]
                collider: { size: [1, 1] }
                scripts: [Drag]
              - name: iron
                position: [-1, 2]
                collider: { size: [1, 1] }
                scripts: [Drag]
              - name: fertilizerbag1
                position: [4, -3]
                collider: { size: [1.2, 1.4] }
                scripts: [Drag]
              - name: ironsound
                audio: { clip: click, loop: true }
              - name: click (1)
                audio: { clip: click, loop: true }
              - name: fertilizer_particle
                particles: { rate: 30 }
            {{steam}}
            """)], failOnErrors: failOnErrors);
    }

    [Fact]
    public void Every_tool_of_the_table_undoes_on_release_what_its_press_switched_on_and_names_objects_its_scenes_have()
    {
        foreach (var (tool, (press, release, _)) in Drag.Tools)
        {
            foreach (var step in press)
            {
                // Sounds and particles must be stopped on the same target they were started on. A
                // tilt must be answered by a tilt to 0, a box by some box step, whatever its size.
                // Any other act in a press counts as not undone, so a new kind of act needs its
                // own arm here.
                var undo = step.Act switch
                {
                    Drag.ToolAct.PlaySound => release.Any(r => r.Act == Drag.ToolAct.StopSound && r.Target == step.Target),
                    Drag.ToolAct.PlayParticles => release.Any(r => r.Act == Drag.ToolAct.StopParticles && r.Target == step.Target),
                    Drag.ToolAct.Tilt => release.Any(r => r.Act == Drag.ToolAct.Tilt && r.Angle == 0),
                    Drag.ToolAct.Box => release.Any(r => r.Act == Drag.ToolAct.Box),
                    _ => false,
                };
                Assert.True(undo, $"{tool}: its release does not undo {step}");
            }
        }

        var library = GameContent.Library();
        var found = new HashSet<string>();
        foreach (var scene in library.SceneNames)
        {
            // Only the scene's objects matter here; its scripts' own checks belong to its own tests.
            var h = GamePlayer.FromLibrary(GameContent.Library(), new PlayOptions { StartScene = scene, Errors = ErrorPolicy.LogAndGoOn });
            foreach (var (tool, (press, release, _)) in Drag.Tools)
            {
                // Having an object of that name is not enough: without a Drag on it in this scene,
                // its table entry is not checked here.
                if (h.Scene.FindIncludingInactive(tool) is not { } obj || obj.GetComponent<Drag>() == null) continue;
                found.Add(tool);
                foreach (var step in press.Concat(release))
                {
                    bool sound = step.Act is Drag.ToolAct.PlaySound or Drag.ToolAct.StopSound;
                    bool particles = step.Act is Drag.ToolAct.PlayParticles or Drag.ToolAct.StopParticles;
                    // Sounds and particles belong to other objects, looked up by name even when
                    // inactive; tilts and boxes act on the tool itself.
                    var target = sound || particles ? h.Scene.FindIncludingInactive(step.Target) : obj;
                    Assert.True(target != null, $"{scene}: {tool} names no object \"{step.Target}\"");
                    if (sound) Assert.NotNull(target.GetComponent<AudioSource>());
                    if (particles) Assert.NotNull(target.GetComponent<ParticleSystem>());
                    if (step.Act == Drag.ToolAct.Box) Assert.NotNull(target.GetComponent<BoxCollider>());
                }
            }
        }
        // Guards against a loop that checked nothing: these four tools must have been met with a
        // Drag in at least one scene.
        Assert.Superset(new HashSet<string> { "iron", "shower", "cezorObject", "chawkObject" }, found);
    }

    [Fact]
    public void A_tool_follows_the_pointer_from_its_press_offset_and_snaps_back_exactly_on_release()
    {
        var h = Workshop();
        var tool = h.Object("tool");
        var events = new List<string>();
        var drag = tool.GetComponent<Drag>()!;
        drag.ActionDownEvent += () => events.Add("down");
        drag.ActionMoveEvent += () => events.Add("move");
        drag.ActionUpEvent += () => events.Add("up");

        // The press lands 0.3 right of and 0.2 below the tool's position (2, 1). That offset is
        // kept, so with the pointer at (-4, -1) the tool is at (-4.3, -0.8).
        h.PointerDown(h.WorldToScreen(new Vector3(2.3f, 0.8f, 0)));
        h.PointerMove(h.WorldToScreen(new Vector3(-4, -1, 0)), frames: 5);

        Assert.Equal(-4.3f, tool.Transform.Position.X, 1e-3f);
        Assert.Equal(-0.8f, tool.Transform.Position.Y, 1e-3f);
        Assert.Equal(0.5f, tool.Transform.Position.Z);
        h.PointerUp();

        // No tolerance here, unlike during the drag: the start position must be put back as
        // stored, not reached by calculation.
        Assert.Equal(new Vector3(2, 1, 0.5f), tool.Transform.Position);
        Assert.Equal(new Vector3(2, 1, 0.5f), GameManager.Instance.is_old_position);
        // One move event for each of the five frames, and none from the press or the release.
        Assert.Equal(["down", "move", "move", "move", "move", "move", "up"], events);
    }

    [Fact]
    public void Two_tools_pressed_in_turn_each_return_to_their_own_start()
    {
        var h = Workshop();
        h.Drag("tool", new Vector3(0, 0, 0));
        h.Drag("other", new Vector3(5, 3, 0));
        Assert.Equal(new Vector3(2, 1, 0.5f), h.Object("tool").Transform.Position);
        Assert.Equal(new Vector3(-3, -2, 0), h.Object("other").Transform.Position);
        // The shared field holds the start of the tool pressed last, so the second press has
        // overwritten the first tool's (2, 1, 0.5).
        Assert.Equal(new Vector3(-3, -2, 0), GameManager.Instance.is_old_position);
    }

    /// <summary>
    /// Brings angles above 180 to the negative side, for example 350 to -10, so that a turn
    /// slightly past upright compares as below zero and not as nearly a full circle.
    /// </summary>
    private static float SignedZ(SceneObject o) => o.Transform.EulerAngles.Z is var z && z > 180 ? z - 360 : z;

    [Fact]
    public void A_quick_press_on_the_fertilizer_bag_turns_it_back_to_upright_over_a_second()
    {
        var h = Workshop();
        var bag = h.Object("fertilizerbag1");
        var particles = h.Object("fertilizer_particle").GetComponent<ParticleSystem>()!;
        var sound = h.Object("click (1)").GetComponent<AudioSource>()!;

        h.PointerDown(h.ScreenPointOf("fertilizerbag1"));
        Assert.True(particles.IsPlaying);
        Assert.True(sound.IsPlaying);
        // Six frames are a tenth of the one-second tilt to 45 degrees, so about 4.5 degrees.
        h.Steps(6);
        float tilt = SignedZ(bag);
        Assert.InRange(tilt, 3f, 6f);
        h.PointerUp();
        Assert.False(particles.IsPlaying);
        Assert.False(sound.IsPlaying);

        float last = SignedZ(bag);
        // The way back takes a full second of 60 frames however small the tilt was. It must shrink
        // on every frame, which rules out a snap or an early finish, and be near half at frame 30.
        for (int frame = 1; frame <= 60; frame++)
        {
            h.Step();
            Assert.True(SignedZ(bag) < last, $"still turning back {frame} frames after the release");
            last = SignedZ(bag);
            if (frame == 30) Assert.InRange(last, tilt * 0.4f, tilt * 0.6f);
        }
        Assert.Equal(0f, SignedZ(bag), 1e-4f);
        // A finished turn must not stay registered on the bag, where it could act on a later
        // press.
        Assert.Equal(0, Tween.Count(bag));
    }

    [Fact]
    public void A_held_fertilizer_bag_tilts_to_45_degrees_in_a_second()
    {
        var h = Workshop();
        var bag = h.Object("fertilizerbag1");
        h.PointerDown(h.ScreenPointOf("fertilizerbag1"));
        h.Advance(0.5f);
        Assert.InRange(SignedZ(bag), 20f, 25f);
        // 1.1 seconds in all, past the end of the tilt, to show that it stops at 45 while the bag
        // is still held.
        h.Advance(0.6f);
        Assert.Equal(45f, SignedZ(bag), 1e-3f);
    }

    [Fact]
    public void The_iron_steams_while_held_and_rests_on_its_release_box_after_the_first_release()
    {
        var h = Workshop();
        var box = h.Object("iron").GetComponent<BoxCollider>()!;
        var steam = h.Object("Steam").GetComponent<ParticleSystem>()!;
        var sound = h.Object("ironsound").GetComponent<AudioSource>()!;

        h.PointerDown(h.ScreenPointOf("iron"));
        Assert.True(steam.IsPlaying);
        Assert.True(sound.IsPlaying);
        Assert.Equal(new Vector3(0.6254255f, -0.6013919f, 0), box.Center);
        Assert.Equal(new Vector3(0.5960853f, 0.8084555f, 0), box.Size);

        h.PointerMove(h.WorldToScreen(new Vector3(3, 0, 0)), frames: 3);
        h.PointerUp();

        Assert.False(steam.IsPlaying);
        Assert.False(sound.IsPlaying);
        // The release does not restore the 1 by 1 box the scene gave the iron: it leaves a box of
        // about 2.3 by 2.2, much larger than the one used while held.
        Assert.Equal(new Vector3(0.8516234f, -0.9337203f, 0), box.Center);
        Assert.Equal(new Vector3(2.292502f, 2.243239f, 0), box.Size);
    }

    [Fact]
    public void A_missing_effect_object_abandons_the_rest_of_the_press_but_not_the_pick_up()
    {
        var h = Workshop(withSteam: false, failOnErrors: false);
        var box = h.Object("iron").GetComponent<BoxCollider>()!;
        h.PointerDown(h.ScreenPointOf("iron"));

        // The steam step comes first in the iron's press, so its failure skips the sound and the
        // box change after it. The start position is still stored, so the pick-up itself went
        // through.
        Assert.Contains(h.Runtime.Log.Errors, e => e.Text.Contains("\"Steam\""));
        Assert.False(h.Object("ironsound").GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(new Vector3(1, 1, 1), box.Size);
        Assert.Equal(new Vector3(-1, 2, 0), GameManager.Instance.is_old_position);
    }
    /// <summary>
    /// Scene and tool; the tool's name is also its key in Drag.Tools, which gives the WorkingEnd
    /// measured in the test below.
    /// </summary>
    public static TheoryData<string, string> ToolsWithAnEffect => new()
    {
        { "scene_1", "fertilizerbag1" }, { "scene_1", "water_bucket" }, { "scene_1", "germ_killer" }, { "scene_1", "tool_1" },
        { "Scene3", "shower" }, { "Scene3", "iron" }, { "Scene3", "chawkObject" }, { "Scene3", "cezorObject" },
    };

    /// <summary>
    /// Picked up anywhere on it and dragged about (tilting as it goes), a tool that pours, sprays, steams or marks keeps
    /// the point its effect leaves from under the finger: within 24 units of the view's 1200 × 800.
    /// </summary>
    [Theory]
    [MemberData(nameof(ToolsWithAnEffect))]
    public void A_tools_effect_leaves_from_under_the_finger_while_it_is_dragged(string scene, string name)
    {
        var h = GameContent.Start(scene);
        h.Advance(3);
        var tool = h.Scene.FindIncludingInactive(name)!;
        // Brought to the middle of the view and made ready, whatever turn the scene is at.
        tool.SetActive(true);
        tool.Transform.Position = new Vector3(0, 0, tool.Transform.Position.Z);
        foreach (var box in tool.GetComponents<BoxCollider>()) box.Enabled = true;
        if (tool.GetComponent<Drag>() == null) tool.AddComponent<Drag>();
        // Single makes a renamed or doubled working end fail here, before any distance is
        // measured.
        var end = tool.SelfAndDescendants().Single(o => o.Name == Drag.Tools[name].WorkingEnd);

        // The finger lands 25 units off the tool's screen point (20 across, 15 down or up), so the
        // grip is not the exact centre.
        var grip = h.ScreenPointOf(name) + new Vector2(20, -15);
        h.PointerDown(grip);
        float worst = 0;
        // Each entry is a stretch relative to where the last one ended: the finger goes to (-200,
        // 0), (-350, 120), (-200, 220) and (-100, 70) from the grip.
        foreach (var to in new[] { new Vector2(-200, 0), new Vector2(-150, 120), new Vector2(150, 100), new Vector2(100, -150) })
        {
            // A scene may take the Drag away during the movement; measuring then stops and the
            // worst distance so far counts.
            for (int frame = 0; frame < 20 && tool.GetComponent<Drag>() != null; frame++)
            {
                // frame + 1 makes the last of 20 moves land on the full stretch, so adding it to
                // grip afterwards continues without a jump. The first stretch moves 10 units a
                // frame.
                h.PointerMove(grip + to * (frame + 1) / 20);
                worst = Math.Max(worst, Vector2.Distance(h.WorldToScreen(end.Transform.Position), h.Runtime.Input.Position));
            }
            grip += to;
        }
        Assert.True(worst <= 24, $"{name}: its effect left {worst:0} units from the finger");
    }
}
