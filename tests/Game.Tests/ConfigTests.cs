/*
 * Checks the static Config helpers, which take an object's name and act on that object in the
 * running scene. Scene starts one small stage with a world object that carries the switched
 * components and a canvas button. A test calls a helper, advances game time where a tween is
 * involved, and reads the components, the transform or the number of live tweens. Scene has to run
 * before a Config call, because the helpers receive nothing but names.
 */
using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;
using velmo_namespace;

namespace Velmo.Game.Tests;

public class ConfigTests
{
    /// <summary>
    /// The tool's z of 0.5 is deliberately not 0, so the slide and drag tests also notice a lost
    /// depth.
    /// </summary>
    private static GamePlayer Scene() => ShellFixtures.Start("a", [("a", """
        scene: a
        objects:
          - name: tool
            position: [1, 1, 0.5]
            sprite: { }
            collider: { size: [1, 1] }
            particles: { rate: 10 }
            audio: { clip: click, loop: true }
            scripts: [Drag]
          - name: Canvas
            canvas: { mode: screen }
            children:
              - name: nxtbtn
                position: [700, -300]
                image: { size: [150, 150] }
                button: { interactable: true }
        """)]);

    /// <summary>
    /// Compares by the distance between the two points, so the tolerance covers the three axes
    /// together, not each one alone.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_switches_turn_the_named_objects_components_on_and_off()
    {
        var h = Scene();
        var tool = h.Object("tool");
        Config.Sprite_fun("tool", false);
        Config.BoxCollider_fun("tool", false);
        Config.Button_UI("nxtbtn", false);
        Config.Particle_fun("tool", true);
        Config.AudioSource_fun("tool", true);

        Assert.False(tool.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(tool.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(h.Object("nxtbtn").GetComponent<UIButton>()!.CanBePressed);
        Assert.True(tool.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(tool.GetComponent<AudioSource>()!.IsPlaying);

        Config.Particle_fun("tool", false);
        Config.AudioSource_fun("tool", false);
        // Stopping a sound that is already stopped must do no harm, hence the repeated call.
        Config.AudioSource_fun("tool", false);
        Config.Button_UI("nxtbtn", true);
        Assert.False(tool.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.False(tool.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(h.Object("nxtbtn").GetComponent<UIButton>()!.CanBePressed);
    }

    [Fact]
    public void A_missing_object_or_component_is_a_content_error_naming_it()
    {
        Scene();
        // The two ways to fail: no object has the name, or the object is there but lacks the
        // component, as nxtbtn has no animator. Both errors carry the name that was passed in.
        Assert.Equal("nothing", Assert.Throws<ContentError>(() => Config.Sprite_fun("nothing", true)).ObjectName);
        Assert.Equal("nxtbtn", Assert.Throws<ContentError>(() => Config.Animator_fun("nxtbtn", true)).ObjectName);
    }

    [Fact]
    public void The_pulse_breathes_to_1_1_every_0_8_s_ignores_a_second_start_and_ends_at_scale_1()
    {
        var h = Scene();
        var tool = h.Object("tool");
        Config.scale_fun("tool", true);
        h.Advance(0.4f);
        AssertNear(new Vector3(1.1f, 1.1f, 1), tool.Transform.LocalScale);
        // This second start falls at the top of the pulse. The scale must still be back at 1 after
        // 0.8 s, with one tween and not two.
        Config.scale_fun("tool", true);
        h.Advance(0.4f);
        AssertNear(Vector3.One, tool.Transform.LocalScale);
        Assert.Equal(1, Tween.Count(tool));

        // Stops the pulse 0.2 s into its next cycle, while the scale is between 1 and 1.1, so
        // ending at 1 takes a real way back and not a lucky moment.
        h.Advance(0.2f);
        Config.scale_fun("tool", false);
        h.Advance(0.4f);
        AssertNear(Vector3.One, tool.Transform.LocalScale, 1e-5f);
        Assert.Equal(0, Tween.Count(tool));
    }

    [Fact]
    public void A_slide_takes_its_speed_argument_in_seconds_whatever_the_distance()
    {
        var h = Scene();
        var tool = h.Object("tool");
        Config.move_fun("tool", -5, 3, 1);
        h.Advance(0.5f);
        // Halfway in time is halfway in space: x from 1 to -5 gives -2, y from 1 to 3 gives 2.
        AssertNear(new Vector3(-2, 2, 0.5f), tool.Transform.LocalPosition, 0.05f);
        h.Advance(0.5f);
        AssertNear(new Vector3(-5, 3, 0.5f), tool.Transform.LocalPosition, 1e-4f);
    }

    [Fact]
    public void The_next_button_slides_to_392_in_two_seconds_while_it_breathes()
    {
        var h = Scene();
        var button = h.Object("nxtbtn");
        Config.NextScene_fun("nxtbtn");
        h.Advance(1);
        AssertNear(new Vector3(2.5f, 3.5f, 1), button.Transform.LocalScale);
        // A steady slide from 700 to 392 would be at 546 by now; easeInExpo has covered only about
        // a thirty-second of the way, near 690.
        Assert.True(button.Transform.LocalPosition.X > 600, "easeInExpo starts slowly");
        h.Advance(1);
        Assert.Equal(392f, button.Transform.LocalPosition.X, 1e-3f);
        AssertNear(Vector3.One, button.Transform.LocalScale);
        // The slide's tween has ended, so the one left is the breathing.
        Assert.Equal(1, Tween.Count(button));
    }

    [Fact]
    public void Removing_the_drag_while_a_tool_is_held_leaves_it_where_it_was_let_go()
    {
        var h = Scene();
        var tool = h.Object("tool");
        h.PointerDown(h.ScreenPointOf("tool"));
        h.PointerMove(h.WorldToScreen(new Vector3(-3, -2, 0)), frames: 4);
        Config.Destroy_fun("tool");
        // The second call finds no Drag left to remove and must pass quietly.
        Config.Destroy_fun("tool");
        h.PointerUp();

        Assert.Null(tool.GetComponent<Drag>());
        // Without the Drag nothing snaps the tool back on release. It was grabbed at its own
        // centre, so it rests right where the pointer was.
        AssertNear(new Vector3(-3, -2, 0.5f), tool.Transform.Position);
    }
}
