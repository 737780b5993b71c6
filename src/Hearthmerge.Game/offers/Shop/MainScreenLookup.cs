using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Offers.Shop;

/// <summary>The main screen registers under its class name; the older registry name is tried too.</summary>
internal static class MainScreenLookup
{
    public static MainScreenView? Find(ViewModel views) =>
        views.Find(nameof(MainScreenView)) as MainScreenView ?? views.Find(IMainScreen.RegistryName) as MainScreenView;
}
