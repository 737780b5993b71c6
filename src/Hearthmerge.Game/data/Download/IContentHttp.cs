namespace Hearthmerge.Game.Data.Download;

/// <summary>
/// Plain GETs for content. <paramref name="onDone"/> runs on the main thread, exactly once per request,
/// unless <paramref name="cancel"/> fired first.
/// </summary>
public interface IContentHttp
{
    void Get(Uri url, CancellationToken cancel, Action<ContentResponse> onDone);
}
