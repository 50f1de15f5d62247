using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Flow;

/// <summary>Opens the privacy policy in the browser.</summary>
public sealed class PrivacyPolicy : GameBehaviour
{
    public void OpenLink() => Engine.Service<AppControl>().OpenUrl(Engine.Service<LinkSettings>().PrivacyPolicy);
}
