/*
 * Checks the content HTTP client against a loopback server: answers reach the caller through the
 * main-thread queue, the size cap holds, and plain http to a remote host is refused. GetOnce
 * starts a request, waits for work to be queued and then drains the queue by hand, so each test
 * decides when its callback runs.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Game.Data.Download;

namespace Hearthmerge.Tests.Game.Data.Download;

public sealed class ContentHttpClientTests : IDisposable
{
    private readonly LoopbackContentServer _server = new();
    private readonly MainThreadQueue _mainThread = new();

    public void Dispose() => _server.Dispose();

    private ContentResponse GetOnce(ContentHttpClient http, Uri url)
    {
        ContentResponse? result = null;
        http.Get(url, CancellationToken.None, r => result = r);
        Assert.True(SpinWait.SpinUntil(() => _mainThread.Pending > 0, TimeSpan.FromSeconds(10)));
        // The answer is already queued here, yet the callback must not have run: only the drain
        // below may deliver it. Dropping this check would let a callback on a network thread pass.
        Assert.Null(result);
        _mainThread.Drain();
        return Assert.NotNull(result);
    }

    [Theory]
    [InlineData(64, true)]
    [InlineData(8, false)]
    public void Answers_arrive_on_the_main_thread_and_oversized_ones_are_refused(long cap, bool ok)
    {
        // This body is 25 bytes long, so it fits the cap of 64 and exceeds the cap of 8.
        _server.PutVersion("v.json", "{\"dataReleaseId\":\"rel-a\"}");
        using var http = new ContentHttpClient(_mainThread, new ContentDeliverySettings { ApiRoot = _server.Root, MaxResponseBytes = cap });

        ContentResponse response = GetOnce(http, new Uri(_server.Root + "/x/entry_by_path/content/?path=v.json"));

        Assert.Equal(ok, response.Ok);
        if (ok) Assert.Equal("{\"dataReleaseId\":\"rel-a\"}", response.Body);
        else Assert.Equal("answer too large", response.Error);
    }

    [Fact]
    public void Plain_http_to_another_machine_is_refused_before_connecting()
    {
        using var http = new ContentHttpClient(_mainThread, new ContentDeliverySettings { ApiRoot = _server.Root });

        ContentResponse response = GetOnce(http, new Uri("http://content.example.test/file.json"));

        Assert.False(response.Ok);
        Assert.StartsWith("refused", response.Error, StringComparison.Ordinal);
    }
}
