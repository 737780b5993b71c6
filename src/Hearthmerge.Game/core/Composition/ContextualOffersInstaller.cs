using Hearthmerge.Game.Offers.Content;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>The contextual and follow-up offers; a download later copies its own table into this same object.</summary>
public sealed class ContextualOffersInstaller(ShippedContent content) : ContentTableInstaller<OffersLists>(content, FileName)
{
    public const string FileName = "ContextualOffers.json";
}
