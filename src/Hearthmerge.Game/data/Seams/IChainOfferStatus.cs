namespace Hearthmerge.Game.Data.Seams;

/// <summary>What the notifications need of the running chain offer.</summary>
public interface IChainOfferStatus
{
    /// <summary>The offer's timer is started and not ended.</summary>
    bool IsRunning { get; }

    /// <summary>Which of the two offer lists runs: 0 or 1.</summary>
    int ListIndex { get; }

    /// <summary>Seconds until the offer ends.</summary>
    int SecondsLeft { get; }
}
