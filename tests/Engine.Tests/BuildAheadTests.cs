/*
 * Checks that building a scene ahead of time gives the same result as loading it directly. Two
 * runtimes take the same steps, one with BuildAhead before its load, and are compared by object
 * names, ids and state hash. The Hooks counters show when Awake and Start run.
 */
namespace Velmo.Engine.Tests;

public class BuildAheadTests
{
    /// <summary>Counts its hooks, so a test sees which have run.</summary>
    internal sealed class Hooks : SceneScript
    {
        public int Awakes { get; private set; }
        public int Starts { get; private set; }

        protected override void Awake() => Awakes++;

        protected override void Start() => Starts++;
    }

    private static Runtime NewRuntime() => new(new RuntimeOptions
    {
        Scenes = new CodeScenes(new()
        {
            ["hub"] = s => s.CreateObject("bar"),
            ["next"] = s =>
            {
                var parent = s.CreateObject("parent");
                s.CreateObject("child", parent).AddComponent<Hooks>();
                // An object destroyed during the build could upset the numbering of those after
                // it, which the comparison of ids would show.
                s.Destroy(s.CreateObject("made and gone"));
                s.CreateObject("last");
            },
        }),
    });

    [Fact]
    public void A_scene_built_ahead_is_the_one_its_load_takes_numbered_as_a_load_would_number_it_and_started_before_any_frame()
    {
        var built = NewRuntime();
        built.LoadScene("hub");
        built.Step(1 / 60f);
        built.LoadScene("next");

        var ahead = NewRuntime();
        ahead.LoadScene("hub");
        Scene? seen = null;
        // Starts at -1, so a callback that never ran cannot pass for one that saw no Awake.
        int awakesSeen = -1;
        ahead.BuildAhead("next", s =>
        {
            seen = s;
            awakesSeen = s.FindIncludingInactive("child")!.GetComponent<Hooks>()!.Awakes;
        });
        ahead.Step(1 / 60f);
        ahead.LoadScene("next");

        Assert.Same(seen, ahead.Scene);
        Assert.Equal(0, awakesSeen);
        Assert.Equal(built.Scene.AllObjects.Select(o => (o.Name, o.Id)), ahead.Scene.AllObjects.Select(o => (o.Name, o.Id)));
        Assert.Equal(built.StateHash(), ahead.StateHash());
        var hooks = ahead.Find("child")!.GetComponent<Hooks>()!;
        // The load has run Awake once; Start waits for the next step, and SceneStarting stays true
        // until then.
        Assert.Equal((1, 0, true), (hooks.Awakes, hooks.Starts, ahead.SceneStarting));
        ahead.Step(1 / 60f);
        Assert.Equal((1, 1, false), (hooks.Awakes, hooks.Starts, ahead.SceneStarting));
    }
}
