using Velmo.Engine;

namespace Velmo.Game;

/// <summary>Opens the privacy-policy page, bound to a UI button.</summary>
public sealed class PrivacyPolicy : SceneScript
{
    public string privacyPolicyUrl = "";

    public void clickOnPrivacyPolicy() =>
        Runtime.Platform.OpenUrl(privacyPolicyUrl.Required(this, nameof(privacyPolicyUrl), nameof(clickOnPrivacyPolicy)));
}
