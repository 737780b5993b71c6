using Hearthmerge.Game.Offers.Content;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>The coins event's milestones; a download later copies its own table into this same object.</summary>
public sealed class CoinsEventInstaller(ShippedContent content) : ContentTableInstaller<CoinsEventData>(content, FileName)
{
    public const string FileName = "CoinsEvent.json";
}
