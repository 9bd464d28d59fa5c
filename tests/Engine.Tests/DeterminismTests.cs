/*
 * Checks that a game replays identically from its seed and that a kept object outlives a scene
 * load. Both tests use the Field scenes. Scatter turns the runtime's random numbers into object
 * positions once its button is pressed, so the state hash taken by Play depends on the seed.
 * Keeper marks its own object as kept and counts its frames, which shows whether the load
 * interrupted or reset it.
 */
using System.Numerics;
using Velmo.Engine.Loading;
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

public class DeterminismTests
{
    /// <summary>Scatters the seeds somewhere random each frame after the button was pressed.</summary>
    internal sealed class Scatter : SceneScript
    {
        public SceneObject[] seeds = [];
        private bool going;

        public void go() => going = true;

        protected override void Update()
        {
            if (!going) return;
            // Each seed object takes two draws, x and then y, so three of them use six draws a
            // frame. Changing the order or number of draws changes the state a given seed leads
            // to.
            foreach (var s in seeds)
                s.Transform.Position = new Vector3(Runtime.Random.Range(-5f, 5f), Runtime.Random.Range(-3f, 3f), 0);
        }
    }

    internal sealed class Keeper : SceneScript
    {
        public int Frames { get; private set; }

        protected override void Awake() => Runtime.KeepAcrossLoads(Owner);

        protected override void Update() => Frames++;
    }

    /// <summary>
    /// The repeat block makes "seed (1)" to "seed (3)", the names that Scatter's seeds field refers
    /// to.
    /// </summary>
    private static readonly SceneTexts Field = SceneTexts.Of(
        ("field", """
            scene: field
            objects:
              - name: Sower
                scripts:
                  - Scatter: { seeds: ["seed (1)", "seed (2)", "seed (3)"] }
              - repeat: { from: 1, to: 3 }
                name: "seed ({i})"
              - name: Music
                scripts: [Keeper]
                children:
                  - name: Speaker
              - name: Canvas
                canvas: {}
                children:
                  - name: go
                    image: { size: [200, 100] }
                    button: { onClick: [ { target: Sower, call: go } ] }
            """),
        ("barn", "scene: barn\nobjects: [ { name: Cow } ]\n"));

    /// <summary>
    /// Builds a new player on each call, so two runs share no state but the scene texts. The ten
    /// frames before the press do no scattering.
    /// </summary>
    private static ulong Play(int seed)
    {
        var h = GamePlayer.FromText(Field, ScriptTypes.Of(typeof(Scatter), typeof(Keeper)), options: new PlayOptions { Seed = seed });
        h.Steps(10);
        h.PressButton("go");
        h.Steps(60);
        return h.StateHash();
    }

    [Fact]
    public void The_same_seed_and_input_replay_the_same_state_and_another_seed_does_not()
    {
        Assert.Equal(Play(7), Play(7));
        Assert.NotEqual(Play(7), Play(8));
    }

    [Fact]
    public void An_object_kept_across_loads_survives_a_scene_load_while_the_rest_goes()
    {
        var h = GamePlayer.FromText(Field, ScriptTypes.Of(typeof(Scatter), typeof(Keeper)), options: new PlayOptions());
        h.Steps(5);
        var music = h.Object("Music");
        var seed = h.Object("seed (1)");

        h.Runtime.LoadScene("barn");
        h.Steps(5);

        Assert.Equal("barn", h.Scene.Name);
        Assert.Same(music, h.Runtime.Find("Music"));
        // Speaker has no script of its own to keep it; it survives as a child of Music.
        Assert.NotNull(h.Runtime.Find("Speaker"));
        // Five frames before the load and five after make 10, so the load neither reset the script
        // nor cost it a frame.
        Assert.Equal(10, music.GetComponent<Keeper>()!.Frames);
        Assert.True(seed.IsDestroyed);
        Assert.Null(h.Runtime.Find("Sower"));
        Assert.NotNull(h.Runtime.Find("Cow"));
    }
}
