namespace Hearthmerge.Game.Services.RemoteConfig;

/// <summary>A flag one thread sets and another reads; nothing listens to it, the readers poll.</summary>
public sealed class ReadyFlag
{
    private int _value;

    public bool Value
    {
        get => Volatile.Read(ref _value) != 0;
        set => Volatile.Write(ref _value, value ? 1 : 0);
    }
}
