/*
 * Checks the shared GameManager record: its fields start at their types' defaults, and one
 * instance survives scene loads but is replaced when another runtime starts.
 */
using System.Numerics;
using Velmo.Engine;
using Velmo.Game;

namespace Velmo.Game.Tests;

public class GameManagerTests
{
    [Fact]
    public void The_record_starts_at_the_defaults()
    {
        ShellFixtures.Start("a", [ShellFixtures.Empty("a")]);
        var gm = GameManager.Instance;
        Assert.False(gm.flag);
        Assert.Equal(0, gm.count);
        Assert.Null(gm.sp1);
        Assert.Equal(new Color(0, 0, 0, 0), gm.sp5);
        Assert.Equal(Vector3.Zero, gm.is_old_position);
        // Reflection covers the public fields not named above: a value type must equal its zeroed
        // instance, a reference type must be null.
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

        // A second harness brings a new runtime, so Instance answers with another record, whose
        // count is 0 and not the 1 set above.
        ShellFixtures.Start("a", [ShellFixtures.Empty("a")]);
        Assert.NotSame(gm, GameManager.Instance);
        Assert.Equal(0, GameManager.Instance.count);
    }
}
