using Hearthmerge.Game.Core.Payouts;

namespace Hearthmerge.Game.Core.Signals;

/// <summary>A timed offer for <see cref="Offer"/> ran out without being taken.</summary>
public readonly record struct OfferEndedSignal(MarketProductKeys Offer) : ISignal;
