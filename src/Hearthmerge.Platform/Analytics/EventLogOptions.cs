namespace Hearthmerge.Platform.Analytics;

/// <summary>How big the event log may grow and how often its writer wakes.</summary>
public sealed record EventLogOptions
{
    public const string FileName = "events.jsonl";

    /// <summary>The current file is rotated once it reaches this size.</summary>
    public long MaxFileBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Rotated files kept beside the current one: events.1.jsonl is the newest.</summary>
    public int KeptFiles { get; init; } = 3;

    /// <summary>How long the writer sleeps between batches.</summary>
    public TimeSpan BatchInterval { get; init; } = TimeSpan.FromMilliseconds(200);

    /// <summary>Lines waiting beyond this are dropped and counted, so a stuck disk cannot eat the memory.</summary>
    public int MaxPending { get; init; } = 200_000;

    /// <summary>Opens the file to append to; a test swaps it to see which thread touches the disk.</summary>
    public Func<string, Stream> OpenAppend { get; init; } =
        path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, 64 * 1024);
}
