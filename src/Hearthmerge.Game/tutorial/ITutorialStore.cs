namespace Hearthmerge.Game.Tutorial;

/// <summary>Where the base tutorial keeps its step (in the save) and its device marks (in the key-value store).</summary>
public interface ITutorialStore
{
    /// <summary>The step to resume at, as saved; may be anything a damaged save holds.</summary>
    int Position { get; set; }

    /// <summary>False when the device switched the base tutorial off.</summary>
    bool Enabled { get; }

    /// <summary>True once the begin event was sent from this device.</summary>
    bool Started { get; set; }

    void MarkEnded();
}
