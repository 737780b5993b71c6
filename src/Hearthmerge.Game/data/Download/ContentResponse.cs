namespace Hearthmerge.Game.Data.Download;

/// <summary>The outcome of one GET: the body of a success, or why it failed.</summary>
public readonly record struct ContentResponse(bool Ok, string Body, string Error)
{
    public static ContentResponse Success(string body) => new(true, body, "");

    public static ContentResponse Failure(string error) => new(false, "", error);
}
