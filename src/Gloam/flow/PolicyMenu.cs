using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Flow;

/// <summary>Shows the terms-of-service and privacy notice on its first frame until the player has closed it once.</summary>
public sealed class PolicyMenu : GameBehaviour
{
    readonly string policyKey = "policy";

    protected internal override void OnFirstFrame()
    {
        if (Store.GetInt(policyKey, 0) == 1) return;
        var links = Engine.Service<LinkSettings>();
        var consent = Engine.Service<ConsentDialog>();
        var dialog = consent.CreateTermsOfServiceDialog()
            .SetTermsOfServiceLink(links.TermsOfService)
            .SetPrivacyPolicyLink(links.PrivacyPolicy);
        consent.Show(dialog, onMenuClosed);
    }

    void onMenuClosed() => Store.SetInt(policyKey, 1);
}
