/*
 * Checks what a player sees and hears in two arrival scenes by moving game time forward and
 * comparing positions, colours, sounds and particles just before and just after each expected
 * event. Every test starts its own GamePlayer, and the tests share only the small readers at the
 * top and the run up to the arrived walk button. Times within a test add up, so changing one
 * Advance shifts the later checks. In Scene1 the walk waits for a button press, while Scene2 runs
 * by time alone until its next button arrives.
 */
using Velmo.Engine;
using Velmo.Engine.Playing;
using velmo_namespace;

namespace Velmo.Game.Tests;

/// <summary>The real Scene1 and Scene2, played through the input path.</summary>
public class ArrivalScenesTests
{
    /// <summary>
    /// Relative to the parent, so two results can be compared only for the same object or for
    /// objects under one parent.
    /// </summary>
    private static float LocalX(GamePlayer h, string name) => h.Object(name).Transform.LocalPosition.X;

    /// <summary>
    /// A missing AudioSource ends the test with a null reference instead of reading as silence.
    /// </summary>
    private static bool Playing(GamePlayer h, string name) => h.Object(name).GetComponent<AudioSource>()!.IsPlaying;

    private static bool Emitting(GamePlayer h, string name) => h.Object(name).GetComponent<ParticleSystem>()!.IsEmitting;

    /// <summary>Scene1 from its start until the walk button has come in.</summary>
    private static GamePlayer RickshawArrived()
    {
        var h = GameContent.Start("Scene1");
        // Waiting for the position instead of a fixed time lets the tests that begin here ignore
        // how long the drive-in takes, as long as it stays within the limit of 8.
        h.RunUntil(() => MathF.Abs(LocalX(h, "btnObject") - 365) < 0.01f, 8, "the walk button comes in");
        return h;
    }

    [Fact]
    public void The_rickshaw_drives_in_the_customer_shows_and_the_walk_button_comes_in()
    {
        var h = GameContent.Start("Scene1");
        h.Step();
        Assert.True(Playing(h, "rikshaw"));
        Assert.True(Emitting(h, "tyresmoke"));
        Assert.False(h.Object("char").GetComponent<SpriteRenderer>()!.Enabled);

        // Brackets the arrival: after 1.9 + 3 = 4.9 s the rickshaw has moved but is still left of
        // its stop at -1.99, and 0.3 s later it stands there.
        h.Advance(1.9f);
        float waiting = LocalX(h, "rikhshaObject");
        h.Advance(3);
        Assert.True(LocalX(h, "rikhshaObject") > waiting);
        Assert.True(LocalX(h, "rikhshaObject") < -1.99f);
        Assert.True(h.Object("front").ActiveSelf);

        h.Advance(0.3f);
        Assert.Equal(-1.99f, LocalX(h, "rikhshaObject"), 3);
        Assert.True(h.Object("char").GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Null(h.Runtime.Find("front"));
        Assert.False(Playing(h, "rikshaw"));
        Assert.False(Emitting(h, "tyresmoke"));
        Assert.False(h.Object("w1").GetComponent<Animator>()!.Enabled);
        Assert.False(h.Object("w2").GetComponent<Animator>()!.Enabled);

        h.Advance(1);
        Assert.Equal((365f, -229f), (h.Object("btnObject").Transform.LocalPosition.X, h.Object("btnObject").Transform.LocalPosition.Y));
    }

    [Fact]
    public void The_walk_button_sends_the_customer_to_the_door_then_the_rickshaw_leaves_and_the_next_button_comes()
    {
        var h = RickshawArrived();
        var seated = h.Object("char").GetComponent<SpriteRenderer>()!;
        var walker = h.Object("walker").GetComponent<SpriteRenderer>()!;
        // The customer is two pictures, and sitting turns into walking by swapping their alpha.
        // Comparing the pair catches both being visible or both being gone.
        Assert.Equal((1f, 0f), (seated.Color.A, walker.Color.A));

        h.PressButton("btnObject");
        Assert.True(Playing(h, "rikshaw"));
        Assert.True(Emitting(h, "hit"));
        Assert.True(h.Object("w1").GetComponent<Animator>()!.Enabled);

        h.Advance(0.5f);
        Assert.Equal((0f, 1f), (seated.Color.A, walker.Color.A));
        Assert.Equal(-1.99f, LocalX(h, "rikhshaObject"), 3);

        // 4.2 units at 3 units a second.
        h.Advance(0.8f);
        Assert.True(LocalX(h, "Wendrin") > -9.57f);
        Assert.Equal(-1.99f, LocalX(h, "rikhshaObject"), 3);
        // The walk from -5.37 to -9.57 takes 4.2 / 3 = 1.4 s: at 0.5 + 0.8 = 1.3 s she is still
        // short of the door, at 1.45 s she has reached it.
        h.Advance(0.15f);
        Assert.Equal(-9.57f, LocalX(h, "Wendrin"), 3);
        Assert.Null(h.Runtime.Find("btnObject"));
        Assert.True(LocalX(h, "rikhshaObject") > -1.99f);

        h.Advance(3.5f);
        Assert.Equal(8.33f, LocalX(h, "rikhshaObject"), 3);
        Assert.False(Playing(h, "rikshaw"));
        Assert.False(Emitting(h, "tyresmoke"));
        Assert.Equal(392f, LocalX(h, "nxtbtn"), 1);
    }

    [Fact]
    public void Movestop_during_the_walk_leaves_the_customer_where_she_is_and_the_next_button_never_comes()
    {
        var h = RickshawArrived();
        float nextButtonWaits = LocalX(h, "nxtbtn");
        h.PressButton("btnObject");
        h.Advance(0.6f);

        // At 0.6 s she has covered about 1.8 units, from -5.37 to about -7.17, well inside the
        // range checked below.
        h.Object("Scene1Manager").GetComponent<Scene1>()!.movestop();
        float stoppedAt = LocalX(h, "Wendrin");
        // Eight seconds outlast the roughly 5 s that the undisturbed walk and departure need, so
        // an unmoved rickshaw and button are stopped, not late.
        h.Advance(8);

        Assert.InRange(stoppedAt, -9.5f, -5.4f);
        Assert.Equal(stoppedAt, LocalX(h, "Wendrin"));
        Assert.Equal(-1.99f, LocalX(h, "rikhshaObject"), 3);
        Assert.Equal(nextButtonWaits, LocalX(h, "nxtbtn"));
        Assert.False(Playing(h, "rikshaw"));
        Assert.False(Emitting(h, "tyresmoke"));
        Assert.False(h.Object("w1").GetComponent<Animator>()!.Enabled);
    }

    [Fact]
    public void Scene2_plays_the_footsteps_from_2_s_the_tape_from_4_5_s_and_brings_the_next_button_at_10_s()
    {
        var h = GameContent.Start("Scene2");
        float waiting = LocalX(h, "nxtbtn");
        (bool Steps, bool Tape) Sounds() => (Playing(h, "walking upstairs (1)"), Playing(h, "inchi tap (1)"));

        // The running total goes 1.95, 2.05, 4.45, 4.55, 9.95 and 10.05 s, which pins each change
        // of sound to a window of 0.1 s.
        h.Advance(1.95f);
        Assert.Equal((false, false), Sounds());
        h.Advance(0.1f);
        Assert.Equal((true, false), Sounds());
        h.Advance(2.4f);
        Assert.Equal((true, false), Sounds());
        h.Advance(0.1f);
        Assert.Equal((false, true), Sounds());
        h.Advance(5.4f);
        Assert.Equal((false, true), Sounds());
        Assert.Equal(waiting, LocalX(h, "nxtbtn"));
        h.Advance(0.1f);
        Assert.Equal((false, false), Sounds());
        Assert.True(LocalX(h, "nxtbtn") < waiting);

        h.Advance(2);
        Assert.Equal(392f, LocalX(h, "nxtbtn"), 1);
    }

    [Theory]
    [InlineData("Scene1", 3)]
    [InlineData("Scene2", 4)]
    public void The_next_button_hands_over_once_however_often_it_is_pressed(string scene, int next)
    {
        var h = GameContent.Start(scene);
        // Scene1 brings its next button only after the walk, so the walk button has to be pressed
        // first.
        if (scene == "Scene1")
        {
            h.RunUntil(() => MathF.Abs(LocalX(h, "btnObject") - 365) < 0.01f, 8, "the walk button comes in");
            h.PressButton("btnObject");
        }
        h.RunUntil(() => MathF.Abs(LocalX(h, "nxtbtn") - 392) < 0.5f, 15, "the next button comes in");
        int loads = 0;
        // Subscribed once the scene is running, so its own start is not counted and the single
        // load is the change to LoadingScene.
        h.Runtime.SceneLoaded += _ => loads++;

        h.PressButton("nxtbtn");
        Assert.False(h.Object("nxtbtn").GetComponent<UIButton>()!.CanBePressed);
        Assert.True(Emitting(h, "spiral"));
        Assert.True(Emitting(h, "bigblast"));
        h.Click("nxtbtn");
        h.Advance(1);
        h.Click("nxtbtn");
        h.Advance(3);

        Assert.Equal("LoadingScene", h.Scene.Name);
        Assert.Equal(next, LoadingScene.SceneNumber);
        Assert.Equal(1, loads);
        Assert.Single(h.Log, l => l == "i m in nxtScene");
    }
}
