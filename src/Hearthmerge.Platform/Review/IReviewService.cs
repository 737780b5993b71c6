namespace Hearthmerge.Platform.Review;

/// <summary>
/// The in-app review: ask for what a review needs, then launch it with that. The request completes on the
/// main thread; the launch reports nothing back.
/// </summary>
public interface IReviewService
{
    void RequestReviewFlow(Action<ReviewRequest> completed);

    void LaunchReviewFlow(ReviewInfo info);
}
