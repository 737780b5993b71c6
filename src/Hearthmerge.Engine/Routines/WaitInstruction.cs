namespace Hearthmerge.Engine.Routines;

/// <summary>What a routine yields to say when it wants to go on; made by <see cref="Wait"/>.</summary>
public sealed class WaitInstruction
{
    internal WaitInstruction(WaitKind kind, float seconds = 0f, Func<bool>? condition = null)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
    }

    internal WaitKind Kind { get; }
    internal float Seconds { get; }
    internal Func<bool>? Condition { get; }

    public override string ToString() => Kind switch
    {
        WaitKind.Seconds or WaitKind.SecondsRealtime => $"{Kind}({Seconds})",
        _ => Kind.ToString(),
    };
}
