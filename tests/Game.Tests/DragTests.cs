using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Testing;
using Velmo.Game;

namespace Velmo.Game.Tests;

public class DragTests
{
    private static readonly AudioClip Clip = new("clip", 2f);

    private static SceneObject Tool(Scene s, string name, Vector3 at, Vector3 boxSize)
    {
        var tool = s.CreateObject(name);
        tool.Transform.LocalPosition = at;
        tool.AddComponent(new BoxCollider { Size = boxSize });
        tool.AddComponent<Drag>();
        return tool;
    }

    private static void Effect(Scene s, string name, bool sound)
    {
        var obj = s.CreateObject(name);
        if (sound) obj.AddComponent(new AudioSource { Clip = Clip });
        else obj.AddComponent<ParticleSystem>();
    }

    private static SceneHarness Workshop(bool withSteam = true, bool failOnErrors = true) => new CodeScenes().Add("work", s =>
    {
        Tool(s, "tool", new Vector3(2, 1, 0.5f), new Vector3(1, 1, 0));
        Tool(s, "other", new Vector3(-3, -2, 0), new Vector3(1, 1, 0));
        Tool(s, "iron", new Vector3(-1, 2, 0), new Vector3(1, 1, 0));
        Tool(s, "fertilizerbag1", new Vector3(4, -3, 0), new Vector3(1, 1, 0));
        if (withSteam) Effect(s, "Steam", sound: false);
        Effect(s, "ironsound", sound: true);
        Effect(s, "click (1)", sound: true);
        Effect(s, "fertilizer_particle", sound: false);
    }).Start("work", failOnErrors: failOnErrors);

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

        h.PointerDown(h.WorldToScreen(new Vector3(2.3f, 0.8f, 0)));
        h.PointerMove(h.WorldToScreen(new Vector3(-4, -1, 0)), frames: 5);

        Assert.Equal(-4.3f, tool.Transform.Position.X, 1e-3f);
        Assert.Equal(-0.8f, tool.Transform.Position.Y, 1e-3f);
        Assert.Equal(0.5f, tool.Transform.Position.Z);
        h.PointerUp();

        Assert.Equal(new Vector3(2, 1, 0.5f), tool.Transform.Position);
        Assert.Equal(new Vector3(2, 1, 0.5f), GameManager.Instance.is_old_position);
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
        Assert.Equal(new Vector3(-3, -2, 0), GameManager.Instance.is_old_position);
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
        Assert.Equal(new Vector3(0.8516234f, -0.9337203f, 0), box.Center);
        Assert.Equal(new Vector3(2.292502f, 2.243239f, 0), box.Size);
    }

    [Fact]
    public void A_missing_effect_object_abandons_the_rest_of_the_press_but_not_the_pick_up()
    {
        var h = Workshop(withSteam: false, failOnErrors: false);
        var box = h.Object("iron").GetComponent<BoxCollider>()!;
        h.PointerDown(h.ScreenPointOf("iron"));

        Assert.Contains(h.Runtime.Log.Errors, e => e.Text.Contains("\"Steam\""));
        Assert.False(h.Object("ironsound").GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(new Vector3(1, 1, 0), box.Size);
        Assert.Equal(new Vector3(-1, 2, 0), GameManager.Instance.is_old_position);
    }
}
