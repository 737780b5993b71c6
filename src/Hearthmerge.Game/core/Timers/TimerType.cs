namespace Hearthmerge.Game.Core.Timers;

/// <summary>Which persisted countdown; the member name is part of the store key, the number part of the record.</summary>
public enum TimerType
{
    None = -1,
    Midnight = 0,
    OutOfEnergyAd = 1,
    StarterPack = 2,
    ChainOffers = 3,
    VillageStartedOffer = 4,
    MilestoneOpenOffer = 5,
    IAPBoughtOffer = 6,
    OutOfEnergy = 7,
    IAPExpiredOffer = 8,
}
