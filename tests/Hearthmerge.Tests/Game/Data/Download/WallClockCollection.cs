namespace Hearthmerge.Tests.Game.Data.Download;

/// <summary>
/// Tests whose requests time out on the real clock (a loopback server, fractions of a second) run alone: beside
/// the rest of the suite a busy machine answers late and a good answer counts as a timeout.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WallClockCollection
{
    public const string Name = "Real-time timeouts";
}
