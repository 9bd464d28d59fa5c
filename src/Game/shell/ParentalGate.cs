using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// The adult check shown before anything leaves the game or the parents' corner opens: a row of digits spelled in
/// words ("seven, two, nine, four") to tap in that order on a keypad of numerals. A new question comes with every
/// opening and after every wrong answer. Any press while the check asks that is not the next digit (or cancel)
/// makes the answer wrong, so tapping at random fails at once; after <see cref="tries"/> wrong answers the check closes and rests for
/// <see cref="restSeconds"/> of game time, so a child who keeps trying gets few answers an hour. Passed, the waiting
/// request goes on; cancelled, the scene is left as it was. The gate is a scene object, switched off until asked.
/// </summary>
public sealed class ParentalGate : SceneScript
{
    /// <summary>The name of the gate's object in a scene that opens web addresses.</summary>
    public const string ObjectName = "ParentalGate";

    private static readonly string[] Words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    public int tries = 3;
    public float restSeconds = 60;

    /// <summary>Shows the question, or while the check rests how long it still rests.</summary>
    public UIText? question;

    /// <summary>The number buttons, hidden while the check rests.</summary>
    public SceneObject? keypad;

    /// <summary>One mark per digit of the answer, lit as the digits are tapped.</summary>
    public UIImage[] marks = [];

    private static readonly Color Unlit = new(1, 1, 1, 0.25f);

    private Action? waiting;
    private int[] asked = [];
    private int entered;
    private int wrong;
    private double restUntil = double.NegativeInfinity;

    public bool IsAsking => waiting != null && Owner.ActiveInHierarchy;

    /// <summary>The digits asked for, in order; empty while the check rests.</summary>
    public IReadOnlyList<int> Asked => asked;

    /// <summary>Passes so far, for tests that count how often someone got through.</summary>
    public int Passes { get; private set; }

    private bool Resting => Runtime.Clock.Elapsed < restUntil;

    /// <summary>Shows the gate; the action runs only once the question is answered right.</summary>
    public void Ask(Action onPassed)
    {
        waiting = onPassed;
        Owner.SetActive(true);
        if (Resting) ShowRest();
        else NewQuestion("ask");
    }

    protected override void Update()
    {
        if (waiting == null) return;
        if (asked.Length > 0)
        {
            if (Runtime.Input.PressBegan && !OnOwnButton(Runtime.Input.TargetAt(Runtime.Input.Position))) Wrong();
            return;
        }
        if (Resting) ShowRest();
        else NewQuestion("parental gate");
    }

    /// <summary>A key or the cancel button: every other press while the check asks lands beside them.</summary>
    private bool OnOwnButton(SceneObject? target)
    {
        if (target?.GetComponent<UIButton>() == null) return false;
        for (var o = target; o != null; o = o.Parent)
            if (o == Owner) return true;
        return false;
    }

    /// <summary>Bound to the number buttons, each with its digit.</summary>
    public void key(int digit)
    {
        if (waiting == null || asked.Length == 0) return;
        if (digit != asked[entered])
        {
            Wrong();
            return;
        }
        entered++;
        ShowMarks();
        if (entered < asked.Length) return;
        var passed = waiting;
        wrong = 0;
        Passes++;
        Close();
        passed();
    }

    /// <summary>Bound to the gate's cancel button. Wrong answers given so far still count.</summary>
    public void cancel() => Close();

    private void Wrong()
    {
        if (++wrong < tries)
        {
            NewQuestion("wrong answer");
            return;
        }
        wrong = 0;
        restUntil = Runtime.Clock.Elapsed + restSeconds;
        Log($"The grown-up check was answered wrong {tries} times: it rests for {restSeconds:0} s");
        Close();
    }

    private void NewQuestion(string operation)
    {
        if (marks.Length is 0 or > 10) throw new ContentError(Owner.Name, operation, $"the parental gate asks for 1 to 10 digits, one mark each, not {marks.Length}, on");
        var previous = asked;
        do asked = DistinctDigits(marks.Length);
        while (asked.SequenceEqual(previous));
        entered = 0;
        Question(operation).Text = $"Tap {string.Join(", ", asked.Select(d => Words[d]))}";
        Keypad(operation).SetActive(true);
        ShowMarks();
    }

    private int[] DistinctDigits(int count)
    {
        var digits = new List<int>(count);
        while (digits.Count < count)
        {
            int d = Runtime.Random.Range(0, 10);
            if (!digits.Contains(d)) digits.Add(d);
        }
        return [.. digits];
    }

    private void ShowRest()
    {
        asked = [];
        int seconds = (int)Math.Ceiling(restUntil - Runtime.Clock.Elapsed);
        Question("rest").Text = $"Too many wrong answers: try again in {seconds} s";
        Keypad("rest").SetActive(false);
    }

    private void ShowMarks()
    {
        for (int i = 0; i < marks.Length; i++) marks[i].Color = i < entered ? Color.White : Unlit;
    }

    private void Close()
    {
        waiting = null;
        asked = [];
        entered = 0;
        Owner.SetActive(false);
    }

    private UIText Question(string operation) => question.Required(this, nameof(question), operation);

    private SceneObject Keypad(string operation) => keypad.Required(this, nameof(keypad), operation);
}

/// <summary>
/// Puts the parental gate of the active scene in front of every web address the game opens. The address and the
/// logs are those of the request; only the opening waits for the adult.
/// </summary>
public sealed class GatedPlatform(IPlatform inner) : IPlatform
{
    public bool IsReachable => inner.IsReachable;

    public bool OpenUrl(string url)
    {
        var runtime = Runtime.Current;
        var gate = runtime.Scene.FindIncludingInactive(ParentalGate.ObjectName)?.GetComponent<ParentalGate>()
            ?? throw new ContentError(ParentalGate.ObjectName, $"open {url}", "no parental gate in the scene:");
        gate.Ask(() => inner.OpenUrl(url));
        return true;
    }
}
