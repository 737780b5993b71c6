using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Core.Timers;

/// <summary>The stored shape of a <see cref="GameTimer"/>; a text missing any member counts as no saved timer.</summary>
internal sealed class GameTimerRecord
{
    [JsonRequired] public TimerType TimerType { get; set; }
    [JsonRequired] public int Time { get; set; }
    [JsonRequired] public int StartedAt { get; set; }
    [JsonRequired] public int EndedAt { get; set; }
    [JsonRequired] public bool IsStarted { get; set; }
    [JsonRequired] public bool IsEnded { get; set; }
}
