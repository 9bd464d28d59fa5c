/*
 * Plays the path from the privacy button through the adult check to an opened web address, and the
 * exit pop-up with and without kiosk mode. Start builds a small "home" scene from text but takes
 * the pop-up and the check from the game's real templates, so changes to those are tested here.
 * The game talks to a GatedPlatform wrapped around a HeadlessPlatform; tests read the inner one,
 * whose OpenedUrls shows what got past the check. The tests tell an answered, failed, cancelled or
 * resting check apart by its question text, its state and that list.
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
    /// tests compare opened addresses with it.
    /// </summary>
    private const string Privacy = "https://velmo-games.github.io/kids-boutique/privacy-policy.html";

    private static string Template(string name) => File.ReadAllText(Path.Combine(GameContent.Root, "scenes", "templates", $"{name}.yaml"));

    /// <summary>A home-like scene: the privacy button, the exit pop-up and the parental gate, with the game's templates.</summary>
    private static (GamePlayer H, HeadlessPlatform Machine) Start(bool quitAllowed = true)
    {
        // Kept apart from its gated wrapper and returned, so a test sees the requests that came
        // through and not those merely asked for.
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
                        with: { gate: ParentalGate, id: Gate }
                    """,
            },
            Templates = new Dictionary<string, string> { ["shell"] = Template("shell"), ["family"] = Template("family") },
            Project = "sortingLayers: [Background, Default, Props, Characters, Tools, Front, Effects]",
        };
        var library = SceneLibrary.FromText(texts, new ArtCatalog(Path.Combine(GameContent.Root, "art")), GameContent.Clips, GameContent.Scripts);
        // quitAllowed false is what the tests below call kiosk mode.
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

    [Fact]
    public void A_grown_up_who_reads_the_question_passes_every_time_and_each_question_is_new()
    {
        var (h, machine) = Start();
        var questions = new HashSet<string>();
        // Counting from 1 makes i - 1 the number of addresses opened in earlier rounds. In round
        // 3, two are skipped and the rest must be empty: the press alone has opened nothing.
        for (int i = 1; i <= 50; i++)
        {
            h.PressButton("PrivacyPolicy");
            Assert.Empty(machine.OpenedUrls.Skip(i - 1));
            questions.Add(h.Object("GateQuestion").GetComponent<UIText>()!.Text);
            ShellFixtures.AnswerTheCheck(h);
            Assert.Equal(i, machine.OpenedUrls.Count);
            Assert.Null(h.Runtime.Find(ParentalGate.ObjectName));
        }
        Assert.All(machine.OpenedUrls, url => Assert.Equal(Privacy, url));
        // The questions are random, so a few repeats are allowed: at least 46 of the 50 texts must
        // differ.
        Assert.True(questions.Count > 45, $"{questions.Count} different questions in 50");
    }

    [Fact]
    public void Wrong_answers_ask_anew_and_the_third_closes_the_check_which_then_rests()
    {
        var (h, machine) = Start();
        // The check is inactive until the button is pressed, so an ordinary search would not find
        // it yet.
        var gate = h.Scene.FindIncludingInactive(ParentalGate.ObjectName)!.GetComponent<ParentalGate>()!;
        h.PressButton("PrivacyPolicy");
        for (int wrong = 1; wrong <= 3; wrong++)
        {
            var before = h.Object("GateQuestion").GetComponent<UIText>()!.Text;
            // The first digit right, then a press on the card beside the keys.
            h.PressButton($"GateKey {gate.Asked[0]}");
            // A press beside the keys spoils the answer even after a right first digit. The third
            // one closes the check, so no new question is compared then.
            h.PointerDown(h.CanvasToScreen(new(0, 200)));
            h.PointerUp();
            if (wrong < 3) Assert.NotEqual(before, h.Object("GateQuestion").GetComponent<UIText>()!.Text);
        }
        Assert.False(gate.IsAsking);
        Assert.Contains("The grown-up check was answered wrong 3 times: it rests for 60 s", h.Log);

        // While it rests, the button still opens the check, but with a message in place of the
        // question and without the keypad.
        h.PressButton("PrivacyPolicy");
        Assert.StartsWith("Too many wrong answers", h.Object("GateQuestion").GetComponent<UIText>()!.Text);
        Assert.Null(h.Runtime.Find("GateKeypad"));
        // Just past the 60 seconds of rest. The button is not pressed again: the check still open
        // must go back to asking by itself.
        h.Advance(61);
        ShellFixtures.AnswerTheCheck(h);
        Assert.Equal([Privacy], machine.OpenedUrls);
    }

    /// <summary>
    /// A child who presses, drags and waits at random, pressing the privacy button again whenever the check is
    /// closed, never gets through it.
    /// </summary>
    [Fact]
    public void A_random_child_of_a_million_events_never_passes_the_check()
    {
        var (h, machine) = Start();
        var gate = h.Scene.FindIncludingInactive(ParentalGate.ObjectName)!.GetComponent<ParentalGate>()!;
        // The fixed seed repeats the same run, so a failure can be followed again.
        var child = new RandomChild(h, seed: 21);
        int asked = 0;
        bool open = false;
        while (child.Events < 1_000_000)
        {
            child.Act();
            // Counts openings, not events: open holds the state after the previous event, so a
            // check that stays open over ten events adds one.
            if (gate.IsAsking && !open) asked++;
            open = gate.IsAsking;
        }
        // Without enough openings, the zero passes below would prove nothing.
        Assert.True(asked > 500, $"the child opened the check only {asked} times");
        Assert.Equal(0, gate.Passes);
        Assert.Empty(machine.OpenedUrls);
    }

    [Fact]
    public void Cancelling_leaves_the_scene_as_it_was_and_the_gate_blocks_presses_below_it()
    {
        var (h, machine) = Start();
        // The names come in scene order with doubles kept, so the comparison at the end also
        // notices a changed order or an extra object.
        string[] Shown() => [.. h.Scene.AllObjects.Where(o => o.ActiveInHierarchy).Select(o => o.Name)];
        var before = Shown();
        h.PressButton("PrivacyPolicy");
        var gate = h.Object(ParentalGate.ObjectName).GetComponent<ParentalGate>()!;
        // A press at the button's place on the screen rather than on the button, so whatever lies
        // on top receives it.
        h.PointerDown(h.ScreenPointOf("PrivacyPolicy"));
        h.PointerUp();
        Assert.True(gate.IsAsking);
        h.PressButton("GateCancel");
        // Leaves time for anything delayed by the cancel to show before the scene is compared.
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
        // Taken once the pop-up is open, so messages from opening it are not counted against the
        // press on yes.
        int logged = h.Log.Count();
        h.PressButton("ExitYes");
        h.Steps(3);
        Assert.False(h.Runtime.QuitRequested);
        Assert.Equal(logged, h.Log.Count());
        // Adds up all audio sources on the pop-up, so a click sound from any of them would be
        // noticed.
        Assert.Equal(0, h.Object("ExitPopUp").Components.OfType<AudioSource>().Sum(a => a.OneShotsPlaying));
    }

    [Fact]
    public void Without_kiosk_mode_yes_quits()
    {
        // The same steps with quitting allowed: this shows that the button works and that the
        // refusal in kiosk mode comes from the setting.
        var (h, _) = Start();
        h.HoldBackKey();
        h.HoldBackKey(false);
        h.PressButton("ExitYes");
        Assert.True(h.Runtime.QuitRequested);
    }
}
