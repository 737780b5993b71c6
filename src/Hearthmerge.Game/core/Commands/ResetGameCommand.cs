using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;

namespace Hearthmerge.Game.Core.Commands;

/// <summary>
/// Wipes the device's progress and writes a blank cloud save. The shared player model and state are left
/// alone: whoever fires this has already put them back to a new game.
/// </summary>
public sealed class ResetGameCommand : ICommand<ResetGameCommandSignal>
{
    public const string Saved = "Game Saved";
    public const string NotSaved = "Game Not Saved";

    private readonly PrefsHelper _prefs;
    private readonly ReactivePrefRegistry _reactivePrefs;
    private readonly UserData _userData;
    private readonly ILog _log;

    public ResetGameCommand(PrefsHelper prefs, ReactivePrefRegistry reactivePrefs, UserData userData, ILog log)
    {
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _reactivePrefs = reactivePrefs ?? throw new ArgumentNullException(nameof(reactivePrefs));
        _userData = userData ?? throw new ArgumentNullException(nameof(userData));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public void Execute(ResetGameCommandSignal signal)
    {
        new DeviceProgressWipe(_prefs, _reactivePrefs).Wipe(keepLinks: false);
        _userData.SaveEmptyResourceData(() => _log.Info(Saved), () => _log.Warning(NotSaved));
    }
}
