using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Farm;

namespace Velmo.Game.Tests;

/// <summary>
/// In every scene, at moments a random child reaches, each button and tool in sight is pressed at its centre (a tool
/// is also moved a little, as a finger does): within half a second the press plays a sound and moves something, or
/// asks for a scene.
/// </summary>
public class EveryPressAnswersTests
{
    private const int Moments = 8;
    private const int EventsBetween = 120;
    private const int AnswerFrames = 30;

    /// <summary>Presses that leave the scene; a story's own tests press them.</summary>
    private static readonly HashSet<string> WaysOut = ["homebtn", "nxtbtn", "nxt_btn", "skip_btn"];

    /// <summary>Counts the sounds started, whatever plays them.</summary>
    private sealed class CountingAudio : IAudioOutput
    {
        public int Started { get; private set; }

        public void Play(AudioSource source, AudioClip clip, bool loop) => Started++;

        public void Stop(AudioSource source) { }

        public void PlayOneShot(AudioSource source, AudioClip clip) => Started++;
    }

    public static TheoryData<string> Scenes => [.. GameContent.Library().SceneNames.Where(s => s != "LoadingScene")];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_press_on_a_button_or_tool_in_sight_answers_within_half_a_second(string scene)
    {
        var library = GameContent.Library();
        var audio = new CountingAudio();
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = library,
            Clips = library.Clips,
            Platform = new GatedPlatform(new HeadlessPlatform()),
            Audio = audio,
            Seed = 7,
            QuitAllowed = false,
        });
        int loads = 0;
        runtime.LoadRequested += _ => loads++;
        var h = new GamePlayer(runtime);
        runtime.LoadScene(scene);
        var child = new RandomChild(h, seed: 7) { IsWayOut = o => WaysOut.Contains(o.Name), WayOutChance = 0 };
        var silent = new SortedSet<string>(StringComparer.Ordinal);
        for (int moment = 0; moment < Moments && h.Scene.Name == scene; moment++)
        {
            for (int e = 0; e < EventsBetween && h.Scene.Name == scene; e++) child.Act();
            if (h.Runtime.Input.IsDown) h.PointerUp();
            h.Advance(1);
            foreach (var target in InSight(h))
            {
                if (h.Scene.Name != scene || !Reachable(h, target)) continue;
                var (sounded, moved) = Press(h, target, audio, () => loads);
                if (!sounded || !moved) silent.Add($"{scene}: a press on \"{target.Name}\"{(sounded ? "" : " played no sound")}{(moved ? "" : " moved nothing")}");
            }
        }
        Assert.True(silent.Count == 0, string.Join("\n", silent));
    }

    /// <summary>A press at the object's centre reaches it: it is on top there, or nothing is and it answers by itself.</summary>
    private static bool Reachable(GamePlayer h, SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        var hit = h.Runtime.View.TopmostAt(Centre(h, o));
        if (hit.Button?.Owner == o || hit.Collider?.Owner == o) return true;
        return !hit.OnUI && hit.Collider == null && o.GetComponent<NotYetWiggle>() != null;
    }

    private static Vector2 Centre(GamePlayer h, SceneObject o) => h.Runtime.Input.ScreenPointOf(o) ?? new Vector2(-1, -1);

    /// <summary>The buttons and tools a child sees and can reach: in view, drawn, and not a way out of the scene.</summary>
    private static List<SceneObject> InSight(GamePlayer h)
    {
        var found = new List<SceneObject>();
        foreach (var o in h.Scene.AllObjects)
        {
            if (!o.ActiveInHierarchy || WaysOut.Contains(o.Name)) continue;
            bool button = o.GetComponent<UIButton>() != null && o.GetComponent<UIImage>() is { Color.A: > 0.05f };
            bool tool = o.GetComponent<BoxCollider>() != null && (o.GetComponent<Drag>() != null || o.GetComponent<on_mouseDown>() != null
                || o.GetComponent<TapAnswer>() != null || o.GetComponent<NotYetWiggle>() != null);
            if ((button || tool) && h.Runtime.Input.InView(Centre(h, o))) found.Add(o);
        }
        // A "Button" may be a story's way on: pressed last, so that the others are pressed in this scene first.
        return [.. found.OrderBy(o => o.Name == "Button")];
    }

    private static (bool Sounded, bool Moved) Press(GamePlayer h, SceneObject target, CountingAudio audio, Func<int> loads)
    {
        var before = Look(h);
        h.Step();
        var restless = Look(h).Where(kv => !before.TryGetValue(kv.Key, out var was) || was != kv.Value).Select(kv => kv.Key).ToHashSet();
        var still = Look(h);
        int sounds = audio.Started, asked = loads();
        var at = Centre(h, target);
        var (from, turned) = (at, target.Transform.EulerAngles.Z);
        bool isTool = target.GetComponent<UIButton>() == null;
        h.PointerDown(at);
        bool sounded = false, moved = false;
        for (int frame = 1; frame < AnswerFrames; frame++)
        {
            if (isTool && frame <= 6) h.PointerMove(at + new Vector2(5 * frame, 0));
            else if (frame == 8) h.PointerUp();
            else h.Step();
            sounded |= audio.Started > sounds;
            // The pressed thing itself may bob as it waits: it counts once it is carried or turned clearly.
            moved |= loads() > asked || Vector2.Distance(Centre(h, target), from) > 10 || MathF.Abs(target.Transform.EulerAngles.Z - turned) % 360 > 3
                || Look(h).Any(kv => !restless.Contains(kv.Key) && (!still.TryGetValue(kv.Key, out var was) || was != kv.Value));
            if (sounded && moved) break;
        }
        if (h.Runtime.Input.IsDown) h.PointerUp();
        h.Advance(1.5f);
        return (sounded, moved);
    }

    private readonly record struct ObjectLook(bool Active, Vector3 Position, Quaternion Rotation, Vector3 Scale, Color Colour, float Fill, bool Emitting);

    private static Dictionary<SceneObject, ObjectLook> Look(GamePlayer h)
    {
        var looks = new Dictionary<SceneObject, ObjectLook>();
        foreach (var o in h.Scene.AllObjects)
        {
            var t = o.Transform;
            var colour = o.GetComponent<SpriteRenderer>()?.Color ?? o.GetComponent<UIImage>()?.Color ?? Color.White;
            looks[o] = new ObjectLook(o.ActiveInHierarchy, t.Position, t.Rotation, t.LossyScale, colour,
                o.GetComponent<UIImage>()?.FillAmount ?? 0, o.GetComponent<ParticleSystem>()?.IsPlaying ?? false);
        }
        return looks;
    }
}
