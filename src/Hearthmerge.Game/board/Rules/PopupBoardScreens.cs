using System.Numerics;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Board.Popups;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Screens.Energy;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>
/// Opens the scene's real popups for the board, out of energy and the mystery chest, and aims its flying rewards
/// at the main screen's counters. Raids and shields are not in the game, so those requests only go to the log.
/// </summary>
public sealed class PopupBoardScreens : IBoardScreens
{
    private readonly ViewModel _views;
    private readonly PopupViewModel _popups;
    private readonly ILog _log;
    private readonly LoggedBoardScreens _logged;

    public PopupBoardScreens(ViewModel views, PopupViewModel popups, ILog log)
    {
        _views = views ?? throw new ArgumentNullException(nameof(views));
        _popups = popups ?? throw new ArgumentNullException(nameof(popups));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _logged = new LoggedBoardScreens(log);
    }

    // Read at each flight from the main screen's counters, which move with the header.
    public Vector2 EnergyPosition => Targets?.GetEnergyPosition() ?? _logged.EnergyPosition;
    public Vector2 GemPosition => Targets?.GetGemPosition() ?? _logged.GemPosition;
    public Vector2 CoinPosition => Targets?.GetStarPosition() ?? _logged.CoinPosition;

    private IFlyTargets? Targets => _views.Find(IMainScreen.RegistryName) as IFlyTargets;

    public void ShowOutOfEnergy()
    {
        _logged.ShowOutOfEnergy();
        // Another tap while it is already up must not restart its opening.
        if (_views.Find(nameof(OutOfEnergyView)) is PopupViewBase { ActiveSelf: false } popup) popup.Show();
        else if (!_views.ContainsKey(nameof(OutOfEnergyView))) _log.Error("Board: no OutOfEnergyView is registered");
    }

    public void ShowMysteryChest(IBoardCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        _logged.ShowMysteryChest(cell);
        if (_popups.Find(nameof(MysteryChestPopupView)) is MysteryChestPopupView popup && cell.Node is ItemView view)
            popup.Show(new MysteryChestPopupSetting(view));
        else
            _log.Error("Board: no MysteryChestPopupView to open");
    }

    public void ShowShieldCollect(IBoardCell cell) => _logged.ShowShieldCollect(cell);

    public void StartRaid(int shovelLevel, string? sprite, Vector2 start) => _logged.StartRaid(shovelLevel, sprite, start);
}
