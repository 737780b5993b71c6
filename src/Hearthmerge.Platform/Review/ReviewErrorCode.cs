namespace Hearthmerge.Platform.Review;

public enum ReviewErrorCode
{
    NoError = 0,
    /// <summary>The build names no store page to review the game on.</summary>
    NoStorePage = 1,
}
