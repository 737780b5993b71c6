namespace Hearthmerge.Platform.Review;

/// <summary>What a review request came back with: an error, or the information the launch needs.</summary>
public readonly record struct ReviewRequest(ReviewErrorCode Error, ReviewInfo? Info)
{
    public bool IsSuccessful => Error == ReviewErrorCode.NoError && Info != null;
}
