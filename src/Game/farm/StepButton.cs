using Velmo.Engine;

namespace Velmo.Game.Farm;

/// <summary>The farm machines' step buttons: usable ones are white, the others switched off and greyed.</summary>
public static class StepButton
{
    public static readonly Color Greyed = new(0.31f, 0.31f, 0.31f, 1);

    public static void Switch(UIButton button, bool on, string operation)
    {
        button.Enabled = on;
        button.Owner.Require<UIImage>(operation).Color = on ? Color.White : Greyed;
    }

    public static void Switch(string name, bool on, string operation) =>
        Switch(Runtime.Current.Require(name, operation).Require<UIButton>(operation), on, operation);
}
