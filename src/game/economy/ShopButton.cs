using KnifeOrbit.Platform.Shell;

namespace KnifeOrbit.Game.Economy;

/// <summary>The result panel's Shop button: asks the host to open its menu on the shop's page.</summary>
public sealed class ShopButton : Component
{
    /// <summary>A headless run has no menu, and no requests to take: the press then does nothing.</summary>
    public void Open() => Runtime.Services.Find<MenuRequests>()?.Open(ShopPage.Title);
}
