/*
 * Runs each GET on a pool task and hands the outcome to the main-thread queue, where onDone runs.
 * FetchAsync turns time-outs, network errors, oversized bodies and bad text into failed responses,
 * so callers handle one result type. Retrying is left to the caller, and a cancelled request may
 * get no callback at all.
 */
using System.Net;
using System.Text;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Game.Data.Download;

/// <summary>
/// Content GETs over the framework's client, off the main thread, answered through the main-thread queue.
/// Every request has its own time-out and a size cap, and only an OK status with a UTF-8 body counts.
/// </summary>
public sealed class ContentHttpClient : IContentHttp, IDisposable
{
    /// <summary>
    /// Strict decoding makes invalid bytes throw, where the default would quietly put replacement
    /// characters into the content.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly MainThreadQueue _mainThread;
    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;
    private readonly long _maxBytes;

    public ContentHttpClient(MainThreadQueue mainThread, ContentDeliverySettings settings)
    {
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        ArgumentNullException.ThrowIfNull(settings);
        // Also keeps the size cap within int range, which the cast of the buffer length in
        // FetchAsync relies on.
        settings.Validate();
        _timeout = TimeSpan.FromSeconds(settings.RequestTimeoutSeconds);
        _maxBytes = settings.MaxResponseBytes;
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            MaxAutomaticRedirections = 3,
            ConnectTimeout = _timeout,
        };
        // The per-request time-out below is the one that counts; the client's own would race it.
        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public void Get(Uri url, CancellationToken cancel, Action<ContentResponse> onDone)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(onDone);
        if (!ContentEndpoints.IsAllowedScheme(url))
        {
            // Posted, not called directly, so onDone does not run inside Get even for a refusal.
            _mainThread.Post(() => onDone(ContentResponse.Failure("refused: content is fetched over https only")));
            return;
        }
        _ = Task.Run(async () =>
        {
            ContentResponse response = await FetchAsync(url, cancel).ConfigureAwait(false);
            // A cancel that comes after this check still lets the posted onDone run, so the
            // receiver needs its own guard, as DownloadRun has in its finished flag.
            if (!cancel.IsCancellationRequested) _mainThread.Post(() => onDone(response));
        }, CancellationToken.None);
    }

    public void Dispose() => _http.Dispose();

    private async Task<ContentResponse> FetchAsync(Uri url, CancellationToken cancel)
    {
        // Fires on the caller's cancel or on the time-out, whichever is first. The body reads use
        // the same token, so the limit covers the whole exchange, not just the headers.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(_timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using HttpResponseMessage answer = await _http
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (answer.StatusCode != HttpStatusCode.OK)
                return ContentResponse.Failure($"HTTP {(int)answer.StatusCode} {answer.ReasonPhrase}");
            // An early exit only: the length is null when the header is absent, the comparison is
            // then false, and the loop below does the counting.
            if (answer.Content.Headers.ContentLength > _maxBytes)
                return ContentResponse.Failure("answer too large");

            await using Stream body = await answer.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, timeout.Token).ConfigureAwait(false)) > 0)
            {
                // Tested before writing, so the buffer never exceeds the cap. With a cap of
                // 8388608, a body of exactly that size passes and one more byte fails.
                if (buffer.Length + read > _maxBytes) return ContentResponse.Failure("answer too large");
                buffer.Write(chunk, 0, read);
            }
            // GetBuffer avoids a copy but can be longer than what was written, so the length has
            // to bound the decoding.
            string text = Utf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            // GetString keeps a byte order mark as a character, which would otherwise reach the
            // parser.
            return ContentResponse.Success(text.TrimStart('\uFEFF'));
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // The caller's token is untouched here, so the time-out must have fired. If both
            // fired, the next handler reports a cancel.
            return ContentResponse.Failure("timed out");
        }
        catch (OperationCanceledException)
        {
            return ContentResponse.Failure("cancelled");
        }
        catch (HttpRequestException e)
        {
            return ContentResponse.Failure(e.Message);
        }
        catch (IOException e)
        {
            // Covers a connection that breaks during the body reads, after the headers arrived.
            return ContentResponse.Failure(e.Message);
        }
        catch (ArgumentException)
        {
            // The strict decoder's exception derives from ArgumentException.
            return ContentResponse.Failure("answer is not UTF-8 text");
        }
    }
}
