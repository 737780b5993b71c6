namespace Hearthmerge.Game.Core.Signals;

/// <summary>Marks a signal whose handler is a command made fresh for each fire.</summary>
public interface ICommandSignal : ISignal
{
}
