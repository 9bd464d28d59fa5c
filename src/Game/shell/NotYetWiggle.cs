using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// A button or tool that is not usable yet answers a press with a small wiggle and a soft sound, so that no press
/// goes unanswered. A button is usable while it is interactable; a tool while its collider is on and, for one used
/// by dragging (<see cref="dragged"/>), while it still carries its drag behaviour.
/// </summary>
public sealed class NotYetWiggle : SceneScript
{
    private const float Seconds = 0.4f;
    private const float Degrees = 9;
    private const float Swings = 2.5f;

    public AudioClip? sound;

    /// <summary>Used by dragging: once its drag behaviour is removed the tool is done, and answers as not usable.</summary>
    public bool dragged;

    private AudioSource? voice;
    private float left;
    private float restZ;

    public bool IsWiggling => left > 0;

    /// <summary>Raised when a press on the thing is answered as not usable yet, for a scene that keeps an early press.</summary>
    public event Action? PressedEarly;

    protected override void Start()
    {
        voice = Owner.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
    }

    protected override void Update()
    {
        if (left > 0) Swing();
        var input = Runtime.Input;
        if (!input.PressBegan || input.PressHitUI || IsUsable || !Covers(input.Position)) return;
        if (left <= 0) restZ = transform.LocalEulerAngles.Z;
        left = Seconds;
        voice?.PlayOneShot(sound.Required(this, nameof(sound), "answer a press"));
        PressedEarly?.Invoke();
    }

    private bool IsUsable
    {
        get
        {
            if (Owner.GetComponent<UIButton>() is { } button) return button.CanBePressed;
            if (Owner.GetComponent<BoxCollider>() is not { } box) return true;
            return box.IsLive && (!dragged || Owner.GetComponent<Drag>() != null);
        }
    }

    private bool Covers(System.Numerics.Vector2 screenPoint)
    {
        if (!Owner.ActiveInHierarchy) return false;
        if (Owner.GetComponent<UIElement>() is { Canvas: { } canvas } ui)
            return canvas.ScreenToCanvas(screenPoint) is { } p && ui.Contains(p);
        if (Owner.GetComponent<BoxCollider>() is not { } box || Runtime.MainCamera is not { } cam) return false;
        var world = cam.ScreenToWorld(screenPoint);
        return box.WorldBox().Contains(new System.Numerics.Vector2(world.X, world.Y));
    }

    private void Swing()
    {
        left = Math.Max(0, left - DeltaTime);
        float t = 1 - left / Seconds;
        float z = restZ + Degrees * (1 - t) * MathF.Sin(t * Swings * 2 * MathF.PI);
        var e = transform.LocalEulerAngles;
        transform.LocalEulerAngles = new(e.X, e.Y, left > 0 ? z : restZ);
    }
}
