namespace Velmo.Desktop.Art;

/// <summary>
/// Which textures a scene load lets go of: at once art of one scene, also when a later story comes back to it; art
/// that came back within a few loads (the loading scene's, shared pieces, a scene loaded again) only after that many
/// loads without it, so the hub between two scenes keeps its own.
/// </summary>
internal static class KeepRule
{
    /// <summary>Loads within which art must come back to count as recurring, and that it may then go unused before it is let go.</summary>
    private const int RecurringKeptFor = 3;

    /// <summary>Whether a piece with a texture and nothing under way is let go at load number <paramref name="load"/>.</summary>
    public static bool LetsGo(ArtSlot slot, int load)
    {
        if (slot.LastUsed >= load) return false;
        bool comesBack = slot.Return is > 0 and <= RecurringKeptFor;
        return !comesBack || slot.LastUsed < load - RecurringKeptFor;
    }
}
