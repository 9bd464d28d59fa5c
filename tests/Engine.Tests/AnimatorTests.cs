/*
 * Tests the animator on a cart built in code, with a body below it and a wheel below that.
 * Controller supplies a looping state "roll" and a one-shot state "hop", Cart starts a game with
 * them, and the tests advance time and read the pose back through WheelZ and Wheel. Expected
 * values are the linear steps between the two keys of a track, and sprites are compared by
 * reference.
 */
using System.Numerics;
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

public class AnimatorTests
{
    private static readonly Sprite SmokeA = new("smoke_a", Vector2.One);
    private static readonly Sprite SmokeB = new("smoke_b", Vector2.One);

    /// <summary>
    /// "cart" rolls its grandchild "wheel" a full turn a second and swaps its sprite halfway (looping, the default);
    /// "hop" lifts the cart by 2 and fades the wheel in half a second, once.
    /// </summary>
    private static AnimatorController Controller(string wheelPath = "wheel") => new("cart_moves", "roll", new Dictionary<string, AnimationClip>
    {
        ["roll"] = new("roll", 1, true,
        [
            new(wheelPath, AnimatedProperty.RotationZ, [new(0, 0), new(1, -360)]),
            new(wheelPath, AnimatedProperty.Sprite, [new(0, 0, SmokeA), new(0.5f, 0, SmokeB)]),
        ]),
        ["hop"] = new("hop", 0.5f, false,
        [
            new("", AnimatedProperty.PositionY, [new(0, 0), new(0.5f, 2)]),
            new(wheelPath, AnimatedProperty.ColorA, [new(0, 1), new(0.5f, 0)]),
        ]),
    });

    /// <summary>
    /// The wheel starts with SmokeB although "roll" begins with SmokeA, so a test can tell that the
    /// animation has taken over. The cart starts off the origin, so an untouched coordinate can be
    /// told from one set to zero.
    /// </summary>
    private static GamePlayer Cart(AnimatorController controller, bool failOnErrors = true) => CodeScenes.Start(s =>
    {
        var cart = s.CreateObject("cart");
        cart.Transform.LocalPosition = new Vector3(3, 0.5f, 0);
        var body = s.CreateObject("body", cart);
        s.CreateObject("wheel", body).AddComponent<SpriteRenderer>().Sprite = SmokeB;
        cart.AddComponent<Animator>().Controller = controller;
    }, failOnErrors);

    private static float WheelZ(GamePlayer h) => h.Scene.FindIncludingInactive("wheel")!.Transform.LocalEulerAngles.Z;

    private static SpriteRenderer Wheel(GamePlayer h) => h.Scene.FindIncludingInactive("wheel")!.GetComponent<SpriteRenderer>()!;

    [Fact]
    public void Starts_in_the_default_state_interpolating_values_switching_sprites_and_looping()
    {
        var h = Cart(Controller());
        var animator = h.Object("cart").GetComponent<Animator>()!;
        Assert.Equal("roll", animator.State);
        // A quarter of the -360 turn, before the sprite key at 0.5.
        h.Advance(0.25f);
        Near.Equal(-90, WheelZ(h));
        Assert.Same(SmokeA, Wheel(h).Sprite);
        // Now exactly on the key at 0.5, which must already count as reached.
        h.Advance(0.25f);
        Near.Equal(-180, WheelZ(h));
        Assert.Same(SmokeB, Wheel(h).Sprite);
        // 1.25 s in total wraps round to 0.25 in the one-second loop, so angle and sprite are
        // those of the first check.
        h.Advance(0.75f);
        Near.Equal(-90, WheelZ(h));
        Assert.Same(SmokeA, Wheel(h).Sprite);
    }

    [Fact]
    public void Speed_scales_the_clock_and_a_disabled_animator_freezes_until_enabled_again()
    {
        var h = Cart(Controller());
        var animator = h.Object("cart").GetComponent<Animator>()!;
        animator.Speed = 0.5f;
        // At half speed 0.5 s of game time moves the state's clock by 0.25 s, hence -90 degrees.
        h.Advance(0.5f);
        Near.Equal(-90, WheelZ(h));
        animator.Enabled = false;
        h.Advance(1);
        Near.Equal(-90, WheelZ(h));
        Near.Equal(0.25f, animator.StateTime);
        animator.Enabled = true;
        // The clock goes on from the frozen 0.25 and gains another 0.25, because the speed is
        // still a half. Had it run while disabled, the angle would differ.
        h.Advance(0.5f);
        Near.Equal(-180, WheelZ(h));
    }

    [Fact]
    public void Play_restarts_its_state_and_a_clip_that_does_not_loop_holds_its_last_pose()
    {
        var h = Cart(Controller());
        var cart = h.Object("cart");
        var animator = cart.GetComponent<Animator>()!;
        h.Advance(0.25f);
        animator.Play("hop");
        // Halfway through "hop". The keys give absolute values, so the height is 1 and not the
        // starting 0.5 plus 1. The wheel keeps the -90 that "roll" left behind.
        h.Advance(0.25f);
        Near.Equal(1, cart.Transform.LocalPosition.Y);
        Near.Equal(0.5f, Wheel(h).Color.A);
        Near.Equal(-90, WheelZ(h), "(a state leaves alone what it does not animate)");
        // Runs well past the 0.5 s clip, so height and fade must rest on their last keys instead
        // of wrapping round.
        h.Advance(1);
        Near.Equal(2, cart.Transform.LocalPosition.Y);
        Near.Equal(0, Wheel(h).Color.A);
        Assert.Equal(3, cart.Transform.LocalPosition.X);

        // Playing the state that is already current must start it again. The clock is read before
        // time advances, so the reset has to happen in Play itself.
        animator.Play("hop");
        Assert.Equal(0, animator.StateTime);
        h.Advance(0.25f);
        Near.Equal(1, cart.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Rebind_returns_to_the_default_state_and_the_pose_at_binding()
    {
        var h = Cart(Controller());
        var cart = h.Object("cart");
        var animator = cart.GetComponent<Animator>()!;
        // Lets both states leave their mark before the reset: "roll" turns the wheel, then "hop"
        // lifts the cart and fades the wheel. Rebind has to undo all three, not just what the
        // current state animates.
        h.Advance(0.75f);
        animator.Play("hop");
        h.Advance(1);
        animator.Rebind();
        Assert.Equal("roll", animator.State);
        Assert.Equal(0, animator.StateTime);
        Assert.Equal(new Vector3(3, 0.5f, 0), cart.Transform.LocalPosition);
        Assert.Equal(1, Wheel(h).Color.A);
        Assert.Same(SmokeB, Wheel(h).Sprite);
        Assert.Equal(0, WheelZ(h));
        // The default state must also be running again after the reset, not merely be named as
        // current.
        h.Advance(0.25f);
        Near.Equal(-90, WheelZ(h));
    }

    [Fact]
    public void A_track_naming_no_descendant_is_a_content_error_reported_once_at_binding()
    {
        // Three tracks over the two states name the missing object and several frames pass, yet
        // one error is expected. Errors are let through here so that the log can be inspected.
        var h = Cart(Controller(wheelPath: "tyre"), failOnErrors: false);
        h.Advance(0.5f);
        var error = Assert.Single(h.Runtime.Log.Errors);
        Assert.Equal(LogKind.ContentError, error.Kind);
        Assert.Contains("\"tyre\"", error.Text);
        Assert.Contains("\"cart\"", error.Text);
        Assert.Equal(0, WheelZ(h));
    }

    [Fact]
    public void Playing_a_state_the_controller_lacks_is_a_content_error()
    {
        // The exception must come straight out of Play and carry the name of the object that holds
        // the animator.
        var h = Cart(Controller());
        var e = Assert.Throws<ContentError>(() => h.Object("cart").GetComponent<Animator>()!.Play("fly"));
        Assert.Equal("cart", e.ObjectName);
    }
}
