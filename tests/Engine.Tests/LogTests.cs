/*
 * Writes 25 lines more than the log keeps and checks that the oldest fall out while Written still
 * fires for each one.
 */
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

public class LogTests
{
    [Fact]
    public void A_long_day_keeps_the_most_recent_entries_in_order_and_passes_every_one_on()
    {
        var h = GamePlayer.FromYaml("yard", "scene: yard");
        int written = 0;
        h.Runtime.Log.Written += _ => written++;
        for (int i = 0; i < Log.Kept + 25; i++) h.Runtime.Log.Write($"line {i}");

        Assert.Equal(Log.Kept + 25, written);
        Assert.Equal(Log.Kept, h.Runtime.Log.Entries.Count);
        Assert.Equal("line 25", h.Log.First());
        Assert.Equal($"line {Log.Kept + 24}", h.Runtime.Log.Entries[^1].Text);
        Assert.Equal(Enumerable.Range(25, Log.Kept).Select(i => $"line {i}"), h.Log);
    }
}
