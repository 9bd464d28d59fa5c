using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// The play-time reminder. Once the minutes a parent chose have been played, the scene being played goes on to its
/// end; when the next one comes, a calm picture covers it and holds it still until a grown-up passes the check,
/// which starts the count again. Kept across scene loads from the first scene that holds one; later copies give way.
/// </summary>
public sealed class BreakReminder : SceneScript
{
    private static ref BreakReminder? kept => ref ClassField.Of<BreakReminder, BreakReminder?>();

    /// <summary>The break picture, switched off while the child plays.</summary>
    public SceneObject? picture;

    /// <summary>The check that ends the break, over the picture.</summary>
    public ParentalGate? gate;

    private double countFrom;
    private int minutes;
    private Scene? dueIn;

    /// <summary>The break picture is showing.</summary>
    public bool OnBreak => picture is { ActiveSelf: true };

    protected override void Start()
    {
        if (kept is { IsDestroyed: false })
        {
            Destroy(gameObject);
            return;
        }
        kept = this;
        Runtime.KeepAcrossLoads(gameObject);
        Picture("start").SetActive(false);
        Restart();
    }

    protected override void Update()
    {
        if (OnBreak)
        {
            // Another overlay closing (an advert) must not wake the scene under the picture.
            Runtime.HoldActiveScene = true;
            return;
        }
        if (Runtime.Parents.Current.BreakMinutes != minutes) Restart();
        if (minutes == 0) return;
        if (dueIn == null && Runtime.Clock.Elapsed - countFrom >= minutes * 60.0)
        {
            dueIn = Runtime.Scene;
            Log($"{minutes} minutes played: the break picture comes after this scene");
            // Its art is made now and held, so the picture covers the next scene from that scene's first frame.
            Runtime.ExpectPopUp(Picture("expect the break"));
        }
        if (dueIn != null && Runtime.Scene != dueIn)
        {
            Picture("show the break").SetActive(true);
            Runtime.HoldActiveScene = true;
        }
    }

    /// <summary>Bound to the picture's small grown-up button.</summary>
    public void grownUp() => gate.Required(this, nameof(gate), nameof(grownUp)).Ask(EndBreak);

    private void EndBreak()
    {
        Picture(nameof(EndBreak)).SetActive(false);
        Runtime.HoldActiveScene = false;
        Restart();
    }

    private void Restart()
    {
        minutes = Runtime.Parents.Current.BreakMinutes;
        countFrom = Runtime.Clock.Elapsed;
        dueIn = null;
    }

    private SceneObject Picture(string operation) => picture.Required(this, nameof(picture), operation);
}
