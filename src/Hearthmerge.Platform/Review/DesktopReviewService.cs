using Hearthmerge.Engine.App;

namespace Hearthmerge.Platform.Review;

/// <summary>
/// The desktop has no review sheet of its own: the review is the game's store page, a setting of the build,
/// opened in the system's browser. With no page set there is nothing to review on.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    private readonly WebPageOpener _opener;
    private readonly string? _storePage;

    public DesktopReviewService(WebPageOpener opener, string? storePage)
    {
        _opener = opener ?? throw new ArgumentNullException(nameof(opener));
        _storePage = storePage;
    }

    public void RequestReviewFlow(Action<ReviewRequest> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        completed(string.IsNullOrWhiteSpace(_storePage)
            ? new ReviewRequest(ReviewErrorCode.NoStorePage, null)
            : new ReviewRequest(ReviewErrorCode.NoError, new ReviewInfo(_storePage)));
    }

    public void LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        _opener.Open(info.StorePage);
    }
}
