using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// The parents' corner behind the grown-up check: music and effects volumes, all sound off, the lock (kiosk mode)
/// and the play-time reminder. Each press changes the run's settings at once; the host applies and keeps them.
/// </summary>
public sealed class ParentsCorner : SceneScript
{
    private const float VolumeStep = 0.1f;

    public UIImage? musicLevel;
    public UIImage? effectsLevel;
    public UIText? soundOffState;
    public UIText? lockState;

    /// <summary>The reminder's buttons, one per choice in the order of <see cref="ParentSettings.BreakChoices"/>.</summary>
    public SceneObject[] breakButtons = [];

    /// <summary>The ring drawn around the chosen reminder.</summary>
    public SceneObject? chosenRing;

    private ParentSettings Settings => Runtime.Parents.Current;

    /// <summary>Bound to the home scene's small corner button: the scene's grown-up check comes first.</summary>
    public void open()
    {
        var gate = Owner.Scene.FindIncludingInactive(ParentalGate.ObjectName)?.GetComponent<ParentalGate>()
            ?? throw new ContentError(ParentalGate.ObjectName, nameof(open), "no parental gate in the scene for the parents' corner:");
        gate.Ask(() =>
        {
            Owner.SetActive(true);
            Show(nameof(open));
        });
    }

    public void close() => Owner.SetActive(false);

    public void musicDown() => Change(Settings with { Music = Stepped(Settings.Music, -1) }, nameof(musicDown));

    public void musicUp() => Change(Settings with { Music = Stepped(Settings.Music, 1) }, nameof(musicUp));

    public void effectsDown() => Change(Settings with { Effects = Stepped(Settings.Effects, -1) }, nameof(effectsDown));

    public void effectsUp() => Change(Settings with { Effects = Stepped(Settings.Effects, 1) }, nameof(effectsUp));

    public void soundOff() => Change(Settings with { SoundOff = !Settings.SoundOff }, nameof(soundOff));

    public void lockGame() => Change(Settings with { Locked = !Settings.Locked }, nameof(lockGame));

    /// <summary>Bound to the reminder's buttons with their minutes (0: no reminder).</summary>
    public void breakAfter(int minutes)
    {
        if (!ParentSettings.BreakChoices.Contains(minutes))
            throw new ContentError(Owner.Name, nameof(breakAfter), $"the reminder is one of {string.Join(", ", ParentSettings.BreakChoices)} minutes, not {minutes}, on");
        Change(Settings with { BreakMinutes = minutes }, nameof(breakAfter));
    }

    private void Change(ParentSettings next, string operation)
    {
        Runtime.Parents.Change(next);
        Show(operation);
    }

    /// <summary>A volume one step up or down, kept on the steps so ten presses go from silent to full.</summary>
    private static float Stepped(float volume, int direction) =>
        Math.Clamp(MathF.Round(volume / VolumeStep + direction) * VolumeStep, 0, 1);

    private void Show(string operation)
    {
        musicLevel.Required(this, nameof(musicLevel), operation).FillAmount = Settings.Music;
        effectsLevel.Required(this, nameof(effectsLevel), operation).FillAmount = Settings.Effects;
        soundOffState.Required(this, nameof(soundOffState), operation).Text = Settings.SoundOff ? "on" : "off";
        lockState.Required(this, nameof(lockState), operation).Text = Settings.Locked ? "on" : "off";
        int chosen = ParentSettings.BreakChoices.ToList().IndexOf(Settings.BreakMinutes);
        var ring = chosenRing.Required(this, nameof(chosenRing), operation);
        if (chosen < 0 || chosen >= breakButtons.Length)
        {
            ring.SetActive(false);
            return;
        }
        ring.SetActive(true);
        ring.Transform.LocalPosition = breakButtons[chosen].Transform.LocalPosition;
    }
}
