namespace Hearthmerge.Platform.Ads;

/// <summary>
/// One ad unit of the ad service: it loads one ad at a time, shows it, and reports what happened. Reports come on
/// the main thread; a rewarded unit reports its reward before the ad's close.
/// </summary>
public interface IAdUnit
{
    string UnitId { get; }

    bool IsLoaded { get; }

    event Action? Loaded;
    event Action<string>? LoadFailed;
    event Action<string>? DisplayFailed;
    event Action? Displayed;
    event Action? Hidden;
    event Action<string, int>? RewardReceived;
    event Action<AdImpression>? Paid;

    void Load();

    void Show(string placement);
}
