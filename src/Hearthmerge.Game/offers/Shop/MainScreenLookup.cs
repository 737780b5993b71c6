using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Offers.Shop;

/// <summary>The main screen as the offers need it: its fly-to targets, its columns and its layers.</summary>
internal static class MainScreenLookup
{
    public static MainScreenView? Find(ViewModel views) =>
        views.Find(IMainScreen.RegistryName) as MainScreenView ?? views.Find(nameof(MainScreenView)) as MainScreenView;
}
