/*
 * Connects the reward button to the rules that move waiting rewards onto the board.
 * GameInitialized builds the grid lookup, the entrance and the reward area around one board model,
 * then hooks up the button and the reward list; before that, UpdateView and the tap handler return
 * at once. A tap places the newest reward, blanks the icon and starts a delay whose end allows the
 * next placement and redraws. Changes to the list redraw the button through UpdateView.
 */
using System.Collections.Specialized;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Game.Board.Effects;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Rewards;

/// <summary>Wires the reward button to the reward rules for one game scene.</summary>
public sealed class RewardAreaController : GameController
{
    private readonly PlayerData _playerData;
    private readonly ItemsCatalog _itemsCatalog;
    private readonly GameState _gameState;
    private readonly EngineHost _host;
    private readonly ILog _log;
    private readonly IBoardEffects? _effects;
    private RewardAreaView? _view;
    private BoardGridLookup? _grid;
    private RewardArea? _area;
    /// <summary>
    /// The list OnRewardChanged is attached to, kept because the player's list can be replaced and
    /// the old one must still be detached.
    /// </summary>
    private INotifyCollectionChanged? _listened;

    public RewardAreaController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel, PlayerData playerData,
        ItemsCatalog itemsCatalog, GameState gameState, EngineHost host, ILog log, IBoardEffects? effects = null)
        : base(signal, viewModel, popupViewModel)
    {
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _itemsCatalog = itemsCatalog ?? throw new ArgumentNullException(nameof(itemsCatalog));
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _effects = effects;
    }

    /// <summary>The rules, once the game scene has started.</summary>
    public RewardArea? Area => _area;

    protected override void GameInitialized()
    {
        _view = ViewModel.Get<RewardAreaView>();
        var model = new Model.BoardModel(_gameState, _log);
        _grid = new BoardGridLookup(ViewModel, model);
        _area = new RewardArea(_playerData, _itemsCatalog, new BoardEntrance(_grid.Get, model, _effects), _log);
        _view.Button.OnClick.RemoveAllListeners();
        _view.Button.OnClick.AddListener(OnCollectButtonClick);
        // Comes before Listen, so on a first start these removals cause no redraws of their own.
        _area.DropUnknownRewards();
        Listen(_playerData.PlayerResources.Rewards);
        UpdateView();
    }

    protected override void GameDispose() => Listen(null);

    public void UpdateView()
    {
        if (_view == null || _area == null) return;
        // A loaded save brings a new list; follow it.
        if (!ReferenceEquals(_listened, _area.Rewards)) Listen(_area.Rewards);
        int count = _area.Rewards.Count;
        _view.SetShown(count > 0);
        _view.SetCount(count);
        // The count follows the list at once, but the icon waits for the placement to end.
        if (_area.IsPlacing) return;
        var last = _area.GetLastItem();
        _view.SetIcon(last?.ItemId, last?.CustomData.SpriteName);
    }

    public void OnCollectButtonClick()
    {
        if (_view == null || _area == null) return;
        if (!_area.TryPlaceNewest(_view.IconPosition, out _)) return;
        // The removal inside TryPlaceNewest has already redrawn the button with the next reward,
        // because IsPlacing was still false then; this blanks it until the delay ends.
        _view.SetIcon(null, null);
        // Captured so the delay ends the placement on the area that began it, even if the field
        // has changed.
        var area = _area;
        _host.Tweens.DelayedCall(RewardArea.PlacementSeconds, () =>
        {
            area.EndPlacement();
            UpdateView();
        }).BindTo(_view.Lifetime);
    }

    /// <summary>
    /// Detaches before attaching, so passing the same list twice leaves one subscription; null only
    /// detaches.
    /// </summary>
    private void Listen(INotifyCollectionChanged? list)
    {
        if (_listened != null) _listened.CollectionChanged -= OnRewardChanged;
        _listened = list;
        if (list != null) list.CollectionChanged += OnRewardChanged;
    }

    private void OnRewardChanged(object? sender, NotifyCollectionChangedEventArgs change) => UpdateView();
}
