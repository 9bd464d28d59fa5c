using System.Numerics;
using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// Makes an object follow one finger from where it was pressed and jump back to its pick-up point on release.
/// The tools of the two stories in <see cref="Tools"/>, recognised by name, also switch their effects and collider
/// boxes while held, and are held by their working end: the point their effect leaves from stays under the finger,
/// however the tool tilts.
/// </summary>
public sealed class Drag : SceneScript
{
    // Only its depth is used, and it stays 0: with the orthographic camera the pointer's x and y do not depend on it.
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    private SceneObject? workingEnd;
    private AudioSource? voice;

    /// <summary>Played as a tool is taken up, unless its own row starts a sound: every pick-up answers.</summary>
    public const string PickUpSound = "pick_up";

    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;

    protected override void OnPointerDown()
    {
        var pointer = PointerInWorld("pick up");
        offset = transform.Position - pointer;
        GameManager.Instance.is_old_position = transform.Position;
        ActionDownEvent?.Invoke();
        Run(press: true);
        var row = Tools.GetValueOrDefault(Owner.Name);
        if (row == null || !row.Press.Any(step => step.Act == ToolAct.PlaySound)) SoundPickUp();
        workingEnd = row == null ? null : Owner.SelfAndDescendants().FirstOrDefault(o => o.Name == row.WorkingEnd);
        if (workingEnd != null) PutWorkingEndAt(pointer);
    }

    protected override void OnPointerDrag()
    {
        var pointer = PointerInWorld("drag");
        if (workingEnd is { IsDestroyed: false }) PutWorkingEndAt(pointer);
        else transform.Position = pointer + offset;
        ActionMoveEvent?.Invoke();
    }

    private void SoundPickUp()
    {
        var clip = Runtime.Clips.Find(PickUpSound) ?? throw new ContentError(PickUpSound, "pick up", "no sound named");
        if (voice == null)
        {
            voice = Owner.AddComponent<AudioSource>();
            voice.PlayOnAwake = false;
        }
        voice.PlayOneShot(clip);
    }

    /// <summary>Moves the tool, as it stands and turns now, so that its working end lies under the pointer.</summary>
    private void PutWorkingEndAt(Vector3 pointer)
    {
        var end = workingEnd!.Transform.Position;
        transform.Position += new Vector3(pointer.X - end.X, pointer.Y - end.Y, 0);
    }

    protected override void OnPointerUp()
    {
        ActionUpEvent?.Invoke();
        transform.Position = GameManager.Instance.is_old_position;
        Run(press: false);
    }

    private Vector3 PointerInWorld(string operation)
    {
        return MainCamera(operation).ScreenToWorld(Runtime.Input.Position, screenPoint.Z);
    }

    /// <summary>What pressing or releasing a tool switches, in order; the box is the tool's own collider.</summary>
    public enum ToolAct { PlaySound, StopSound, PlayParticles, StopParticles, Tilt, Box }

    public readonly record struct ToolStep(ToolAct Act, string Target = "", float Angle = 0, Vector3 Center = default, Vector3 Size = default);

    /// <summary>What a tool's press and release switch, and the child of the tool its effect leaves from.</summary>
    public sealed record ToolRow(ToolStep[] Press, ToolStep[] Release, string WorkingEnd);

    private static ToolStep Play(string sound) => new(ToolAct.PlaySound, sound);
    private static ToolStep Stop(string sound) => new(ToolAct.StopSound, sound);
    private static ToolStep Emit(string particles) => new(ToolAct.PlayParticles, particles);
    private static ToolStep Halt(string particles) => new(ToolAct.StopParticles, particles);
    private static ToolStep TiltTo(float z) => new(ToolAct.Tilt, Angle: z);
    private static ToolStep BoxAt(Vector3 center, Vector3 size) => new(ToolAct.Box, Center: center, Size: size);

    /// <summary>
    /// The tools, by object name, whose press and release switch effects. While held, the boutique's tools touch
    /// other objects only through the smaller box at their working tip.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, ToolRow> Tools = new Dictionary<string, ToolRow>(StringComparer.Ordinal)
    {
        ["fertilizerbag1"] = new([Play("click (1)"), Emit("fertilizer_particle"), TiltTo(45)], [Halt("fertilizer_particle"), TiltTo(0), Stop("click (1)")],
            "fertilizer_particle"),
        ["water_bucket"] = new([Play("sizzling_sound"), Emit("water_particle"), TiltTo(-45)], [Stop("sizzling_sound"), Halt("water_particle"), TiltTo(0)],
            "water_particle"),
        ["germ_killer"] = new([Emit("spray_particle")], [Halt("spray_particle")], "spray_particle"),
        // The rake works the grains through its head, where its dust rises.
        ["tool_1"] = new([Play("spray (1)")], [Stop("spray (1)")], "Steam"),
        ["iron"] = new(
            [Emit("Steam"), Play("ironsound"), BoxAt(new(0.6254255f, -0.6013919f, 0), new(0.5960853f, 0.8084555f, 0))],
            [Halt("Steam"), Stop("ironsound"), BoxAt(new(0.8516234f, -0.9337203f, 0), new(2.292502f, 2.243239f, 0))], "Steam"),
        ["shower"] = new(
            [Emit("spraypart"), Play("spray (1)"), BoxAt(new(1.133409f, 0.5694523f, 0), new(0.688367f, 0.6400974f, 0))],
            [Halt("spraypart"), Stop("spray (1)"), BoxAt(new(0, 0, 0), new(1.72f, 2.19f, 0))], "spraypart"),
        ["cezorObject"] = new(
            [Play("cezorsound"), Emit("cezorpart"), BoxAt(new(-0.5771086f, -0.3165576f, 0), new(0.2710181f, 0.4338506f, 0))],
            [Halt("cezorpart"), Stop("cezorsound"), BoxAt(new(-0.9039356f, -0.5229295f, 0), new(2.128315f, 1.545426f, 0))], "cezorpart"),
        ["chawkObject"] = new(
            [Emit("chawkpart"), Play("marker sound (1)"), BoxAt(new(1.245789f, 1.462118f, 0), new(1.123925f, 1.102285f, 0))],
            [Halt("chawkpart"), Stop("marker sound (1)"), BoxAt(new(1.064883f, 1.326439f, 0), new(1.485737f, 1.373643f, 0))], "chawkpart"),
    };

    private void Run(bool press)
    {
        if (!Tools.TryGetValue(Owner.Name, out var steps)) return;
        foreach (var step in press ? steps.Press : steps.Release)
        {
            switch (step.Act)
            {
                case ToolAct.PlaySound: Sound(step.Target).Play(); break;
                case ToolAct.StopSound: Sound(step.Target).Stop(); break;
                case ToolAct.PlayParticles: Particles(step.Target).Play(); break;
                case ToolAct.StopParticles: Particles(step.Target).Stop(); break;
                case ToolAct.Tilt: Tween.RotateTo(Owner, "z", step.Angle, "easetype", "linear", "time", 1f); break;
                case ToolAct.Box:
                    var box = Require(Owner.Name, "tool collider").Require<BoxCollider>("tool collider");
                    box.Center = step.Center;
                    box.Size = step.Size;
                    break;
            }
        }
    }

    private AudioSource Sound(string name) => Require(name, "tool sound").Require<AudioSource>("tool sound");

    private ParticleSystem Particles(string name) => Require(name, "tool particles").Require<ParticleSystem>("tool particles");
}
