namespace Hearthmerge.Engine.Routines;

/// <summary>
/// The waits a routine can yield. Yielding null is the same as <see cref="NextFrame"/>; yielding an
/// IEnumerator runs it nested; yielding a <see cref="RoutineHandle"/> waits for that routine.
/// </summary>
public static class Wait
{
    public static readonly WaitInstruction NextFrame = new(WaitKind.NextFrame);

    /// <summary>Resumes after drawing, in the same frame.</summary>
    public static readonly WaitInstruction EndOfFrame = new(WaitKind.EndOfFrame);

    /// <summary>Seconds of scaled game time; stands still while the time scale is 0.</summary>
    public static WaitInstruction Seconds(float seconds) => new(WaitKind.Seconds, Sanitize(seconds));

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static WaitInstruction SecondsRealtime(float seconds) => new(WaitKind.SecondsRealtime, Sanitize(seconds));

    /// <summary>Resumes in the first frame after this one in which <paramref name="condition"/> holds.</summary>
    public static WaitInstruction Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new(WaitKind.Until, condition: condition);
    }

    /// <summary>Resumes in the first frame after this one in which <paramref name="condition"/> no longer holds.</summary>
    public static WaitInstruction While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new(WaitKind.While, condition: condition);
    }

    // A NaN would never compare as due and hang the routine; treat it like no wait at all.
    private static float Sanitize(float seconds) => float.IsNaN(seconds) ? 0f : seconds;
}
