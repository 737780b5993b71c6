/*
 * Turns one board item into what the info panel shows: texts, a list of button offers and a flag
 * saying whether the content follows a clock. Build looks the item up in the catalog, settles
 * boxes and unknown ids first, then disabled items, and only then branches on the item's class to
 * a helper that appends to the shared offer list. The helpers for generators, chests and bubbles
 * also return the clock flag. Prices come from the catalog entry or SpeedUpPrices, while player
 * and game state decide which offers apply. Offers are only described here, not carried out.
 */
using System.Globalization;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.InfoPanel;

/// <summary>
/// What the info panel offers for an item: its name, level and description, and the buttons that apply to the
/// item's class and state. Built from scratch each time, so nothing of the previous item survives.
/// </summary>
public sealed class InfoPanelOffers
{
    public const string ShovelsCategory = GlobalConstants.ItemsId.Shovels;
    public const int AttackMinLevel = 3;

    private readonly ItemsCatalog _catalog;
    private readonly PlayerData _player;
    private readonly GameState _state;
    /// <summary>
    /// Called again each time FirstSourceAdRule gets that far, so a changed switch takes effect at
    /// the next Build.
    /// </summary>
    private readonly Func<bool> _sourceCooldownLogic;

    /// <param name="sourceCooldownLogic">The remote switch of the first generator's ad rule.</param>
    public InfoPanelOffers(ItemsCatalog catalog, PlayerData player, GameState state, Func<bool> sourceCooldownLogic)
    {
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _sourceCooldownLogic = sourceCooldownLogic ?? throw new ArgumentNullException(nameof(sourceCooldownLogic));
    }

    /// <summary>
    /// While it holds, the first generator's recharge can be cut short only by an ad: it arms when that recharge
    /// completes or is bought off, and a watched ad disarms it until the game restarts.
    /// </summary>
    public bool FirstSourceAdRule() =>
        GlobalProperties.IsSourceNeedToShowAd && _sourceCooldownLogic() && !GlobalProperties.IsAdWasWatched;

    /// <summary>
    /// Throws on a null item. An id the catalog does not know still gives a panel, with an empty
    /// name and description, the item's own level and no buttons.
    /// </summary>
    public PanelContent Build(CellBehaviour item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var entry = _catalog.GetItemById(item.ItemId);
        var offers = new List<PanelOffer>();
        string description = entry?.Description ?? "";
        // A box keeps its contents secret: the name is replaced, the level left empty and the
        // unknown icon asked for. This return comes before the real name is read, but the catalog
        // description is still passed on.
        if (item.IsBox)
            return new PanelContent(GlobalConstants.InfoPanelText.UNKNOWN, "", description, true, offers, false);

        string name = entry?.DisplayName ?? "";
        // The catalog's level wins; the item's own level is used only when there is no entry.
        string level = string.Format(CultureInfo.InvariantCulture, "{0} {1}", GlobalConstants.InfoPanelText.LEVEL,
            entry?.CustomData.Level ?? item.Level);
        // The offers below read their prices and flags from the entry, so an unknown id has to
        // stop here.
        if (entry == null) return new PanelContent(name, level, description, false, offers, false);

        bool ticks = false;
        // Being disabled outranks the class: a disabled generator or chest gets at most the unlock
        // button, and its panel does not tick.
        if (item.IsDisabled)
        {
            UnlockOffer(entry, offers);
        }
        else
        {
            // A class without a case here, or a Collectible that is no attack shovel, keeps its
            // catalog description and gets no buttons.
            switch (item.ClassName)
            {
                // The guarded case must stay above the plain one, or a bubble would be offered for
                // sale like an ordinary item.
                case nameof(Item) when item.IsBubble:
                    description = GlobalConstants.InfoPanelText.BubbleInfoCloud;
                    ticks = BubbleOffers(item, entry, offers);
                    break;
                case nameof(Item):
                    SellDuplicateOffers(entry, offers);
                    break;
                case nameof(Source):
                case nameof(AutoSource):
                    if (item.IsOnCooldown) description = GlobalConstants.InfoPanelText.SourceInfoCloud;
                    ticks = SourceOffers(item, entry, offers);
                    break;
                case nameof(Chest):
                    ticks = ChestOffers(item, entry, offers);
                    break;
                case nameof(MysteryChest):
                    offers.Add(new PanelOffer(InfoPanelButtonKind.Open, PanelAction.OpenMysteryChest, "", ""));
                    break;
                case nameof(Collectible) when IsAttackShovel(entry):
                    offers.Add(new PanelOffer(InfoPanelButtonKind.Attack, PanelAction.ShovelAttack, "", ""));
                    break;
            }
        }
        return new PanelContent(name, level, description, false, offers, ticks);
    }

    /// <summary>
    /// Needs both the shovel category and the minimum level: a level 2 shovel has no attack button,
    /// a level 3 one has it.
    /// </summary>
    public static bool IsAttackShovel(Catalog entry) =>
        string.Equals(entry.CustomData.Category, ShovelsCategory, StringComparison.Ordinal) && entry.CustomData.Level >= AttackMinLevel;

    private static void UnlockOffer(Catalog entry, List<PanelOffer> offers)
    {
        // A price of zero or less means the item cannot be unlocked with gems, so no button
        // appears.
        int price = entry.CustomData.UnlockGemPrice;
        if (price > 0)
            offers.Add(new PanelOffer(InfoPanelButtonKind.Gem, PanelAction.Unlock, Text(price), GlobalConstants.InfoPanelText.UNLOCK, Price: price));
    }

    private void SellDuplicateOffers(Catalog entry, List<PanelOffer> offers)
    {
        int duplicate = entry.CustomData.DuplicateGemPrice;
        if (duplicate > 0)
        {
            // On a full board the duplicate button stays visible with its price but is not
            // interactable, since the copy would have no cell to go to.
            bool room = _state.BoardState.TryGetEmptyCell(out _);
            offers.Add(new PanelOffer(InfoPanelButtonKind.Gem, PanelAction.Duplicate, Text(duplicate),
                GlobalConstants.InfoPanelText.DUPLICATE, room, duplicate));
        }
        int sell = entry.CustomData.SellStarPrice;
        if (sell > 0)
            offers.Add(new PanelOffer(InfoPanelButtonKind.Star, PanelAction.Sell, Text(sell), GlobalConstants.InfoPanelText.SELL, Price: sell));
    }

    /// <summary>
    /// Returns whether the panel must tick, which for a generator is the same as being on cooldown.
    /// One that is ready offers nothing.
    /// </summary>
    private bool SourceOffers(CellBehaviour item, Catalog entry, List<PanelOffer> offers)
    {
        if (!item.IsOnCooldown) return false;
        int left = item.CooldownTimeLeft;
        var data = entry.CustomData;
        // A free speed-up left to the player hides the gem and ad buttons altogether.
        if (_player.PlayerInfo.SourceFreeCooldownLeft >= 1)
        {
            offers.Add(new PanelOffer(InfoPanelButtonKind.Free, PanelAction.SourceFree, "", ""));
            return true;
        }
        // Without a gem price the ad is the only way to shorten the wait, so it gets the titled
        // button. The panel ticks even if there is no ad either, because the recharge still runs.
        if (data.SourceSpeedUpGemPrice <= 0)
        {
            if (data.SourceSpeedUpAd) offers.Add(AdOnly(PanelAction.SourceAd, GlobalConstants.InfoPanelText.SpeedUp));
            return true;
        }

        // The rule concerns the first generator alone; for that one it takes away the gem button
        // and lets the ad button carry the title.
        bool adRule = string.Equals(item.ItemId, GlobalConstants.ItemsId.FirstSource, StringComparison.Ordinal) && FirstSourceAdRule();
        if (!adRule)
        {
            int price = SpeedUpPrices.Generator(entry, left);
            offers.Add(new PanelOffer(InfoPanelButtonKind.Gem, PanelAction.SourceGems, Text(price), GlobalConstants.InfoPanelText.SpeedUp, Price: price));
        }
        // With a gem button present, an ad not enabled outright can still appear near the end of
        // the wait. With TimeLeftToAd at 60, it is absent at 60 left and offered at 59.
        if (data.SourceSpeedUpAd)
            offers.Add(adRule ? AdOnly(PanelAction.SourceAd, GlobalConstants.InfoPanelText.SpeedUp) : AdBeside(PanelAction.SourceAd));
        else if (!adRule && data.TimeLeftToAd >= 1 && left < data.TimeLeftToAd)
            offers.Add(AdBeside(PanelAction.SourceAd));
        return true;
    }

    /// <summary>
    /// Goes through three states: not started, which may offer opening; running with the free
    /// speed-up unused; and running with it used, which offers ads and gems.
    /// </summary>
    private bool ChestOffers(CellBehaviour item, Catalog entry, List<PanelOffer> offers)
    {
        var data = entry.CustomData;
        if (!item.IsOnCooldown)
        {
            // Only one chest may open at a time, so the button is held back while another is
            // opening. Its title shows the full opening time, and as nothing counts down yet the
            // panel does not tick.
            if (item.IsOpened || _state.IsChestAlreadyOpening()) return false;
            offers.Add(new PanelOffer(InfoPanelButtonKind.Open, PanelAction.ChestStartOpening, "", TimeHelper.ToSingleTextFormat(item.Cooldown)));
            return false;
        }
        // The free speed-up is offered alone until the player has used it.
        if (!_player.PlayerInfo.IsUsedChestFreeCooldown)
        {
            offers.Add(new PanelOffer(InfoPanelButtonKind.Free, PanelAction.ChestFree, "", ""));
            return true;
        }
        int left = item.CooldownTimeLeft;
        string time = TimeHelper.ToSingleTextFormat(left);
        bool paid = data.SourceSpeedUpGemPrice > 0;
        // The remaining time is shown once: on the ad button when it stands alone, otherwise on
        // the gem button, which leaves the ad beside it untitled.
        if (data.SourceSpeedUpAd && !paid) offers.Add(AdOnly(PanelAction.ChestAd, time));
        if (data.SourceSpeedUpAd && paid) offers.Add(AdBeside(PanelAction.ChestAd));
        if (paid)
        {
            // The price falls with the time left and is rounded up: a full price of 10 with 30 of
            // 120 left gives 2.5, so 3 gems.
            int price = SpeedUpPrices.Chest(data.SourceSpeedUpGemPrice, left, item.Cooldown);
            offers.Add(new PanelOffer(InfoPanelButtonKind.Gem, PanelAction.ChestGems, Text(price), time, Price: price));
        }
        return true;
    }

    private static bool BubbleOffers(CellBehaviour item, Catalog entry, List<PanelOffer> offers)
    {
        var data = entry.CustomData;
        // Clamped so that a bubble whose time has run out reads "0s" and not a negative number.
        string time = string.Format(CultureInfo.InvariantCulture, "{0}s", Math.Max(0, item.BubbleTimeLeft));
        // Gems need both the flag and a positive price; if either is missing, only the ad can be
        // offered, and it then carries the time.
        if (data.BubbleBreakWithGemPrice > 0 && data.BubbleBreakWithGem)
        {
            offers.Add(new PanelOffer(InfoPanelButtonKind.Gem, PanelAction.BubbleGems, Text(data.BubbleBreakWithGemPrice), time,
                Price: data.BubbleBreakWithGemPrice));
            if (data.BubbleBreakWithAd) offers.Add(AdBeside(PanelAction.BubbleAd));
            return true;
        }
        if (data.BubbleBreakWithAd) offers.Add(AdOnly(PanelAction.BubbleAd, time));
        // Even with nothing to offer, the panel follows the bubble until it bursts into an ordinary item.
        return true;
    }

    private static PanelOffer AdBeside(PanelAction action) => new(InfoPanelButtonKind.Add, action, "", "");

    private static PanelOffer AdOnly(PanelAction action, string title) => new(InfoPanelButtonKind.AddTitle, action, "", title);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
