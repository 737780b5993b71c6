using System.Collections;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Services.RemoteConfig;

namespace Hearthmerge.Game.Data.Download;

/// <summary>
/// Makes the content ready after each login: the shipped content, or a newer release from the content
/// service when both the settings and the remote value "isUseCloudData" ask for it. Whatever happens to a
/// download, content is reported ready at its end, so the loading screen never waits for ever; a failed
/// download leaves the content that was in place.
/// </summary>
public sealed class CloudData : ICloudData, IDisposable
{
    private const string LogPrefix = "[Content] ";

    private readonly EngineHost _host;
    private readonly GameSettings _settings;
    private readonly DataStatus _dataStatus;
    private readonly RemoteConfigInitializer _remoteConfig;
    private readonly DownloadableContent _content;
    private readonly ContentCache _cache;
    private readonly IContentHttp _http;
    private readonly ILog _log;
    private readonly Lifetime _lifetime = new("content download");
    private Lifetime? _run;

    public CloudData(EngineHost host, GameSettings settings, DataStatus dataStatus, RemoteConfigInitializer remoteConfig,
        DownloadableContent content, ContentCache cache, IContentHttp http, ILog log)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _dataStatus = dataStatus ?? throw new ArgumentNullException(nameof(dataStatus));
        _remoteConfig = remoteConfig ?? throw new ArgumentNullException(nameof(remoteConfig));
        _content = content ?? throw new ArgumentNullException(nameof(content));
        _cache = cache ?? throw new ArgumentNullException(nameof(cache));
        _http = http ?? throw new ArgumentNullException(nameof(http));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _settings.ContentDelivery.Validate();
    }

    /// <summary>Null until a download has ended; then whether its release went live.</summary>
    public bool? LastDownloadSucceeded { get; private set; }

    public bool IsRunning => _run is { IsEnded: false };

    /// <summary>Each login starts afresh; a run still going from an earlier login is dropped with its requests.</summary>
    public void GetData()
    {
        _run?.End();
        Lifetime run = _lifetime.CreateChild("content run");
        _run = run;
        _host.Routines.Start(Init(run), run);
    }

    public void Dispose() => _lifetime.End();

    private IEnumerator Init(Lifetime run)
    {
        _remoteConfig.Initialize();
        double giveUpAt = _host.Clock.RealTime + _settings.ContentDelivery.RemoteConfigWaitSeconds;
        yield return Wait.Until(() => _remoteConfig.IsConfigReady.Value || _host.Clock.RealTime >= giveUpAt);
        yield return Wait.NextFrame;

        if (!_remoteConfig.IsConfigReady.Value)
            _log.Warning($"{LogPrefix}remote configuration did not arrive; keeping the content in place");
        else if (UseCloud())
        {
            _log.Info($"{LogPrefix}DataSource: Cloud");
            var download = new DownloadRun(_host.Routines, _http, _cache,
                new ContentEndpoints(_settings.ContentDelivery, _settings.ContentEnvironment),
                _content, _settings.ContentDelivery, _log, run);
            bool ok = false;
            yield return download.Run(outcome => ok = outcome);
            LastDownloadSucceeded = ok;
            if (!ok) _log.Warning($"{LogPrefix}download failed; keeping the content in place");
        }
        else
            _log.Info($"{LogPrefix}DataSource: Local");

        _dataStatus.IsInitDataReady = true;
        run.End();
    }

    private bool UseCloud() =>
        _settings.DataSource == DataSource.Cloud
        && bool.TryParse(_remoteConfig.GetString(GlobalConstants.RemoteConfigKey.CloudData), out bool use) && use;
}
