using Hearthmerge.Engine.Composition;
using Hearthmerge.Game.Offers.Content;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>The two chain offers, bound as the table and as its list, which the chain offer indexes.</summary>
public sealed class ChainOffersInstaller(ShippedContent content) : ContentTableInstaller<ChainOffersTable>(content, FileName)
{
    public const string FileName = "ChainOffers.json";

    protected override void Bind(ContainerBuilder builder, ChainOffersTable table)
    {
        builder.BindInstance(table);
        builder.BindInstance(table.ChainOffer);
    }
}
