namespace Hearthmerge.Engine.Signals;

/// <summary>Handles one fire of a signal; a new instance is made for each fire, so it keeps no state between them.</summary>
public interface ICommand<in TSignal>
{
    void Execute(TSignal signal);
}
