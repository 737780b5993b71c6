/*
 * Carries out the offer a player taps in the info panel. Act looks up the catalog entry of the
 * cell's item and hands the offer to one handler, which checks the item's present state, takes any
 * payment or free use, and changes the item or the board. Most handlers then ask for the panel
 * again through the Rebuild callback. A false result means nothing was charged or changed. Delayed
 * steps and ad requests outlive the tap: the steps are tied to the current lifetime, the requests
 * wait in a list until they end or are cancelled.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Model;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.InfoPanel;

/// <summary>
/// What the panel's buttons do. Every action checks the cell again at the tap, so a button left over from a
/// moment ago can never charge for something that already happened. Ads act on the cell they were asked for,
/// and only while it still holds the same item.
/// </summary>
public sealed partial class InfoPanelActions
{
    public const string SellReason = "sell_item";
    public const string TokensCurrency = "tokens";
    public const string SkipCooldownSource = "skip_cooldown_source";
    public const string SkipCooldownChest = "skip_cooldown_chest";
    public const string BubbleBurst = "bubble_burst";
    /// <summary>
    /// Shared by the generator and chest ads; which reward follows is decided by the handler passed
    /// to RequestAd.
    /// </summary>
    public const string AdSourcePlacement = "ad_source";
    /// <summary>
    /// The same text as BubbleBurst in another role: this one names the ad placement, the other the
    /// reason sent with gem payments and analytics.
    /// </summary>
    public const string BubblePlacement = "bubble_burst";
    public const string AdWatchedEvent = "engagement.ad_watched";
    /// <summary>
    /// Limits the picture only, not the payout. A price of 5 gives 5 / 2 + 1 = 3 icons, 22 is the
    /// first to reach 12, and 40 would give 21 but stays at 12.
    /// </summary>
    public const int MaxSellIcons = 12;
    public const float SourceAdRebuildDelay = 0.2f;
    public const float BubbleAdRebuildDelay = 0.5f;
    public const float BubbleSoundDelay = 0.1f;

    /// <summary>
    /// Stands in for the coin picture when no sprite loader is set.
    /// </summary>
    private static readonly Sprite PlainCoin = Sprite.Solid("coin", new Color(255, 204, 51), new Vector2(64, 64));

    private readonly InfoPanelOffers _offers;
    private readonly ItemsCatalog _catalog;
    private readonly PlayerData _player;
    private readonly GameState _state;
    private readonly BoardModel _board;
    private readonly ISignalBus _signal;
    private readonly RewardedAdsHelper _ads;
    private readonly IAnalytics _analytics;
    private readonly PrefsHelper _prefs;
    private readonly ICurrentVillage _village;
    private readonly ILog _log;
    private readonly EngineHost _host;
    /// <summary>
    /// May still hold ads that have ended: they are removed at the next request or by
    /// CancelPendingAds.
    /// </summary>
    private readonly List<OneShotAd> _pendingAds = new();
    /// <summary>
    /// Replaced through SetLifetime; once it has ended, Later drops new work without a word.
    /// </summary>
    private Lifetime _lifetime;

    public InfoPanelActions(InfoPanelOffers offers, ItemsCatalog catalog, PlayerData player, GameState state, ISignalBus signal,
        RewardedAdsHelper ads, IAnalytics analytics, PrefsHelper prefs, ICurrentVillage village, ILog log, EngineHost host,
        Lifetime lifetime)
    {
        _offers = offers ?? throw new ArgumentNullException(nameof(offers));
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _state = state ?? throw new ArgumentNullException(nameof(state));
        // Works on the same game state object, so emptying a cell here changes the board that the
        // empty-cell check in Duplicate looks at.
        _board = new BoardModel(state);
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _ads = ads ?? throw new ArgumentNullException(nameof(ads));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _village = village ?? throw new ArgumentNullException(nameof(village));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _lifetime = lifetime ?? throw new ArgumentNullException(nameof(lifetime));
    }

    /// <summary>Shows the panel again for a cell after an action changed it.</summary>
    public Action<IInfoPanelCell>? Rebuild { get; set; }

    /// <summary>
    /// Left unset, the mystery chest action returns false and does nothing.
    /// </summary>
    public Action<IInfoPanelCell>? ShowMysteryChest { get; set; }

    /// <summary>Sprites by content name; plain shapes stand in when unset.</summary>
    public Func<string?, Sprite>? LoadSprite { get; set; }

    /// <summary>Where sold coins fly: the header's coin counter.</summary>
    public Func<Vector2>? CoinTarget { get; set; }

    /// <summary>
    /// Optional: without it a bubble breaks silently.
    /// </summary>
    public Action<Audio>? PlaySound { get; set; }

    /// <summary>Begins a raid with a shovel (level, sprite, start); false when none can start.</summary>
    public Func<int, string?, Vector2, bool>? StartRaid { get; set; }

    /// <summary>
    /// Counts by state and not by list length, as ended requests can linger in the list.
    /// </summary>
    public int PendingAds => _pendingAds.Count(a => a.IsPending);

    /// <summary>Scheduled work from here on belongs to <paramref name="lifetime"/>.</summary>
    public void SetLifetime(Lifetime lifetime) => _lifetime = lifetime ?? throw new ArgumentNullException(nameof(lifetime));

    /// <summary>Drops every ad request still waiting; their outcomes then reach nobody.</summary>
    public void CancelPendingAds()
    {
        foreach (var ad in _pendingAds) ad.Cancel();
        _pendingAds.Clear();
    }

    /// <summary>Runs <paramref name="offer"/> for <paramref name="cell"/>; false when nothing happened.</summary>
    public bool Act(IInfoPanelCell cell, PanelOffer offer)
    {
        ArgumentNullException.ThrowIfNull(cell);
        // A view that is gone or an item without a catalog entry ends the tap here, so the
        // handlers can rely on a live cell and an entry that isn't null.
        if (!cell.IsAlive) return false;
        var item = cell.Item;
        var entry = _catalog.GetItemById(item.ItemId);
        if (entry == null) return false;
        return offer.Action switch
        {
            PanelAction.Unlock => Unlock(cell, entry),
            PanelAction.Sell => Sell(cell, entry),
            PanelAction.Duplicate => Duplicate(cell, entry),
            PanelAction.OpenMysteryChest => OpenMysteryChest(cell),
            PanelAction.ShovelAttack => ShovelAttack(cell, entry),
            PanelAction.SourceFree => SourceFree(cell),
            PanelAction.SourceGems => SourceGems(cell, entry, offer.Price),
            PanelAction.SourceAd => RequestAd(cell, entry, AdSourcePlacement, SourceAdWatched),
            PanelAction.ChestFree => ChestFree(cell),
            PanelAction.ChestGems => ChestGems(cell, entry),
            PanelAction.ChestAd => RequestAd(cell, entry, AdSourcePlacement, ChestAdWatched),
            PanelAction.ChestStartOpening => ChestStartOpening(cell),
            PanelAction.BubbleGems => BubbleGems(cell, entry),
            PanelAction.BubbleAd => RequestAd(cell, entry, BubblePlacement, BubbleAdWatched),
            _ => false,
        };
    }

    /// <summary>Coins fly as a picture of the sale: min(price / 2 + 1, 12).</summary>
    public static int SellIcons(int price) => Math.Min(price / 2 + 1, MaxSellIcons);

    /// <summary>
    /// Only a disabled item that is no longer a box can be unlocked, and only at a positive price;
    /// zero means it is not for sale, not that it is free.
    /// </summary>
    private bool Unlock(IInfoPanelCell cell, Catalog entry)
    {
        int price = entry.CustomData.UnlockGemPrice;
        if (!cell.Item.IsDisabled || cell.Item.IsBox || price <= 0) return false;
        // Payment is the last check, so a refused tap costs nothing and the item changes only
        // after the gems are taken.
        if (!_player.TryDecrementGems(price, false, null, "NA", "NA", true, "NA")) return false;
        BoardModel.Unlock(cell.Item);
        cell.ShowUnlocked();
        _signal.Fire(new UnboxItemsSignal(cell.Item.CellIndex));
        GlobalProperties.RaiseGameBoardChanged();
        Rebuild?.Invoke(cell);
        return true;
    }

    /// <summary>The coins are paid in the same step as the item leaves the board; the flying icons are only the picture.</summary>
    private bool Sell(IInfoPanelCell cell, Catalog entry)
    {
        int price = entry.CustomData.SellStarPrice;
        var item = cell.Item;
        // The class name must be that of a plain Item; generators, chests and other classes can't
        // be sold here, nor can boxed or disabled items.
        if (price <= 0 || item.IsBox || item.IsDisabled || !item.IsClassName(nameof(Item))) return false;
        // Read before the cell is emptied, so the coins start from where the item stood.
        var start = cell.WorldPosition;
        cell.SetActiveSelectionUI(false);
        // The model gives up the item first and returns the empty entry, which the view then
        // shows; view and board agree from here on.
        cell.ShowEmptied(_board.Empty(cell.Item), true);
        _signal.Fire(new PayoutCommandSignal(PayoutType.Tokens, price, SellReason, TokensCurrency, true));
        _signal.Fire(new CollectAnimationSignal(LoadOrPlain(GlobalConstants.Sprites.COIN), SellIcons(price), start,
            CoinTarget?.Invoke() ?? Vector2.Zero, null, Audio.None, Audio.Collect_hud, 1f));
        GlobalProperties.RaiseGameBoardChanged();
        return true;
    }

    /// <summary>
    /// Takes no gems itself: it checks that a price is set and a cell is free, then fires the
    /// signal with the cell's node and the entry. The free cell found is not passed on.
    /// </summary>
    private bool Duplicate(IInfoPanelCell cell, Catalog entry)
    {
        if (entry.CustomData.DuplicateGemPrice <= 0 || !_state.BoardState.TryGetEmptyCell(out _)) return false;
        _signal.Fire(new DuplicateItemSignal(cell.Node, entry));
        GlobalProperties.RaiseGameBoardChanged();
        Rebuild?.Invoke(cell);
        return true;
    }

    /// <summary>
    /// Only opens the popup. The item is unchanged, so there is no rebuild and no board-changed
    /// event.
    /// </summary>
    private bool OpenMysteryChest(IInfoPanelCell cell)
    {
        if (!cell.Item.IsClassName(nameof(MysteryChest)) || ShowMysteryChest == null) return false;
        ShowMysteryChest(cell);
        return true;
    }

    private bool ShovelAttack(IInfoPanelCell cell, Catalog entry)
    {
        if (!InfoPanelOffers.IsAttackShovel(entry)) return false;
        // The raid begins before the shovel leaves, so a raid that cannot start takes nothing.
        if (StartRaid == null || !StartRaid(entry.CustomData.Level, entry.CustomData.SpriteName, cell.WorldPosition)) return false;
        // The shovel is used up only now that the raid has begun, and its cell is emptied without
        // the animation.
        cell.ShowEmptied(_board.Empty(cell.Item), false);
        GlobalProperties.RaiseGameBoardChanged();
        return true;
    }

    /// <summary>
    /// Spends one of the player's counted free skips: with 2 left the tap leaves 1, and with 0 it
    /// is refused.
    /// </summary>
    private bool SourceFree(IInfoPanelCell cell)
    {
        if (!cell.Item.IsOnCooldown || _player.PlayerInfo.SourceFreeCooldownLeft < 1) return false;
        _player.PlayerInfo.SourceFreeCooldownLeft--;
        cell.ResetCooldown();
        Rebuild?.Invoke(cell);
        _player.SendAnalyticsFreeReward(1, SkipCooldownSource, "NA", "NA", cell.Item.ItemId);
        return true;
    }

    /// <summary>Charges the price the button showed, not one worked out a moment later.</summary>
    private bool SourceGems(IInfoPanelCell cell, Catalog entry, int shownPrice)
    {
        var item = cell.Item;
        if (!item.IsOnCooldown) return false;
        // The recharge keeps running while the panel is open, so a fresh calculation could differ
        // from the button. If it showed 8 gems, 8 are charged; only a shown price of zero or less
        // falls back to the calculation from the time left.
        int price = shownPrice > 0 ? shownPrice : SpeedUpPrices.Generator(entry, item.CooldownTimeLeft);
        if (price <= 0) return false;
        if (!_player.TryDecrementGems(price, true, SkipCooldownSource, "NA", item.ItemId ?? "NA", true, "NA")) return false;
        // Paying gems for the first source raises this flag; watching an ad for the same source
        // lowers it again.
        if (IsFirstSource(item)) GlobalProperties.IsSourceNeedToShowAd = true;
        cell.ResetCooldown();
        Rebuild?.Invoke(cell);
        return true;
    }

    /// <summary>
    /// Unlike the counted free skips of generators, this is a single flag: once set, further free
    /// chest skips are refused for as long as it stays set.
    /// </summary>
    private bool ChestFree(IInfoPanelCell cell)
    {
        if (!cell.Item.IsOnCooldown || _player.PlayerInfo.IsUsedChestFreeCooldown) return false;
        _player.PlayerInfo.IsUsedChestFreeCooldown = true;
        cell.ResetCooldown();
        Rebuild?.Invoke(cell);
        _player.SendAnalyticsFreeReward(1, SkipCooldownChest, "NA", "NA", cell.Item.ItemId);
        return true;
    }

    private bool ChestGems(IInfoPanelCell cell, Catalog entry)
    {
        var item = cell.Item;
        if (!item.IsOnCooldown) return false;
        // Worked out at the tap from the entry's full price, the time left and the whole cooldown;
        // the offer's shown price isn't used for chests.
        int price = SpeedUpPrices.Chest(entry.CustomData.SourceSpeedUpGemPrice, item.CooldownTimeLeft, item.Cooldown);
        if (price <= 0) return false;
        if (!_player.TryDecrementGems(price, true, SkipCooldownChest, "NA", item.ItemId ?? "NA", true, "NA")) return false;
        cell.ResetCooldown();
        Rebuild?.Invoke(cell);
        return true;
    }

    /// <summary>
    /// The chest must be neither opening nor opened, and no other chest may be opening, so one
    /// chest at a time runs its clock.
    /// </summary>
    private bool ChestStartOpening(IInfoPanelCell cell)
    {
        var item = cell.Item;
        if (item.IsOnCooldown || item.IsOpened || _state.IsChestAlreadyOpening()) return false;
        cell.InitOpeningChest();
        // The rebuild goes through the tween queue even at zero seconds, and is dropped if the
        // lifetime has ended.
        Later(0f, () => Rebuild?.Invoke(cell));
        return true;
    }

    private bool BubbleGems(IInfoPanelCell cell, Catalog entry)
    {
        var item = cell.Item;
        int price = entry.CustomData.BubbleBreakWithGemPrice;
        // Needs both a positive price and the entry's own permission to break the bubble with
        // gems; either one missing refuses the tap before payment.
        if (!item.IsBubble || price <= 0 || !entry.CustomData.BubbleBreakWithGem) return false;
        if (!_player.TryDecrementGems(price, true, BubbleBurst, "NA", item.ItemId ?? "NA", true, "NA")) return false;
        BreakBubble(cell);
        Rebuild?.Invoke(cell);
        return true;
    }

    /// <summary>
    /// Shared by the gem and ad routes. The rebuild is left to the caller, because the gem route
    /// does it at once and the ad route after BubbleAdRebuildDelay.
    /// </summary>
    private void BreakBubble(IInfoPanelCell cell)
    {
        Later(BubbleSoundDelay, () => PlaySound?.Invoke(Audio.Break_bubble));
        cell.ResetBubble();
        GlobalProperties.RaiseGameBoardChanged();
    }

    /// <summary>
    /// Counts real time, not game time. Binding the call to the lifetime keeps a late rebuild or
    /// sound from reaching a scene that has ended.
    /// </summary>
    private void Later(float seconds, Action action)
    {
        if (_lifetime.IsEnded) return;
        _host.Tweens.DelayedCall(seconds, action, realTime: true).BindTo(_lifetime);
    }

    /// <summary>
    /// A null name is passed on to the loader; the plain coin is used only when no loader is set.
    /// </summary>
    private Sprite LoadOrPlain(string? name) => LoadSprite?.Invoke(name) ?? PlainCoin;

    /// <summary>
    /// An exact, case-sensitive match; an item without an id simply doesn't match.
    /// </summary>
    private static bool IsFirstSource(CellBehaviour item) =>
        string.Equals(item.ItemId, GlobalConstants.ItemsId.FirstSource, StringComparison.Ordinal);

}
