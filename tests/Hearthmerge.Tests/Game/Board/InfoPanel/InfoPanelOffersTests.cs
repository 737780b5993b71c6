/*
 * Checks which buttons the info panel offers for a board item and what a speed-up costs.
 * InfoPanelOffersTests puts one item on the fixture's board in a state named by a short phrase,
 * builds the panel content and compares the button kinds as one joined string. Deadlines are
 * relative to the fixture's hand-moved clock, so the player flags and the time have to be set
 * before the content is built. SpeedUpPricesTests calls the price formulas directly with plain
 * numbers and needs no fixture.
 */
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board.InfoPanel;

public sealed class InfoPanelOffersTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so board, player and clock changes
    /// from one row do not reach the next. The static GlobalProperties used further down are not
    /// held by the fixture.
    /// </summary>
    private readonly PanelFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The first value picks a case in Arrange and the second lists the expected buttons, with an
    /// empty string for none. In these rows an ad button next to a gem button is Add, while an ad
    /// as the sole way out is AddTitle.
    /// </summary>
    [Theory]
    [InlineData("box", "")]
    [InlineData("locked with a price, whatever its class", "Gem")]
    [InlineData("locked without a price", "")]
    [InlineData("plain item", "Star,Gem")]
    [InlineData("plain item without prices", "")]
    [InlineData("bubble for gems or an ad", "Add,Gem")]
    [InlineData("bubble for an ad only", "AddTitle")]
    [InlineData("bubble with no way out", "")]
    [InlineData("generator not recharging", "")]
    [InlineData("recharging generator, free uses left", "Free")]
    [InlineData("recharging generator", "Add,Gem")]
    [InlineData("generator with a late ad, early", "Gem")]
    [InlineData("generator with a late ad, last seconds", "Add,Gem")]
    [InlineData("generator with no gem price", "AddTitle")]
    [InlineData("automatic generator", "Gem")]
    [InlineData("closed chest", "Open")]
    [InlineData("closed chest while another opens", "")]
    [InlineData("opened chest", "")]
    [InlineData("opening chest, free skip unused", "Free")]
    [InlineData("opening chest", "Add,Gem")]
    [InlineData("opening chest for gems only", "Gem")]
    [InlineData("opening chest for an ad only", "AddTitle")]
    [InlineData("mystery chest", "Open")]
    [InlineData("small shovel", "")]
    [InlineData("big shovel", "Attack")]
    [InlineData("shield", "")]
    [InlineData("item that is never sold", "")]
    public void Panel_shows_the_buttons_that_apply(string situation, string expected)
    {
        var content = _f.Build(Arrange(situation));
        // Sorting by kind makes the comparison independent of the order in which the offers were
        // built; the expected strings have to follow the sort order of the kinds.
        Assert.Equal(expected, string.Join(",", content.Offers.Select(o => o.Button).OrderBy(b => b)));
    }

    private CellBehaviour Arrange(string situation)
    {
        int now = _f.Now;
        // Both free skips are switched off first, because either one would replace the paid
        // buttons with Free. The two cases that test a free skip turn theirs back on.
        _f.Player.PlayerInfo.SourceFreeCooldownLeft = 0;
        _f.Player.PlayerInfo.IsUsedChestFreeCooldown = true;
        switch (situation)
        {
            case "box": return _f.Make<Item>("cake_1", i => i.IsBox = true);
            // The cake_1 entry carries an unlock price of 5 gems, and making it as a Chest shows
            // that the lock is judged before the class.
            case "locked with a price, whatever its class": return _f.Make<Chest>("cake_1", i => i.IsDisabled = true);
            case "locked without a price": return _f.Make<Source>("machine", i => i.IsDisabled = true);
            case "plain item": return _f.Make<Item>("cake_1");
            case "plain item without prices": return _f.Make<Item>("cake_free");
            case "bubble for gems or an ad": return Bubble("bubble_gem", now);
            case "bubble for an ad only": return Bubble("bubble_ad", now);
            case "bubble with no way out": return Bubble("bubble_none", now);
            case "generator not recharging": return _f.Make<Source>("machine");
            case "recharging generator, free uses left":
                _f.Player.PlayerInfo.SourceFreeCooldownLeft = 1;
                return Recharging<Source>("machine", now, 60);
            case "recharging generator": return Recharging<Source>("machine", now, 60);
            // The entry allows an ad from 30 seconds before the end, so 50 seconds left gives gems
            // only, while 20 seconds left in the next case adds the ad.
            case "generator with a late ad, early": return Recharging<Source>("machine_late_ad", now, 50);
            case "generator with a late ad, last seconds": return Recharging<Source>("machine_late_ad", now, 20);
            case "generator with no gem price": return Recharging<Source>("machine_ad_only", now, 60);
            case "automatic generator": return Recharging<AutoSource>("auto", now, 60);
            case "closed chest": return _f.Make<Chest>("chest", c => c.Cooldown = 60);
            case "closed chest while another opens":
                // The other opening chest sits in storage, not on the board, so the one-at-a-time
                // rule has to look there too.
                _f.State.StorageState[7] = new Chest { Id = 7, ItemId = "chest", CooldownEndAt = now + 10 };
                return _f.Make<Chest>("chest", c => c.Cooldown = 60);
            case "opened chest": return _f.Make<Chest>("chest", c => c.IsOpened = true);
            case "opening chest, free skip unused":
                _f.Player.PlayerInfo.IsUsedChestFreeCooldown = false;
                return Recharging<Chest>("chest", now, 30);
            case "opening chest": return Recharging<Chest>("chest", now, 30);
            case "opening chest for gems only": return Recharging<Chest>("chest_gems", now, 30);
            case "opening chest for an ad only": return Recharging<Chest>("chest_ad", now, 30);
            case "mystery chest": return _f.Make<MysteryChest>("mystery");
            case "small shovel": return _f.Make<Collectible>("shovel_lvl2");
            case "big shovel": return _f.Make<Collectible>("shovel_lvl3");
            case "shield": return _f.Make<Collectible>("shield_1");
            case "item that is never sold": return _f.Make<ItemNonSales>("statue");
            // A row whose phrase has no case fails loudly instead of testing some default item.
            default: throw new ArgumentException(situation);
        }
    }

    private CellBehaviour Bubble(string id, int now) => _f.Make<Item>(id, i => { i.IsBubble = true; i.BubbleEndAt = now + 40; });

    /// <summary>
    /// The deadline is what makes the item count as recharging or opening. Cooldown stays at 60
    /// whatever the time left, so a chest with 30 seconds to go is halfway through.
    /// </summary>
    private T Recharging<T>(string id, int now, int left) where T : CellBehaviour, new() =>
        _f.Make<T>(id, i => { i.CooldownEndAt = now + left; i.Cooldown = 60; });

    [Fact]
    public void A_box_shows_unknown_with_the_hidden_items_description()
    {
        var content = _f.Build(_f.Make<Item>("cake_1", i => i.IsBox = true));
        Assert.Equal((GlobalConstants.InfoPanelText.UNKNOWN, "", "About cake_1", true),
            (content.Name, content.Level, content.Description, content.UnknownIcon));
        // The same item without the box shows its level, which proves that the empty level above
        // comes from the box and not from the catalog entry.
        Assert.Equal("Level 1", _f.Build(_f.Make<Item>("cake_1")).Level);
    }

    [Fact]
    public void Duplicate_stays_visible_but_disabled_on_a_full_board()
    {
        // This replaces the only empty slot. The player still has 100 gems against a price of 8,
        // so the disabled button can only come from the lack of room.
        _f.FillBoard();
        var duplicate = _f.Build(_f.Make<Item>("cake_1")).Find(InfoPanelButtonKind.Gem)!.Value;
        Assert.Equal(PanelAction.Duplicate, duplicate.Action);
        Assert.False(duplicate.Interactable);
    }

    [Fact]
    public void First_generator_offers_only_an_ad_after_its_recharge_until_one_ad_is_watched()
    {
        _f.Player.PlayerInfo.SourceFreeCooldownLeft = 0;
        // The offers read this switch through a delegate, so setting it after the fixture is built
        // still takes effect.
        _f.RemoteSourceLogic = true;
        var generator = Recharging<Source>("machine_4", _f.Now, 60);
        Assert.Equal("Add,Gem", Buttons(generator));

        GlobalProperties.IsSourceNeedToShowAd = true;
        Assert.Equal("AddTitle", Buttons(generator));
        // An ordinary generator keeps both buttons under the same flags, so the ad-only rule is
        // tied to machine_4. This call also takes over board key 1, but the earlier generator is
        // still passed to Build directly below.
        Assert.Equal("Add,Gem", Buttons(Recharging<Source>("machine", _f.Now, 60)));

        GlobalProperties.IsAdWasWatched = true;
        Assert.Equal("Add,Gem", Buttons(generator));
    }

    [Fact]
    public void Generator_price_follows_the_time_left()
    {
        _f.Player.PlayerInfo.SourceFreeCooldownLeft = 0;
        // A full recharge is 60 seconds times the multiplier 2, so 120 seconds left costs the
        // whole 10 gems.
        var generator = Recharging<Source>("machine", _f.Now, 120);
        Assert.Equal(10, _f.Build(generator).Find(InfoPanelButtonKind.Gem)!.Value.Price);
        // 13 of 120 seconds remain, and 10 * 13 / 120 = 1.08 is rounded up to 2.
        _f.Clock.UtcNow = _f.Clock.UtcNow.AddSeconds(107);
        Assert.Equal("2", _f.Build(generator).Find(InfoPanelButtonKind.Gem)!.Value.Value);
        // The deadline is now reached exactly, and zero seconds left already counts as finished.
        _f.Clock.UtcNow = _f.Clock.UtcNow.AddSeconds(13);
        Assert.Empty(_f.Build(generator).Offers);
    }

    private string Buttons(CellBehaviour item) => string.Join(",", _f.Build(item).Offers.Select(o => o.Button).OrderBy(b => b));
}

public sealed class SpeedUpPricesTests
{
    /// <summary>
    /// The price is full * left / opening, rounded up: 20 * 30 / 60 = 10, and 20 * 1 / 60 = 0.33
    /// becomes 1. Time left beyond the opening time is capped at the full price, and an opening
    /// time of 0 charges the full price instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(20, 30, 60, 10)]
    [InlineData(20, 1, 60, 1)]
    [InlineData(20, 0, 60, 0)]
    [InlineData(20, -5, 60, 0)]
    [InlineData(20, 90, 60, 20)]
    [InlineData(20, 30, 0, 20)]
    [InlineData(-5, 30, 60, 0)]
    public void Chest_price_is_never_negative_nor_above_the_full_price(int full, int left, int opening, int expected) =>
        Assert.Equal(expected, SpeedUpPrices.Chest(full, left, opening));

    /// <summary>
    /// The divisor is the base cooldown times the multiplier. A multiplier of 0 counts as 1, so 10
    /// * 30 / 60 = 5, and a base of 0 charges the full 10.
    /// </summary>
    [Theory]
    [InlineData(10, 60, 2f, 120, 10)]
    [InlineData(10, 60, 2f, 13, 2)]
    [InlineData(10, 60, 2f, 1, 1)]
    [InlineData(10, 60, 0f, 30, 5)]
    [InlineData(10, 0, 0f, 30, 10)]
    [InlineData(10, 60, 2f, 0, 0)]
    [InlineData(-10, 60, 2f, 30, 0)]
    public void Generator_price_is_never_negative_and_survives_a_missing_multiplier(int full, int baseCooldown, float maxMultiplier,
        int left, int expected)
    {
        var entry = new Catalog
        {
            CustomData = new CustomData
            {
                SourceSpeedUpGemPrice = full,
                Cooldown = new AmountProbability { BaseAmount = baseCooldown, MaxMultiplier = maxMultiplier },
            },
        };
        Assert.Equal(expected, SpeedUpPrices.Generator(entry, left));
    }
}
