/*
 * Answers the board rules' requests to show something outside the grid. The popup requests are
 * passed to a LoggedBoardScreens first and then to the scene's view or popup; StartRaid asks the
 * raid first and logs only once it has begun. Popups and the main screen are looked up by name at
 * each call, so nothing here holds a view that has gone. Raid, shields, signal bus and sprite
 * loader are optional, and each method has its own way to go on without them.
 */
using System.Numerics;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Board.Popups;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Progression.Raids;
using Hearthmerge.Game.Progression.Shields;
using Hearthmerge.Game.Screens.Energy;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>
/// Opens the scene's real popups for the board, out of energy and the mystery chest, and aims its flying rewards
/// at the main screen's counters; a shovel begins its raid before it leaves the board, and a shield is counted
/// as it leaves.
/// </summary>
public sealed class PopupBoardScreens : IBoardScreens
{
    private readonly ViewModel _views;
    private readonly PopupViewModel _popups;
    private readonly ILog _log;
    private readonly LoggedBoardScreens _logged;
    private readonly VillageRaid? _raid;
    private readonly ShieldCollection? _shields;
    private readonly ISignalBus? _signal;
    private readonly SpriteLoader? _sprites;

    public PopupBoardScreens(ViewModel views, PopupViewModel popups, ILog log, VillageRaid? raid = null,
        ShieldCollection? shields = null, ISignalBus? signal = null, SpriteLoader? sprites = null)
    {
        _raid = raid;
        _shields = shields;
        _signal = signal;
        _sprites = sprites;
        _views = views ?? throw new ArgumentNullException(nameof(views));
        _popups = popups ?? throw new ArgumentNullException(nameof(popups));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _logged = new LoggedBoardScreens(log);
    }

    // Read at each flight from the main screen's counters, which move with the header.
    public Vector2 EnergyPosition => Targets?.GetEnergyPosition() ?? _logged.EnergyPosition;
    public Vector2 GemPosition => Targets?.GetGemPosition() ?? _logged.GemPosition;
    public Vector2 CoinPosition => Targets?.GetStarPosition() ?? _logged.CoinPosition;

    /// <summary>
    /// Null when no main screen is registered or it is not an IFlyTargets; the three positions then
    /// come from the logged screens.
    /// </summary>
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
        // The popup needs the ItemView itself, so a cell whose node is some other kind ends in the
        // same error as a missing popup.
        if (_popups.Find(nameof(MysteryChestPopupView)) is MysteryChestPopupView popup && cell.Node is ItemView view)
            popup.Show(new MysteryChestPopupSetting(view));
        else
            _log.Error("Board: no MysteryChestPopupView to open");
    }

    public void ShowShieldCollect(IBoardCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        _logged.ShowShieldCollect(cell);
        if (_shields == null) return;
        // Collect runs before the popup is looked up because the popup is told whether the set is
        // now full. With no popup to show, LandEnergy is called here directly.
        bool full = _shields.Collect(cell);
        if (_popups.Find(ShieldCollectPopupView.RegistryName) is ShieldCollectPopupView popup) popup.Show(cell, full);
        else _shields.LandEnergy();
    }

    public bool StartRaid(int shovelLevel, string? sprite, Vector2 start)
    {
        // False leaves nothing logged or fired, and TapRules.Collect then keeps the shovel on its
        // cell.
        if (_raid == null || !_raid.TryBegin(shovelLevel)) return false;
        _logged.StartRaid(shovelLevel, sprite, start);
        // A missing loader, a null name or a failed load all fall back to a plain 96 by 96 square,
        // so the signal carries a picture in every case.
        var picture = (_sprites != null && sprite != null && _sprites.TryLoad(sprite, out var loaded) ? loaded : null)
            ?? Engine.Assets.Sprite.Solid("shovel", new Engine.Core.Color(170, 120, 70), new Vector2(96, 96));
        _signal?.Fire(new CollectShovelSignal(picture, 1, start, shovelLevel, Audio.Collect_resources, Audio.Collect_hud, 1f));
        return true;
    }
}
