namespace Hearthmerge.Tests.Game.Core;

/// <summary>Tests that touch the process-wide hub, the save gate or the scheduler's instance run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global game state";
}
