using Velmo.Engine;
using Velmo.Game;

namespace velmo_namespace;

/// <summary>
/// The cloth is sprayed, ironed, marked and cut. One instance sits on each of the four tools; a tool's contact with
/// the cloth or a drop starts a contact sequence on that tool's instance. Design 0 plays the scene twice, once per
/// pattern part, carried by the class-level <see cref="value"/> and <see cref="value2"/>.
/// </summary>
public sealed class Scene3 : BoutiqueStoryScene, IDressedAhead
{
    private const string Things = "things";
    private const string SpraySpot = "spray spot";

    /// <summary>
    /// Cloths by index: 0 and 1 for the two passes of design 0, 2 for design 1.
    /// </summary>
    public List<SceneObject> listofdress = [];

    /// <summary>
    /// Drops sprayed so far, kept by the shower's instance; it climbs to 110 and stays there.
    /// </summary>
    private int count;

    /// <summary>Pass of design 0: 1 for the first pattern part, 2 for the second.</summary>
    public static ref int value => ref ClassField.Of<Scene3, int>(1);

    /// <summary>Index into <see cref="listofdress"/> of the cloth to show.</summary>
    public static ref int value2 => ref ClassField.Of<Scene3, int>();

    private bool flag;

    // The shower glides back over the drops once the spraying has ended; those contacts must not end it again.
    private bool sprayingEnded;

    protected override void Awake()
    {
        value2 = ClothShown();
        ItemAt(listofdress, value2, nameof(listofdress)).SetActive(true);
        Dress(Runtime.PreviousSceneName);
    }

    /// <summary>
    /// The cloths of the other passes never show on this visit, but for the next pass's: design 0's second pass
    /// reloads the scene straight after the first, and finds its cloth's art made.
    /// </summary>
    public void Dress(string? previousScene)
    {
        int shown = ClothShown();
        int next = GameManager.Instance.count == 0 && value == 1 ? 1 : shown;
        Owner.Scene.WillNotShow([.. listofdress.Where((_, i) => i != shown && i != next)]);
    }

    /// <summary>Design 0's cloth follows its pass, so a design 1 visit left half-way cannot leave its cloth behind for it.</summary>
    private static int ClothShown() => GameManager.Instance.count == 1 ? 2 : value - 1;

    protected override void Start()
    {
        SetCameraAspect();
        TavrelAds.instance?.ShowBanner(TavrelAds.BannerPosition.BottomCenter);
        count = 0;
        flag = true;
        Config.scale_fun("shower", true);
    }

    /// <summary>
    /// Each contact gets a sequence of its own, so several can be waiting at once. That is why
    /// Shower sets sprayingEnded, and Iron and Scissors switch off the cloth's collider, before
    /// their first wait.
    /// </summary>
    protected override void OnTriggerEnter(BoxCollider other) => StartSequence(Contact(other.Owner));

    private IEnumerable<Wait> Contact(SceneObject other)
    {
        if (Owner.Tag != Things) yield break;
        var steps = Owner.Name switch
        {
            "shower" => Shower(other),
            "iron" => Iron(other),
            "chawkObject" => Chalk(other),
            "cezorObject" => Scissors(other),
            _ => [],
        };
        // The chosen step is an iterator, so nothing in it runs until this loop pulls its waits.
        foreach (var wait in steps) yield return wait;
        yield return Wait.For(1);
    }

    private IEnumerable<Wait> Shower(SceneObject other)
    {
        if (other.Tag != "drops" || sprayingEnded) yield break;
        if (count > 109)
        {
            sprayingEnded = true;
            Config.Particle_fun("spraypart", false);
            Config.AudioSource_fun("spray (1)", false);
            for (int i = 1; i <= 127; i++) Config.BoxCollider_fun($"drop ({i})", true);
            HideSpraySpots();
            Config.AudioSource_fun("praise", true);
            yield return Wait.For(1);
            RemoveDrag();
            Config.move_fun("shower", -4.3f, -2.2f, 1);
            Config.scale_fun("shower", false);
            Config.BoxCollider_fun("iron", true);
            if (flag)
            {
                flag = false;
                Config.scale_fun("iron", true);
                Log("scale chawk");
            }
            yield break;
        }
        Config.BoxCollider_fun(other.Name, false);
        Config.Sprite_fun(other.Name, true);
        other.FindChild(SpraySpot)?.SetActive(false);
        count++;
        Log("count=" + count);
    }

    /// <summary>The spots that showed where water was still wanted go once the spraying is over (a scene may have none).</summary>
    private void HideSpraySpots()
    {
        foreach (var drop in Runtime.FindAllWithTag("drops"))
            drop.FindChild(SpraySpot)?.SetActive(false);
    }

    private IEnumerable<Wait> Iron(SceneObject other)
    {
        if (other.Tag == "drops")
        {
            other.SetActive(false);
            yield break;
        }
        if (other.Tag != "dress") yield break;
        RemoveDrag();
        Config.BoxCollider_fun(other.Name, false);
        Config.scale_fun("iron", false);
        Config.Animator_fun("iron", true);
        Config.Particle_fun("Steam", true);
        Config.AudioSource_fun("ironsound", true);
        yield return Wait.For(15);
        Config.BoxCollider_fun(other.Name, true);
        Config.BoxCollider_fun("chawkObject", true);
        Config.scale_fun("chawkObject", true);
        Config.Particle_fun("Steam", false);
        Config.AudioSource_fun("ironsound", false);
        Config.AudioSource_fun("praise", true);
    }

    private IEnumerable<Wait> Chalk(SceneObject other)
    {
        if (other.Tag != "dress") yield break;
        Config.scale_fun("chawkObject", false);
        Log("scale chawk stop");
        RemoveDrag();
        Config.Particle_fun("chawkpart", true);
        Config.AudioSource_fun("marker sound (1)", true);
        switch (GameManager.Instance.count)
        {
            case 0:
                // The pass number completes the state name: s3chawk1 for the first part, s3chawk2
                // for the second.
                PlayOwnState("s3chawk" + value);
                Config.Animator_fun("chawkObject", true);
                Log("anime chawk play");
                yield return Wait.For(17);
                Log("anime chawk Stop");
                Config.Animator_fun("chawkObject", false);
                ChalkFinish(full: true);
                break;
            case 1:
                PlayOwnState("s3chawk3");
                Config.Animator_fun("chawkObject", true);
                yield return Wait.For(17);
                Config.BoxCollider_fun(other.Name, true);
                ChalkFinish(full: true);
                break;
            // Any other design has no chalk animation: the effects stop at once and the scissors
            // are not brought in.
            default:
                ChalkFinish(full: false);
                break;
        }
    }

    private static void ChalkFinish(bool full)
    {
        if (full)
        {
            Config.AudioSource_fun("praise", true);
            Config.scale_fun("chawkObject", false);
            Config.BoxCollider_fun("cezorObject", true);
            Config.scale_fun("cezorObject", true);
            Config.Animator_fun("cezor", true);
        }
        Config.Particle_fun("chawkpart", false);
        Config.AudioSource_fun("marker sound (1)", false);
    }

    private sealed record PieceStep(string Particle, string Piece, float Wait);

    /// <summary>Each cut: its first wait, then the pieces that fall away in turn with the wait after each.</summary>
    private static readonly Dictionary<string, (float FirstWait, PieceStep[] Pieces)> Cuts = new()
    {
        ["s3cezor1"] = (4.1f, [new("partUp", "piece1", 5), new("partUp", "piece4", 2.2f), new("partdown", "piece3", 2.5f), new("partdown", "piece2", 1.3f)]),
        ["s3cezor2"] = (4f, [new("partdown", "piece2", 4.3f), new("partUp", "piece1", 2), new("partUp", "piece4", 4), new("partdown", "piece3", 2.5f)]),
        ["s3cezor3"] = (1.5f, [new("partdown", "piece3", 2), new("partUp", "piece2", 4.1f), new("partUp", "piece1", 3.4f), new("partdown", "piece4", 2)]),
    };

    private IEnumerable<Wait> Scissors(SceneObject other)
    {
        if (other.Tag != "dress")
        {
            if (other.Tag == "drops") other.SetActive(false);
            else if (other.Tag == "dots") Destroy(other);
            yield break;
        }
        RemoveDrag();
        Config.scale_fun("cezorObject", false);
        Config.BoxCollider_fun(other.Name, false);
        Config.Particle_fun("cezorpart", true);
        Config.AudioSource_fun("cezorsound", true);

        string? state = (GameManager.Instance.count, value) switch
        {
            (0, 1) => "s3cezor1",
            (0, 2) => "s3cezor2",
            (1, _) => "s3cezor3",
            _ => null,
        };
        if (state != null)
        {
            PlayOwnState(state);
            Config.Animator_fun("cezorObject", true);
            if (state == "s3cezor2") Log("anime cezor ");
            var (firstWait, pieces) = Cuts[state];
            yield return Wait.For(firstWait);
            foreach (var step in pieces)
            {
                Config.Particle_fun(step.Particle, true);
                Config.Animator_fun(step.Piece, true);
                yield return Wait.For(step.Wait);
            }
            Config.Animator_fun("cezorObject", false);
            Config.Animator_fun("cezor", false);
        }
        Config.AudioSource_fun("praise", true);
        Config.NextScene_fun("nxtbtn");
        Config.Particle_fun("cezorpart", false);
        Config.Particle_fun("particle core glow (3)", false);
        Config.AudioSource_fun("cezorsound", false);
    }

    /// <summary>
    /// Rebind resets the animator first, so the state does not start from a pose left by an earlier
    /// animation.
    /// </summary>
    private void PlayOwnState(string state)
    {
        var animator = Owner.Require<Animator>("play " + state);
        animator.Rebind();
        animator.Play(state);
    }

    /// <summary>
    /// Called before a tool is moved or animated by the scene, so that dragging does not compete
    /// with it. A tool without a Drag is left as it is.
    /// </summary>
    private void RemoveDrag()
    {
        if (Owner.GetComponent<Drag>() is { } drag) Destroy(drag);
    }

    /// <summary>A pulse on the named object; unlike the toolkit's, one run takes 1 s whatever the flag says.</summary>
    public void scale_fun(string name, bool flag)
    {
        Tween.ScaleTo(Require(name, "scale_fun"), "scale", new System.Numerics.Vector3(1.1f, 1.1f, 1), "time", 1,
            "looptype", "pingpong", "easetype", "linear", "islocal", true);
    }

    /// <summary>
    /// Design 0's first pass sets value to 2 before loading, because Awake of the reloaded Scene3
    /// reads it, and returns without a hand-over. The second pass, like design 1's only one, puts
    /// value back to 1 so that a later visit begins with the first part, and then hands over to
    /// scene 5.
    /// </summary>
    public override void wait_nxt()
    {
        Log("i m in nxtScene");
        int design = GameManager.Instance.count;
        if (design == 0 && value == 1)
        {
            value = 2;
            value2 = 1;
            Log("i m in Scene3");
            Runtime.LoadScene("Scene3");
            Log("value=" + value);
            return;
        }
        if ((design == 0 && value == 2) || design == 1)
        {
            value = 1;
            value2 = 0;
        }
        HandOver(5);
        Log("value=" + value);
    }
}
