using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Autoplay.Farm;
using Velmo.Game.Farm;

namespace Velmo.Game.Tests;

/// <summary>The farm's machine scenes on their real scene files, played through the input path.</summary>
public class FarmMachinesTests
{
    [Fact]
    public void The_picker_strips_six_items_and_hands_over_to_number_four()
    {
        var p = GameContent.Start("scene_3");
        var script = p.Object("scene_3").GetComponent<scene_3>()!;
        MachineChildren.For("scene_3", p)!.FinishScene();
        Assert.Equal(6, script.count);
        Assert.True(p.Runtime.Clock.Elapsed > 60, p.Runtime.Clock.Elapsed.ToString());
        Assert.Equal("LoadingScene", p.Scene.Name);
        Assert.Equal(4, LoadingScene.SceneNumber);
        Assert.Empty(p.Errors);
    }

    [Fact]
    public void Probe_scene_5()
    {
        var p = GameContent.Start("scene_5");
        MachineChildren.For("scene_5", p)!.FinishScene();
        Assert.Equal(6, LoadingScene.SceneNumber);
    }

    [Fact]
    public void Probe_scene_6()
    {
        var p = GameContent.Start("scene_6");
        MachineChildren.For("scene_6", p)!.FinishScene();
        Assert.Equal(7, LoadingScene.SceneNumber);
    }

    [Fact]
    public void Probe_scene_7()
    {
        var p = GameContent.Start("scene_7");
        MachineChildren.For("scene_7", p)!.FinishScene();
        Assert.Equal(8, LoadingScene.SceneNumber);
    }

    [Fact]
    public void Probe_scene_8()
    {
        var p = GameContent.Start("scene_8");
        MachineChildren.For("scene_8", p)!.FinishScene();
        Assert.Equal(9, LoadingScene.SceneNumber);
    }

    [Fact]
    public void Probe_scene_4()
    {
        var p = GameContent.Start("scene_4");
        MachineChildren.For("scene_4", p)!.FinishScene();
        Assert.Equal(5, LoadingScene.SceneNumber);
        Assert.Equal(12, GameManager.Instance.wash_count);
    }
}
