using System.Numerics;
using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// One of several cards to choose from, siblings under one parent. Pressed, it shows that it is the chosen one: it
/// grows a little and shows its chosen frame, while the other cards fade back.
/// </summary>
public sealed class ChoiceCard : SceneScript
{
    public SceneObject? chosenFrame;

    public float chosenScale = 1.1f;

    public bool IsChosen { get; private set; }

    protected override void Start()
    {
        Frame("set up the choice").SetActive(false);
        Owner.Require<UIButton>("set up the choice").OnClick.AddListener(Choose);
    }

    private void Choose()
    {
        IsChosen = true;
        Frame("show the choice").SetActive(true);
        Tween.ScaleTo(Owner, "scale", new Vector3(chosenScale, chosenScale, 1), "time", 0.45f, "easetype", "easeOutBack", "islocal", true);
        var siblings = Owner.Parent?.Children ?? [];
        foreach (var other in siblings)
            if (other != Owner && other.GetComponent<ChoiceCard>() != null)
                foreach (var part in other.SelfAndDescendants())
                    foreach (var image in part.GetComponents<UIImage>()) image.Color = NotUsableYet.Tint;
    }

    private SceneObject Frame(string operation) => chosenFrame.Required(this, nameof(chosenFrame), operation);
}
