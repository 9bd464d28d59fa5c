/*
 * Feeds one AdultExit made-up times 0.1 s apart, so the hold is checked without real waiting.
 */
using Velmo.Desktop.Window;

namespace Velmo.Desktop.Tests;

public class AdultExitTests
{
    [Fact]
    public void Only_an_unbroken_three_second_hold_of_escape_ends_a_kiosk()
    {
        var exit = new AdultExit();
        bool Run(bool down, double from, double to)
        {
            bool ended = false;
            for (double t = from; t <= to + 1e-9; t += 0.1) ended |= exit.Observe(down, t);
            return ended;
        }
        Assert.False(Run(true, 0, 2.5));
        Assert.False(Run(false, 2.6, 2.6));
        // Only 2.8 s into the new press; without the release's restart, 5.5 s would count.
        Assert.False(Run(true, 2.7, 5.5));
        Assert.True(Run(true, 5.6, 5.8));
    }
}
