/*
 * Turns taps on a board cell into actions and reports each as a TapOutcome. Click sends the item
 * down one of three paths: the mystery chest popup, producing (or starting to open a closed
 * chest), and collecting. Select and Click share GlobalProperties.ClickItemView, which Select
 * clears and Click sets. Items are made and removed through BoardItems, while energy, gems,
 * screens and sounds go through the context. Each path makes its checks before it takes or pays
 * anything, so keep that order when adding a step.
 */
using System.Globalization;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>Taps: the first selects, the second acts (produce, open a chest, collect); and the paid duplicate.</summary>
public sealed class TapRules
{
    /// <summary>
    /// Indexed by level minus one: level 1 draws 1 icon and level 5 draws 12.
    /// </summary>
    private static readonly int[] CurrencyIcons = { 1, 3, 7, 10, 12 };

    private readonly BoardRulesContext _context;
    private readonly BoardItems _items;

    public TapRules(BoardRulesContext context, BoardItems items)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _items = items ?? throw new ArgumentNullException(nameof(items));
    }

    public void Select(IBoardCell? cell)
    {
        if (cell == null) return;
        _context.Log.Info("OnSelectItem " + _items.Describe(cell.Item));
        cell.Select();
        GlobalProperties.ClickItemView.Value = null;
    }

    public TapOutcome Click(IBoardCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        GlobalProperties.ClickItemView.Value = cell.Node;
        var item = cell.Item;
        _context.Log.Info("OnClickItem " + _items.Describe(item));

        // Returns before the produce and collect checks, so a mystery chest tap does nothing but
        // open its popup.
        if (item.IsClassName(nameof(MysteryChest)))
        {
            _context.Screens.ShowMysteryChest(cell);
            return TapOutcome.MysteryChestOpened;
        }
        // Only adds the floating text; a bubble still goes on to the two checks below.
        if (item.IsBubble) _items.FloatText(cell, BoardTexts.BreakBubble);

        var outcome = TapOutcome.Nothing;
        if (item.CanProduce())
            outcome = item is Chest { IsOpened: false } ? TapClosedChest(cell) : Produce(cell);
        // Not an else: an item that can both produce and be collected does both in one tap, and
        // the collect outcome is the one returned.
        if (item.CanCollect()) outcome = Collect(cell);
        return outcome;
    }

    private TapOutcome TapClosedChest(IBoardCell cell)
    {
        var chest = cell.Item;
        // Asked before the board-wide question below, so a chest that is itself opening gives
        // Nothing and not AnotherChestOpening.
        if (chest.GetState() == ItemState.ChestOpening || cell.IsOnDrag) return TapOutcome.Nothing;
        if (_context.GameState.IsChestAlreadyOpening())
        {
            cell.ShowBubble(BoardTexts.ChestAlreadyOpening);
            return TapOutcome.AnotherChestOpening;
        }
        // A chest that already has a cooldown deadline is not started a second time.
        if (chest.CooldownEndAt > 0) return TapOutcome.Nothing;
        cell.InitOpeningChest();
        GlobalProperties.SelectedItemView.Value = cell.Node;
        return TapOutcome.ChestOpeningStarted;
    }

    /// <summary>
    /// Checks run in the order energy, room, product, and the first to fail decides the outcome.
    /// Energy is only tested at the top and taken at the end, so a tap that ends in BoardFull,
    /// Recharging or Nothing costs none.
    /// </summary>
    private TapOutcome Produce(IBoardCell cell)
    {
        var producer = cell.Item;
        // Only a Source costs energy; boxes, opened chests and an AutoSource skip both the test
        // and the charge.
        bool paysEnergy = producer.IsClassName(nameof(Source));
        if (paysEnergy && !_context.Player.HasEnergy())
        {
            _context.Screens.ShowOutOfEnergy();
            _context.Log.Info("Adding out of energy +1 for village");
            _context.Prefs.IncreaseOutOfEnergyOnVillage();
            return TapOutcome.OutOfEnergy;
        }
        // Room is found before ProduceItem is called, so a full board never asks the producer for
        // an item. A successful search also reserves the cell in the grid.
        if (!_context.Grid.TryGetClosestEmptyCell(cell, out var empty) || empty == null)
        {
            _items.FloatText(cell, BoardTexts.BoardFull);
            return TapOutcome.BoardFull;
        }

        if (!producer.ProduceItem(cell, out string? product) || product == null)
        {
            // Only a Source or AutoSource on cooldown tells the player it is recharging; any other
            // producer that gives nothing ends silently.
            bool generator = paysEnergy || producer.IsClassName(nameof(AutoSource));
            if (generator && producer.IsOnCooldown)
            {
                _items.FloatText(cell, BoardTexts.Recharging);
                return TapOutcome.Recharging;
            }
            return TapOutcome.Nothing;
        }

        _context.Log.Info("ProduceItem [itemId: " + product + "]");
        _context.Player.AddUnlockedElement(product);
        cell.PlayTipsAnimation();
        var created = _items.CreateItem(cell, empty, product, true);
        if (created != null) GlobalProperties.RaiseSourceProduceItem(created.Node);
        _context.PlaySound(Audio.Spawn_item);

        // TapsLeft is read after ProduceItem has run. A Box or Chest at zero or below leaves the
        // board, while other producers stay in their cell.
        if (producer is Box or Chest && producer.TapsLeft <= 0) _items.MakeEmpty(cell, playAnimation: true);
        if (paysEnergy) _context.Player.DecrementEnergy();
        return TapOutcome.Produced;
    }

    /// <summary>
    /// Pays in the same step as the item leaves the board; the icons that fly are only the picture, so a quit or a
    /// reload mid-flight can lose neither the item nor its reward.
    /// </summary>
    private TapOutcome Collect(IBoardCell cell)
    {
        var item = cell.Item;
        var entry = _context.Catalog.GetItemById(item.ItemId);
        _context.Log.Info(">>> Collect: " + item.ItemId);
        // An unknown item, one marked for auto collect and one without a payout all return Nothing
        // and stay on the board.
        if (entry == null || entry.CustomData.IsAutoCollect) return TapOutcome.Nothing;
        var payout = entry.CustomData.Payout;
        if (payout.PayoutType == PayoutType.None) return TapOutcome.Nothing;

        // Taken while the item is still in its cell, for both the raid and the icon flight.
        var start = cell.WorldPosition;
        if (payout.PayoutType == PayoutType.AttackVillage)
        {
            // The raid begins first: a shovel whose raid cannot start stays where it is.
            if (!_context.Screens.StartRaid(entry.CustomData.Level, entry.CustomData.SpriteName, start)) return TapOutcome.Nothing;
            _items.MakeEmpty(cell);
            return TapOutcome.Collected;
        }
        _items.MakeEmpty(cell);

        _context.Log.Info(string.Format(CultureInfo.InvariantCulture, "@@@ Payout: {0}:{1}", payout.PayoutType, payout.Amount));
        _context.Signal.Fire(new PayoutCommandSignal(payout, BoardTexts.CollectReason, BoardTexts.CollectCurrency, true, ""));

        // Uses the catalog entry read before the cell was emptied, since cell.Item no longer has
        // to be the collected item.
        var (sprite, icons, end) = CollectPicture(payout, entry.CustomData.Level);
        _context.PlaySound(Audio.Collect_resources);
        _context.Effects.CollectFlight(sprite, icons, start, end, () => _context.PlaySound(Audio.Collect_hud));
        return TapOutcome.Collected;
    }

    /// <summary>The number of icons is only the picture; the amount paid is the catalog's.</summary>
    public (string? Sprite, int Icons, System.Numerics.Vector2 End) CollectPicture(Payout payout, int level)
    {
        // A level 3 gem item draws 7 icons whatever it pays. A level outside 1 to 5 has no table
        // entry and draws one icon per unit paid, so level 6 paying 20 draws 20. Energy ignores
        // the table: level 3 draws 6.
        int CurrencyCount() => level >= 1 && level <= CurrencyIcons.Length ? CurrencyIcons[level - 1] : payout.Amount;
        return payout.PayoutType switch
        {
            PayoutType.Energy => (BoardTexts.EnergySprite, level * 2, _context.Screens.EnergyPosition),
            PayoutType.Gem => (BoardTexts.GemSprite, CurrencyCount(), _context.Screens.GemPosition),
            PayoutType.Tokens => (BoardTexts.CoinSprite, CurrencyCount(), _context.Screens.CoinPosition),
            _ => (null, 0, System.Numerics.Vector2.Zero),
        };
    }

    /// <summary>A paid copy next to the item; nothing is taken when there is no room or the price is not met.</summary>
    public bool Duplicate(IBoardCell cell, Catalog entry)
    {
        ArgumentNullException.ThrowIfNull(cell);
        ArgumentNullException.ThrowIfNull(entry);
        int price = entry.CustomData.DuplicateGemPrice;
        // A price of zero or less means the item cannot be duplicated, not that the copy is free.
        if (price <= 0) return false;
        // A class the board cannot make would take the gems and give nothing.
        if (!ItemProcessor.RegisteredNames.Contains(entry.ItemClass ?? "")) return false;
        if (!_context.Grid.TryGetClosestEmptyCell(cell, out var empty) || empty == null) return false;
        // Gems are taken only after the price, class and room checks have passed; keep any new
        // refusal above this call.
        if (!_context.Player.TryDecrementGems(price, true, BoardTexts.DuplicateReason, "NA", entry.ItemId ?? "NA", true, "NA"))
            return false;
        return _items.CreateItem(cell, empty, entry.ItemId, true) != null;
    }
}
