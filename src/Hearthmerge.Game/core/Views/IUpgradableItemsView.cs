namespace Hearthmerge.Game.Core.Views;

/// <summary>
/// What popups need of the village page: its upgrade buttons. The village view implements it and registers
/// in the view registry under <see cref="RegistryName"/>.
/// </summary>
public interface IUpgradableItemsView
{
    public const string RegistryName = "UpgradableItemsView";

    void DisableButtons();
    void EnableButtons();
}
