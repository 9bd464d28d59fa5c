using System.Numerics;
using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// Makes an object follow one finger from where it was pressed and jump back to its pick-up point on release.
/// Eight tools of the two stories, recognised by name, also switch their effects and collider boxes while held.
/// </summary>
public sealed class Drag : SceneScript
{
    // Only its depth is used, and it stays 0: with the orthographic camera the pointer's x and y do not depend on it.
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;

    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;

    protected override void OnPointerDown()
    {
        offset = transform.Position - PointerInWorld("pick up");
        GameManager.Instance.is_old_position = transform.Position;
        ActionDownEvent?.Invoke();
        PressEffects(Owner.Name);
        PressCollider(Owner.Name);
    }

    protected override void OnPointerDrag()
    {
        transform.Position = PointerInWorld("drag") + offset;
        ActionMoveEvent?.Invoke();
    }

    protected override void OnPointerUp()
    {
        ActionUpEvent?.Invoke();
        transform.Position = GameManager.Instance.is_old_position;
        ReleaseEffects(Owner.Name);
        ReleaseCollider(Owner.Name);
    }

    private Vector3 PointerInWorld(string operation)
    {
        return MainCamera(operation).ScreenToWorld(Runtime.Input.Position, screenPoint.Z);
    }

    private void PressEffects(string name)
    {
        switch (name)
        {
            case "fertilizerbag1":
                Sound("click (1)").Play();
                Particles("fertilizer_particle").Play();
                Tilt(45);
                break;
            case "water_bucket":
                Sound("sizzling_sound").Play();
                Particles("water_particle").Play();
                Tilt(-45);
                break;
            case "germ_killer":
                Particles("spray_particle").Play();
                break;
            case "tool_1":
                Sound("spray (1)").Play();
                break;
        }
    }

    private void ReleaseEffects(string name)
    {
        switch (name)
        {
            case "fertilizerbag1":
                Particles("fertilizer_particle").Stop();
                Tilt(0);
                Sound("click (1)").Stop();
                break;
            case "water_bucket":
                Sound("sizzling_sound").Stop();
                Particles("water_particle").Stop();
                Tilt(0);
                break;
            case "germ_killer":
                Particles("spray_particle").Stop();
                break;
            case "tool_1":
                Sound("spray (1)").Stop();
                break;
        }
    }

    // While held, each tool touches other objects only through the smaller box at its working tip.
    private void PressCollider(string name)
    {
        switch (name)
        {
            case "iron":
                Particles("Steam").Play();
                Sound("ironsound").Play();
                Box(name, new(0.6254255f, -0.6013919f, 0), new(0.5960853f, 0.8084555f, 0));
                break;
            case "shower":
                Particles("spraypart").Play();
                Sound("spray (1)").Play();
                Box(name, new(1.133409f, 0.5694523f, 0), new(0.688367f, 0.6400974f, 0));
                break;
            case "cezorObject":
                Sound("cezorsound").Play();
                Particles("cezorpart").Play();
                Box(name, new(-0.5771086f, -0.3165576f, 0), new(0.2710181f, 0.4338506f, 0));
                break;
            case "chawkObject":
                Particles("chawkpart").Play();
                Sound("marker sound (1)").Play();
                Box(name, new(1.245789f, 1.462118f, 0), new(1.123925f, 1.102285f, 0));
                break;
        }
    }

    private void ReleaseCollider(string name)
    {
        switch (name)
        {
            case "iron":
                Particles("Steam").Stop();
                Sound("ironsound").Stop();
                Box(name, new(0.8516234f, -0.9337203f, 0), new(2.292502f, 2.243239f, 0));
                break;
            case "shower":
                Particles("spraypart").Stop();
                Sound("spray (1)").Stop();
                Box(name, new(0, 0, 0), new(1.72f, 2.19f, 0));
                break;
            case "cezorObject":
                Particles("cezorpart").Stop();
                Sound("cezorsound").Stop();
                Box(name, new(-0.9039356f, -0.5229295f, 0), new(2.128315f, 1.545426f, 0));
                break;
            case "chawkObject":
                Particles("chawkpart").Stop();
                Sound("marker sound (1)").Stop();
                Box(name, new(1.064883f, 1.326439f, 0), new(1.485737f, 1.373643f, 0));
                break;
        }
    }

    private AudioSource Sound(string name) => Require(name, "tool sound").Require<AudioSource>("tool sound");

    private ParticleSystem Particles(string name) => Require(name, "tool particles").Require<ParticleSystem>("tool particles");

    private void Tilt(float z) => Tween.RotateTo(Owner, "z", z, "easetype", "linear", "time", 1f);

    private void Box(string name, Vector3 center, Vector3 size)
    {
        var box = Require(name, "tool collider").Require<BoxCollider>("tool collider");
        box.Center = center;
        box.Size = size;
    }
}
