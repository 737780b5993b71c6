namespace Hearthmerge.Game.Board.InfoPanel;

/// <summary>
/// Everything the panel shows for one item. <see cref="Ticks"/> says the content follows a clock (a recharge,
/// an opening chest, a bubble), so the panel is built again every second while it shows.
/// </summary>
public sealed record PanelContent(string Name, string Level, string Description, bool UnknownIcon,
    IReadOnlyList<PanelOffer> Offers, bool Ticks)
{
    public bool Has(InfoPanelButtonKind button) => Offers.Any(o => o.Button == button);

    public PanelOffer? Find(InfoPanelButtonKind button)
    {
        foreach (var offer in Offers)
            if (offer.Button == button) return offer;
        return null;
    }
}
