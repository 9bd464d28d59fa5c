using System.Numerics;
using Velmo.Engine;
using Velmo.Game;

namespace velmo_namespace;

/// <summary>
/// The boutique scenes' toolkit: each operation finds a scene object by its exact name at the moment of the call and
/// switches one of its components, or starts one of the standard tweens the scenes share.
/// </summary>
public sealed class Config : SceneScript
{
    private static SceneObject Named(string name, string operation) => Runtime.Current.Require(name, operation);

    private static T Part<T>(string name, string operation) where T : class =>
        Named(name, operation).Require<T>(operation);

    /// <summary>A disabled animator freezes the pose; enabling it lets the animation go on.</summary>
    public static void Animator_fun(string name, bool flag) => Part<Animator>(name, nameof(Animator_fun)).Enabled = flag;

    /// <summary>The box makes the object clickable and a trigger volume.</summary>
    public static void BoxCollider_fun(string name, bool flag) => Part<BoxCollider>(name, nameof(BoxCollider_fun)).Enabled = flag;

    public static void Sprite_fun(string obj, bool flag) => Part<SpriteRenderer>(obj, nameof(Sprite_fun)).Enabled = flag;

    /// <summary>Stopping ends the emission; particles already out live out their life.</summary>
    public static void Particle_fun(string obj, bool flag)
    {
        var particles = Part<ParticleSystem>(obj, nameof(Particle_fun));
        if (flag) particles.Play();
        else particles.Stop();
    }

    /// <summary>Playing restarts the clip from the start.</summary>
    public static void AudioSource_fun(string obj, bool flag)
    {
        var source = Part<AudioSource>(obj, nameof(AudioSource_fun));
        if (flag) source.Play();
        else source.Stop();
    }

    /// <summary>A disabled button ignores presses.</summary>
    public static void Button_UI(string obj, bool flag) => Part<UIButton>(obj, nameof(Button_UI)).Enabled = flag;

    /// <summary>Ends the object's draggability; a tool held at that moment stays where it is.</summary>
    public static void Destroy_fun(string obj)
    {
        var target = Named(obj, nameof(Destroy_fun));
        if (target.GetComponent<Drag>() is { } drag) target.RemoveComponent(drag);
    }

    /// <summary>True starts the endless pulse between the object's scale and 1.1; false eases it back to 1 in 0.4 s.</summary>
    public static void scale_fun(string name, bool flag)
    {
        var target = Named(name, nameof(scale_fun));
        if (flag)
            Tween.ScaleTo(target, "scale", new Vector3(1.1f, 1.1f, 1), "time", 0.4f, "looptype", "pingpong", "easetype", "linear", "islocal", true);
        else
            Tween.ScaleTo(target, "scale", new Vector3(1, 1, 1), "time", 0.4f, "easetype", "linear", "islocal", true);
    }

    /// <summary>Slides the object to local (x, y) in <paramref name="speed"/> seconds: the parameter is a duration.</summary>
    public static void move_fun(string obj, float x, float y, float speed) =>
        Tween.MoveTo(Named(obj, nameof(move_fun)), "x", x, "y", y, "islocal", true, "time", speed, "easetype", "linear");

    /// <summary>The next button slides in to local x 392 and breathes between its scale and 2.5 by 3.5.</summary>
    public static void NextScene_fun(string obj)
    {
        var button = Named(obj, nameof(NextScene_fun));
        Tween.MoveTo(button, "x", 392f, "islocal", true, "time", 2f, "easetype", "easeInExpo");
        Tween.ScaleTo(button, "scale", new Vector3(2.5f, 3.5f, 1), "time", 1f, "looptype", "pingpong", "easetype", "easeInOutQuart", "islocal", true);
    }
}
