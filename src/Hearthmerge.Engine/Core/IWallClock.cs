namespace Hearthmerge.Engine.Core;

/// <summary>The calendar clock used for saved deadlines; apart from frame time so tests can move it freely.</summary>
public interface IWallClock
{
    DateTimeOffset UtcNow { get; }
    TimeZoneInfo LocalZone { get; }
}
