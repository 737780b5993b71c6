namespace Hearthmerge.Game.Data.Saving;

/// <summary>
/// Whether progress reaches the disk, for the player to see: a save that fails sets <see cref="Problem"/>,
/// the next one that lands clears it. The save loop keeps trying either way.
/// </summary>
public sealed class SaveHealth
{
    public SaveHealth(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }

    /// <summary>Why progress is not being saved, or null while saves land.</summary>
    public string? Problem { get; private set; }

    /// <summary>Raised when <see cref="Problem"/> changes.</summary>
    public event Action? Changed;

    /// <summary>The words on screen, or null when there is nothing to warn about.</summary>
    public string? Warning => Problem == null
        ? null
        : $"Progress is not being saved: {Problem}.\nStill trying. Saves go to {DataFolder}";

    public void Failed(string problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(problem);
        problem = problem.TrimEnd('.', ' ');
        if (problem == Problem) return;
        Problem = problem;
        Changed?.Invoke();
    }

    public void Saved()
    {
        if (Problem == null) return;
        Problem = null;
        Changed?.Invoke();
    }
}
