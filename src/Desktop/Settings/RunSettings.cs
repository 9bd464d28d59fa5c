using Velmo.Desktop.Audio;
using Velmo.Engine;

namespace Velmo.Desktop.Settings;

/// <summary>
/// The parents' settings of one window run: the saved ones with the command line's switches over them. The
/// switches last for the run only: the corner's changes reach the sound and the window at once, and the store keeps
/// the settings the parent changed, not what a switch set.
/// </summary>
public static class RunSettings
{
    public static ParentSettings For(ParentSettings saved, LaunchOptions options) => saved with
    {
        Music = options.Music ?? saved.Music,
        Effects = options.Effects ?? saved.Effects,
        SoundOff = saved.SoundOff || options.Mute,
        Locked = saved.Locked || options.Kiosk,
    };

    public static AudioLevels Levels(ParentSettings run) => new() { Muted = run.SoundOff, Music = run.Music, Effects = run.Effects };

    /// <param name="lockWindow">Puts the window in full screen when the parent locks the game.</param>
    public static void Follow(Runtime runtime, ParentSettings saved, SettingsStore? store, AudioLevels levels, Action lockWindow)
    {
        var previous = runtime.Parents.Current;
        runtime.Parents.Changed += next =>
        {
            levels.Music = next.Music;
            levels.Effects = next.Effects;
            if (next.SoundOff != previous.SoundOff) levels.Muted = next.SoundOff;
            if (next.Locked && !previous.Locked) lockWindow();
            saved = Kept(saved, previous, next);
            previous = next;
            store?.Save(saved, runtime.Log.Write);
        };
    }

    /// <summary>The saved settings with what changed from <paramref name="before"/> to <paramref name="after"/>.</summary>
    public static ParentSettings Kept(ParentSettings saved, ParentSettings before, ParentSettings after) => saved with
    {
        Music = after.Music != before.Music ? after.Music : saved.Music,
        Effects = after.Effects != before.Effects ? after.Effects : saved.Effects,
        SoundOff = after.SoundOff != before.SoundOff ? after.SoundOff : saved.SoundOff,
        Locked = after.Locked != before.Locked ? after.Locked : saved.Locked,
        BreakMinutes = after.BreakMinutes != before.BreakMinutes ? after.BreakMinutes : saved.BreakMinutes,
    };
}
