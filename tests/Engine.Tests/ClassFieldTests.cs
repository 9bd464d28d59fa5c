/*
 * Checks that a ClassField value belongs to a running game, not to the process. Starting or
 * stepping a player makes its values the ones the static refs reach, so the first game reads 10 +
 * 1 + 5 = 16 again after its step while the second still reads 10.
 */
namespace Velmo.Engine.Tests;

public class ClassFieldTests
{
    private sealed class Counted
    {
        public static ref int Visits => ref ClassField.Of<Counted, int>(10);
        public static ref int Other => ref ClassField.Of<Counted, int>();
    }

    [Fact]
    public void A_class_field_starts_at_its_initial_value_and_each_running_game_has_its_own()
    {
        var first = CodeScenes.Start();
        Counted.Visits++;
        Counted.Visits += 5;
        Assert.Equal((16, 0), (Counted.Visits, Counted.Other));

        var second = CodeScenes.Start();
        Assert.Equal(10, Counted.Visits);
        Counted.Other = 3;

        first.Step();
        Assert.Equal((16, 0), (Counted.Visits, Counted.Other));
        second.Step();
        Assert.Equal((10, 3), (Counted.Visits, Counted.Other));
    }
}
