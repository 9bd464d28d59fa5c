using System.Numerics;
using Velmo.Engine;
using Velmo.Game;

namespace Velmo.Game.Tests;

public class GameManagerTests
{
    [Fact]
    public void The_record_has_its_fields_in_order_and_starts_at_the_defaults()
    {
        string[] expected =
        [
            "flag", "sp1", "sp2", "sp3", "sp4", "sp5", "count", "dig_count", "fill_count", "wash_count", "corn_count",
            "p1", "p2", "p3", "p4", "p5", "p6", "enter_loop", "a", "b", "c", "bug_bool", "spray_collider", "is_old_position",
        ];
        Assert.Equal(expected, ShellFixtures.FieldNames<GameManager>());

        ShellFixtures.Start("a", [ShellFixtures.Empty("a")]);
        var gm = GameManager.Instance;
        Assert.False(gm.flag);
        Assert.Equal(0, gm.count);
        Assert.Null(gm.sp1);
        Assert.Equal(new Color(0, 0, 0, 0), gm.sp5);
        Assert.Equal(Vector3.Zero, gm.is_old_position);
        foreach (var f in typeof(GameManager).GetFields())
            Assert.Equal(f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null, f.GetValue(gm));
    }

    [Fact]
    public void One_record_lives_through_scene_loads_and_each_runtime_has_its_own()
    {
        var h = ShellFixtures.Start("a", [ShellFixtures.Empty("a"), ShellFixtures.Empty("b")]);
        var gm = GameManager.Instance;
        gm.count = 1;
        gm.dig_count = 3;
        h.Runtime.LoadScene("b");
        h.Step();
        Assert.Same(gm, GameManager.Instance);
        Assert.Equal(1, GameManager.Instance.count);

        ShellFixtures.Start("a", [ShellFixtures.Empty("a")]);
        Assert.NotSame(gm, GameManager.Instance);
        Assert.Equal(0, GameManager.Instance.count);
    }
}
