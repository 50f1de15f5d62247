using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Flow;

/// <summary>Opens the developer's page in the app store.</summary>
public sealed class MoreGames : GameBehaviour
{
    public void OpenLink() => Engine.Service<AppControl>().OpenUrl(Engine.Service<LinkSettings>().DeveloperPage);
}
