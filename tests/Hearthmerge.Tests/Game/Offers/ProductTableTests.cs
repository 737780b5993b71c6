/*
 * Binds the product, chain offer, coin event and contextual offer tables through their installers
 * and checks the result. Bind builds a new container on each call, so no test sees tables resolved
 * by another. The tests resolve a table and look at its rows, and some also read the log sink,
 * where a failed load leaves a line. The icon count test needs no container and calls the function
 * directly.
 */
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Offers.Content;
using Hearthmerge.Game.Offers.Products;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Tests.Game.Offers;

/// <summary>The shipped product table and the offer tables, as their installers bind them.</summary>
public sealed class ProductTableTests
{
    /// <summary>
    /// The one-row check skips these enum members. Any other key added to the enum must get a row
    /// in the product table, or that check fails.
    /// </summary>
    private static readonly MarketProductKeys[] Markers =
        [MarketProductKeys.ChainOffers, MarketProductKeys.No_offers, MarketProductKeys.no_ads_non_working];

    /// <summary>
    /// Pass a sink to assert on what loading logs; without one the lines go to a sink nobody reads.
    /// </summary>
    private static GameContainer Bind(MemoryLogSink? sink = null)
    {
        var content = new ShippedContent(Content.ShippedContent.ContentFolder, new Log(LogLevel.Debug, sink ?? new MemoryLogSink()));
        var builder = new ContainerBuilder();
        builder.Install(new IAPProductsInstaller(content));
        builder.Install(new ChainOffersInstaller(content));
        builder.Install(new CoinsEventInstaller(content));
        builder.Install(new ContextualOffersInstaller(content));
        return builder.Build();
    }

    [Fact]
    public void Every_key_a_pack_offer_or_the_piggy_bank_grants_has_exactly_one_row()
    {
        var table = Bind().Resolve<IAPData>();

        foreach (var key in Enum.GetValues<MarketProductKeys>().Except(Markers))
        {
            Assert.True(table.Find(key) != null, key + " has no row");
            // Find shows that a row exists, but not that it is alone. Counting over both lists
            // also catches a key entered twice, or once as repeatable and once as non-consumable.
            Assert.Equal(1, table.IapProducts.Concat(table.NonConsumableIAPProducts).Count(p => p.Key == key));
        }
        Assert.NotNull(table.Find(MarketProductKeys.piggy_bank));
    }

    [Fact]
    public void The_rows_have_the_shapes_the_shop_sections_and_the_ad_removal_read()
    {
        var table = Bind().Resolve<IAPData>();

        foreach (var key in SetGemsPricesView.Packs)
            Assert.Equal(PayoutType.Gem, table.GetPayoutsByKey(key)[0].PayoutType);
        // The comparison is ordered: a row with the same three payouts in another order fails.
        foreach (var key in UpdatePacksValues.Bundles)
            Assert.Equal([PayoutType.Energy, PayoutType.Gem, PayoutType.Item], table.GetPayoutsByKey(key).Select(p => p.PayoutType));
        var noAds = Assert.Single(table.NonConsumableIAPProducts);
        Assert.Equal(MarketProductKeys.no_ads, noAds.Key);
        Assert.Equal(PayoutType.NoAds, Assert.Single(noAds.Payouts).PayoutType);
        Assert.True(table.IsNonConsumable(MarketProductKeys.no_ads));
        // The offers read only the repeatable list.
        Assert.Empty(table.GetPayoutsByKey(MarketProductKeys.no_ads));
        // Zero passes, so a row may be free of charge; a negative price may not slip in.
        Assert.True(table.IapProducts.All(p => p.Price >= 0));
    }

    [Fact]
    public void The_offer_and_event_tables_are_bound_from_their_files()
    {
        var sink = new MemoryLogSink();
        var c = Bind(sink);

        Assert.Equal(2, c.Resolve<List<OffersList>>().Count);
        // Both bindings must hand out the same list object, so a change made through one is seen
        // through the other.
        Assert.Same(c.Resolve<ChainOffersTable>().ChainOffer, c.Resolve<List<OffersList>>());
        Assert.All(c.Resolve<List<OffersList>>(), o => Assert.Contains(o.Cards, card => card.Product.ToString().Contains("_Card")));
        Assert.NotEmpty(c.Resolve<CoinsEventData>().Milestones);
        var offers = c.Resolve<OffersLists>();
        Assert.NotEmpty(offers.VillageOffersList);
        Assert.NotEmpty(offers.IAPOffers);
        // Checked last, after the tables are resolved, so a line logged at install or at resolve
        // would show here.
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void A_missing_table_binds_an_empty_one_with_a_line_saying_which_file()
    {
        var sink = new MemoryLogSink();
        // The folder exists but is empty, so it is the file that is missing and not its directory.
        var folder = Directory.CreateTempSubdirectory("hm-tables-");
        try
        {
            var builder = new ContainerBuilder();
            builder.Install(new IAPProductsInstaller(new ShippedContent(folder.FullName, new Log(LogLevel.Debug, sink))));
            var table = builder.Build().Resolve<IAPData>();

            Assert.Empty(table.IapProducts);
            Assert.Null(table.Find(MarketProductKeys.gems_small));
            Assert.Contains(sink.Entries, e => e.Message.Contains(IAPProductsInstaller.FileName));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The rows fit 1 + amount / 2 in whole numbers, capped at 15: 27 gives 1 + 13 = 14, while 30
    /// would give 16 and is cut to 15.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(10, 6)]
    [InlineData(27, 14)]
    [InlineData(30, 15)]
    [InlineData(1000, 15)]
    public void A_resource_payout_flies_one_icon_plus_one_per_two_units_at_most_fifteen(int amount, int icons) =>
        Assert.Equal(icons, IAPController.IconCount(amount));
}
