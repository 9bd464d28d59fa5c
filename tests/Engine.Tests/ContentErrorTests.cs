/*
 * Checks what happens when a script requires an object or component that the scene lacks. Gate
 * asks for both: a missing "Ghost" object in Start, and a missing SpriteRenderer in paint, which
 * the button calls. Yard loads the same scene under either error policy, so one test sees the
 * error logged and the game going on, and the other sees it thrown out of the step.
 */
using Velmo.Engine.Loading;
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

public class ContentErrorTests
{
    internal sealed class Gate : SceneScript
    {
        public int Frames { get; private set; }

        protected override void Start()
        {
            Log("opening");
            // No object in the scene is called "Ghost", so this call ends the hook and "opened" is
            // not logged.
            Require("Ghost", "open the gate").Transform.Position = default;
            Log("opened");
        }

        protected override void Update() => Frames++;

        public void paint()
        {
            Log("painting");
            Owner.Require<SpriteRenderer>("paint the gate").Color = Color.Black;
            Log("painted");
        }
    }

    private const string Scene = """
        scene: yard
        objects:
          - name: gate
            scripts: [Gate]
          - name: Canvas
            canvas: {}
            children:
              - name: paint
                image: { size: [100, 100] }
                button: { onClick: [ { target: gate, call: paint } ] }
        """;

    private static GamePlayer Yard(bool strict) =>
        GamePlayer.FromText(SceneTexts.Of(("yard", Scene)), ScriptTypes.Of(typeof(Gate)), options: new PlayOptions { Errors = strict ? ErrorPolicy.Fail : ErrorPolicy.LogAndGoOn });

    [Fact]
    public void A_missing_object_or_component_abandons_the_rest_of_the_step_and_the_scene_goes_on()
    {
        var h = Yard(strict: false);
        h.Steps(3);
        var error = Assert.Single(h.Errors);
        Assert.Equal(LogKind.ContentError, error.Kind);
        Assert.Contains("\"Ghost\"", error.Text);
        Assert.Contains("open the gate", error.Text);
        Assert.Contains("opening", h.Log);
        Assert.DoesNotContain("opened", h.Log);
        // Only the failing hook is cut short: Update still ran in all three frames, the one with
        // the failed Start included.
        Assert.Equal(3, h.Object("gate").GetComponent<Gate>()!.Frames);

        h.PressButton("paint");
        Assert.Equal(2, h.Errors.Count());
        Assert.Contains("paint the gate", h.Errors.Last().Text);
        Assert.Contains("\"gate\"", h.Errors.Last().Text);
        Assert.DoesNotContain("painted", h.Log);
        // Two more frames add no error, which shows that the failed Start is not tried again.
        h.Steps(2);
        Assert.Equal("yard", h.Scene.Name);
        Assert.Equal(2, h.Runtime.ErrorCount);
    }

    [Fact]
    public void In_strict_mode_the_harness_turns_a_content_error_into_a_failure()
    {
        var h = Yard(strict: true);
        // Start hooks run in the first step, not while the player is built, so the failure
        // surfaces here and not in Yard.
        var failure = Assert.Throws<ContentFailure>(() => h.Step());
        Assert.Contains("\"Ghost\"", failure.Message);
        Assert.Contains("open the gate", failure.Message);
    }
}
