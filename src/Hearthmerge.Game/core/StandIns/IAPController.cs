namespace Hearthmerge.Game.Core.StandIns;

/// <summary>Grants shop packs; the shop fills it in. Raised when a pack is granted.</summary>
public class IAPController
{
    public static event Action? OnPurchaseSuccess;
    public static event Action? OnButtonPressedPurchaseSuccess;

    protected static void RaisePurchaseSuccess()
    {
        OnPurchaseSuccess?.Invoke();
        OnButtonPressedPurchaseSuccess?.Invoke();
    }
}
