using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Data.Prefs;

namespace Hearthmerge.Game.Core.Commands;

/// <summary>Clears this device's progress: the counters, the piggy bank's values and every stored key.</summary>
public sealed class DeviceProgressWipe
{
    private readonly PrefsHelper _prefs;
    private readonly ReactivePrefRegistry _reactivePrefs;

    public DeviceProgressWipe(PrefsHelper prefs, ReactivePrefRegistry reactivePrefs)
    {
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _reactivePrefs = reactivePrefs ?? throw new ArgumentNullException(nameof(reactivePrefs));
    }

    /// <param name="keepLinks">Keeps the account links, so the next start-up logs in to the account that was reset.</param>
    public void Wipe(bool keepLinks)
    {
        bool google = keepLinks && _prefs.IsLinkedInWithGoogle();
        bool apple = keepLinks && _prefs.IsLinkedInWithApple();
        _prefs.ResetAllCounters();
        GlobalProperties.IsPiggyStarted.Value = false;
        GlobalProperties.IsPiggyFistTimeFull.Value = false;
        GlobalProperties.PiggyBankGems.Value = 0;
        GlobalProperties.PiggyBankPreviousGems.Value = 0;
        _prefs.DeleteAll();
        _reactivePrefs.DefaultAll();
        if (google) _prefs.SaveLinkWithGoogle();
        if (apple) _prefs.SaveLinkWithApple();
        // Flushed now: a crash before the next save must not bring the old counters back.
        _prefs.Store.Flush();
    }
}
