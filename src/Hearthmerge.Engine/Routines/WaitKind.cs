/*
 * Selects which wait state RoutineRunner sets when a routine yields a WaitInstruction.
 */
namespace Hearthmerge.Engine.Routines;

internal enum WaitKind
{
    NextFrame,
    Seconds,
    SecondsRealtime,
    EndOfFrame,
    Until,
    While,
}
