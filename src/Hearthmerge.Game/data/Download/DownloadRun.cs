using System.Collections;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Data.Download;

/// <summary>
/// One download: the version file, then every file of the release it names, each from the cache or the
/// service. The run owns its retry budget, so an earlier run still in flight cannot spend or refill it.
/// Nothing live changes until every file has arrived and parsed; then all of them are copied in one step.
/// </summary>
internal sealed class DownloadRun
{
    private const string LogPrefix = "[Content] ";

    private readonly RoutineRunner _routines;
    private readonly IContentHttp _http;
    private readonly ContentCache _cache;
    private readonly ContentEndpoints _endpoints;
    private readonly DownloadableContent _content;
    private readonly ContentDeliverySettings _settings;
    private readonly ILog _log;
    private readonly Lifetime _lifetime;
    private readonly CancellationTokenSource _cancel = new();
    private readonly Dictionary<IContentFile, object> _parsed = new();
    private int _attemptsLeft;
    private bool _exhausted;
    private bool _finished;

    public DownloadRun(RoutineRunner routines, IContentHttp http, ContentCache cache, ContentEndpoints endpoints,
        DownloadableContent content, ContentDeliverySettings settings, ILog log, Lifetime lifetime)
    {
        _routines = routines;
        _http = http;
        _cache = cache;
        _endpoints = endpoints;
        _content = content;
        _settings = settings;
        _log = log;
        _lifetime = lifetime;
        _attemptsLeft = settings.MaxAttempts;
        // A run that is replaced or shut down stops its requests and ignores any answer still on its way.
        lifetime.OnEnd(Stop);
    }

    public IEnumerator Run(Action<bool> isDone)
    {
        string versionFile = _cache.AppVersion + ".json";
        Versioning? version = null;
        Fetch(versionFile, _endpoints.VersionFile(versionFile), text =>
        {
            version = Versioning.Parse(text);
            return version == null ? "not a version file" : null;
        });
        yield return Wait.Until(() => version != null || _exhausted);
        if (version == null)
        {
            Finish(isDone, false);
            yield break;
        }
        // The update prompts concern the app, not its content: a release that fails to arrive must not hide them.
        _content.Versioning.IOSUpdate = version.IOSUpdate ?? new AppUpdate();
        _content.Versioning.AndroidUpdate = version.AndroidUpdate ?? new AppUpdate();
        _content.Versioning.DesktopUpdate = version.DesktopUpdate ?? new AppUpdate();

        string? releaseId = version.DataReleaseId;
        if (!ContentNames.IsReleaseId(releaseId))
        {
            // Never retried: the same file would name the same place.
            _log.Error($"{LogPrefix}refused the release id of {versionFile}: it is not a plain id");
            Finish(isDone, false);
            yield break;
        }
        _log.Info($"{LogPrefix}ok > {versionFile} dataReleaseId:{releaseId}");
        _cache.ClearOldFolders();

        foreach (IContentFile file in _content.Files) LoadFile(file, releaseId!);
        yield return Wait.Until(() => _parsed.Count == _content.Files.Count || _exhausted);
        if (_parsed.Count != _content.Files.Count)
        {
            Finish(isDone, false);
            yield break;
        }

        foreach (IContentFile file in _content.Files) file.Apply(_parsed[file]);
        RecordCopier.CopyInto(version, _content.Versioning);
        yield return Wait.EndOfFrame;
        Finish(isDone, true);
    }

    private void LoadFile(IContentFile file, string releaseId)
    {
        string cacheName = ContentNames.CacheFileName(releaseId, file.FileName);
        if (_cache.TryRead(releaseId, file.FileName, out string cached))
        {
            object? record = file.Parse(cached, _log);
            if (record != null)
            {
                _parsed[file] = record;
                _log.Info($"{LogPrefix}ok > {cacheName}");
                return;
            }
            _log.Warning($"{LogPrefix}cached {cacheName} is unreadable; fetching it again");
            _cache.Delete(releaseId, file.FileName);
        }

        Fetch(file.FileName, _endpoints.ContentFile(releaseId, file.FileName), text =>
        {
            object? record = file.Parse(text, _log);
            if (record == null) return "unreadable content";
            _log.Info($"{LogPrefix}Ok > {_endpoints.EnvironmentName}: {file.FileName}");
            // Cached only once it parsed, so a bad answer is not served again at every start.
            _cache.Write(releaseId, file.FileName, text);
            _parsed[file] = record;
            return null;
        });
    }

    /// <param name="accept">Takes a body; null when it is good, else why not.</param>
    private void Fetch(string fileName, Uri url, Func<string, string?> accept, int failures = 0)
    {
        if (_finished) return;
        _http.Get(url, _cancel.Token, response =>
        {
            if (_finished) return;
            string? error = response.Ok ? accept(response.Body) : response.Error;
            if (error == null) return;
            _log.Warning($"{LogPrefix}ERROR > {fileName}: {error} | Attempts: {_attemptsLeft}");
            if (_attemptsLeft <= 0)
            {
                _log.Error($"{LogPrefix}download gave up on {fileName}: no retries left");
                _exhausted = true;
                return;
            }
            _attemptsLeft--;
            _routines.Start(After(RetryDelay(failures), () => Fetch(fileName, url, accept, failures + 1)), _lifetime);
        });
    }

    /// <summary>Doubling per file, so a struggling service is not hammered by ten files at once.</summary>
    private float RetryDelay(int failures) =>
        MathF.Min(_settings.RetryDelayCapSeconds, _settings.RetryDelaySeconds * MathF.Pow(2, Math.Min(failures, 16)));

    private static IEnumerator After(float seconds, Action action)
    {
        if (seconds > 0) yield return Wait.SecondsRealtime(seconds);
        action();
    }

    private void Finish(Action<bool> isDone, bool ok)
    {
        Stop();
        isDone(ok);
    }

    private void Stop()
    {
        if (_finished) return;
        _finished = true;
        _cancel.Cancel();
    }
}
