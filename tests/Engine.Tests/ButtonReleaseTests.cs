/*
 * Presses a UI button, changes its state while the pointer is held, then lets go and checks which
 * calls reached the scene script. The YAML binds the button's down and up events to DriveControl
 * on the separate Driver object, so the record in Seen outlives hiding or destroying the button.
 */
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

public sealed class DriveControl : SceneScript
{
    public List<string> Seen { get; } = [];

    public void button_press() => Seen.Add("press");

    public void button_release() => Seen.Add("release");
}

public class ButtonReleaseTests
{
    private const string Yaml = """
        scene: road
        objects:
          - name: Driver
            scripts: [DriveControl]
          - name: Canvas
            canvas: { mode: screen }
            children:
              - name: Button
                image: { size: [200, 200] }
                button:
                  onDown: [{ target: Driver, call: button_press }]
                  onUp: [{ target: Driver, call: button_release }]
        """;

    [Theory]
    [InlineData("still live", new[] { "press", "release" })]
    [InlineData("hidden", new[] { "press" })]
    [InlineData("parent hidden", new[] { "press" })]
    [InlineData("switched off", new[] { "press" })]
    [InlineData("destroyed", new[] { "press" })]
    public void A_release_reaches_only_a_button_still_live_when_the_pointer_lets_go(string whileHeld, string[] expected)
    {
        var h = GamePlayer.FromYaml("road", Yaml, typeof(DriveControl));
        // Fetched before the change, because the object itself is needed for the final check even
        // after it has been destroyed.
        var button = h.Object("Button");
        h.PointerDown(h.ScreenPointOf("Button"));
        Action change = whileHeld switch
        {
            "hidden" => () => button.SetActive(false),
            "parent hidden" => () => h.Object("Canvas").SetActive(false),
            "switched off" => () => button.GetComponent<UIButton>()!.Enabled = false,
            "destroyed" => () => h.Scene.Destroy(button),
            _ => () => { }
            ,
        };
        change();
        // A frame passes between the change and the release, so the pointer lets go in a scene
        // that has already run with the change.
        h.Step();
        h.PointerUp();
        Assert.Equal(expected, h.Object("Driver").GetComponent<DriveControl>()!.Seen);
        // A destroyed button may no longer give its component; that counts as not pressed.
        Assert.False(button.GetComponent<UIButton>()?.IsPressed ?? false);
    }
}
