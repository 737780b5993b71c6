namespace Hearthmerge.Game.Offers.Content;

/// <summary>How a chain-offer card is taken; stored as a number.</summary>
public enum PaymentType
{
    RealMoney = 0,
    Free = 1,
}
