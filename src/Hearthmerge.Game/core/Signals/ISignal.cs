namespace Hearthmerge.Game.Core.Signals;

/// <summary>Marks a signal payload.</summary>
public interface ISignal
{
}
