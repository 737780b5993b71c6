using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Core.Payouts;

namespace Hearthmerge.Game.Core.Signals;

/// <summary>A piggy-bank take button was pressed; the shop grants <see cref="ShopProduct"/> with these payouts.</summary>
public sealed record PiggyBankButtonSignal : ISignal
{
    public PiggyBankButtonSignal(string tag, MarketProductKeys shopProduct, IReadOnlyList<Payout> payouts, Node? transform)
    {
        Tag = tag;
        ShopProduct = shopProduct;
        Payouts = payouts ?? throw new ArgumentNullException(nameof(payouts));
        Transform = transform;
    }

    public MarketProductKeys ShopProduct { get; }
    public IReadOnlyList<Payout> Payouts { get; }
    public Node? Transform { get; }
    public string Tag { get; }
}
