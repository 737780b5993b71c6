namespace Hearthmerge.Platform.Games;

/// <summary>Where the games service gets the single-use server codes that the backend later checks.</summary>
public interface IServerCodeIssuer
{
    /// <summary>A fresh code for <paramref name="accountId"/>; null when none could be issued.</summary>
    string? IssueServerCode(string accountId);
}
