using System.Numerics;
using Velmo.Engine;

namespace Velmo.Game.Farm;

/// <summary>On the fertilizer's particles: a hidden grain they hit shows and can be worked in, and the bar "Image" rises.</summary>
public sealed class particle_trigger : SceneScript
{
    protected override void OnParticleHit(SceneObject other)
    {
        if (other.Tag != "fertilizer") return;
        Tween.ScaleTo(other, "scale", new Vector3(1.5f, 1.5f, 0), "easetype", "linear", "time", 0.5f);
        other.Require<BoxCollider>("fertilizer hit").IsTrigger = true;
        Require("Image", "fertilizer hit").Require<UIImage>("fertilizer hit").FillAmount += 0.004f;
    }
}
