namespace Hearthmerge.Platform.Review;

/// <summary>Where the review happens: the game's store page.</summary>
public sealed record ReviewInfo(string StorePage);
