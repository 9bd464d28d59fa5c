/*
 * Checks the two promises made to parents on an inline scene built from the game's own shell and
 * family templates. Start puts a GatedPlatform around a HeadlessPlatform and returns the player
 * with the inner machine, so a test acts through the player and reads from the machine which
 * addresses got through. The first two tests hold or cancel the parental gate; the last two open
 * the exit pop-up with the back key and press its yes button with quitting allowed or not.
 */
using Velmo.Engine;
using Velmo.Engine.Loading;
using Velmo.Engine.Playing;

namespace Velmo.Game.Tests;

/// <summary>What parents rely on: the adult check before a web address opens, and kiosk mode keeping the child in.</summary>
public class FamilyTests
{
    /// <summary>
    /// Must stay equal to the privacyPolicyUrl written in the scene text of Start, because the
    /// first test compares the opened address with it character for character.
    /// </summary>
    private const string Privacy = "https://velmo-games.github.io/kids-boutique/privacy-policy.html";

    private static string Template(string name) => File.ReadAllText(Path.Combine(GameContent.Root, "scenes", "templates", $"{name}.yaml"));

    /// <summary>A home-like scene: the privacy button, the exit pop-up and the parental gate, with the game's templates.</summary>
    private static (GamePlayer H, HeadlessPlatform Machine) Start(bool quitAllowed = true)
    {
        // The inner platform is kept apart so that OpenedUrls shows what passed the gate, not what
        // was merely asked for.
        var machine = new HeadlessPlatform();
        var texts = new SceneTexts
        {
            Scenes = new Dictionary<string, string>
            {
                ["home"] = """
                    scene: home
                    objects:
                      - name: Canvas
                        canvas: { mode: screen }
                        children:
                          - name: PrivacyPolicy
                            position: [-300, 0]
                            image: { art: shared/privacy, size: [120, 120] }
                            button: { onClick: [ { target: PrivacyPolicy, call: clickOnPrivacyPolicy } ] }
                            scripts:
                              - PrivacyPolicy: { privacyPolicyUrl: "https://velmo-games.github.io/kids-boutique/privacy-policy.html" }
                      - use: exit_popup
                        with: { play: ~, rate: PrivacyPolicy, moreFun: ~ }
                      - use: parental_gate
                    """,
            },
            Templates = new Dictionary<string, string> { ["shell"] = Template("shell"), ["family"] = Template("family") },
            Project = "sortingLayers: [Background, Default, Props, Characters, Tools, Front, Effects]",
        };
        var library = SceneLibrary.FromText(texts, new ArtCatalog(Path.Combine(GameContent.Root, "art")), GameContent.Clips, GameContent.Scripts);
        var h = new GamePlayer(new RuntimeOptions
        {
            Scenes = library,
            Clips = library.Clips,
            Platform = new GatedPlatform(machine),
            QuitAllowed = quitAllowed,
        }, "home");
        h.Step();
        return (h, machine);
    }

    /// <summary>
    /// Keeps the pointer down on the object for the given game time and only then lets go, so the
    /// length of the hold decides the result.
    /// </summary>
    private static void Hold(GamePlayer h, string name, float seconds)
    {
        h.PointerDown(h.ScreenPointOf(name));
        h.Advance(seconds);
        h.PointerUp();
    }

    [Fact]
    public void An_address_opens_only_after_the_button_is_held_and_a_second_press_asks_again()
    {
        var (h, machine) = Start();
        h.PressButton("PrivacyPolicy");
        Assert.True(h.Object(ParentalGate.ObjectName).ActiveInHierarchy);
        // The two holds bracket the needed time: 2.5 s opens nothing, while 3.1 s opens the
        // address once and takes the gate away.
        Hold(h, "GateHold", 2.5f);
        Assert.Empty(machine.OpenedUrls);
        Hold(h, "GateHold", 3.1f);
        Assert.Equal([Privacy], machine.OpenedUrls);
        Assert.Null(h.Runtime.Find(ParentalGate.ObjectName));

        h.PressButton("PrivacyPolicy");
        Assert.NotNull(h.Runtime.Find(ParentalGate.ObjectName));
        Assert.Single(machine.OpenedUrls);
    }

    [Fact]
    public void Cancelling_leaves_the_scene_as_it_was_and_the_gate_blocks_presses_below_it()
    {
        var (h, machine) = Start();
        // Reads the active names afresh at each call, in scene order, so an object left over,
        // missing or moved in the list makes the final comparison fail.
        string[] Shown() => [.. h.Scene.AllObjects.Where(o => o.ActiveInHierarchy).Select(o => o.Name)];
        var before = Shown();
        h.PressButton("PrivacyPolicy");
        var gate = h.Object(ParentalGate.ObjectName).GetComponent<ParentalGate>()!;
        // The pointer goes down at the button's place on the screen, now under the gate, and the
        // gate must still be asking afterwards.
        h.PointerDown(h.ScreenPointOf("PrivacyPolicy"));
        h.PointerUp();
        Assert.True(gate.IsAsking);
        h.PressButton("GateCancel");
        // Four seconds is longer than the 3.1 s hold that opens an address, so a gate still
        // counting after the cancel would show up here.
        h.Advance(4);
        Assert.Empty(machine.OpenedUrls);
        Assert.Equal(before, Shown());
    }

    [Fact]
    public void In_kiosk_mode_the_exit_pop_ups_yes_does_nothing_and_says_nothing()
    {
        var (h, _) = Start(quitAllowed: false);
        h.HoldBackKey();
        h.HoldBackKey(false);
        // Counted after the back key has been handled, so that only a line added by the yes button
        // can change the number.
        int logged = h.Log.Count();
        h.PressButton("ExitYes");
        h.Steps(3);
        Assert.False(h.Runtime.QuitRequested);
        Assert.Equal(logged, h.Log.Count());
        Assert.Equal(0, h.Object("ExitPopUp").Components.OfType<AudioSource>().Sum(a => a.OneShotsPlaying));
    }

    [Fact]
    public void Without_kiosk_mode_yes_quits()
    {
        var (h, _) = Start();
        h.HoldBackKey();
        h.HoldBackKey(false);
        h.PressButton("ExitYes");
        Assert.True(h.Runtime.QuitRequested);
    }
}
