using Velmo.Engine;

namespace Velmo.Game.Farm;

/// <summary>The farm machines' step buttons: usable ones in their own colours, the others switched off and faded.</summary>
public static class StepButton
{
    public static void Switch(UIButton button, bool on, string operation)
    {
        button.Enabled = on;
        button.Owner.Require<UIImage>(operation).Color = on ? Color.White : NotUsableYet.Tint;
    }

    public static void Switch(string name, bool on, string operation) =>
        Switch(Runtime.Current.Require(name, operation).Require<UIButton>(operation), on, operation);
}
