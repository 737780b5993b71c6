using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Screens.Sound;

namespace Hearthmerge.Tests.Game.Startup;

/// <summary>The game keeps a few process-wide statics; a test that starts the whole game puts them back.</summary>
internal static class GameProcessState
{
    public static void Reset()
    {
        GlobalProperties.ResetForTests();
        // A value, not a listener: the hub's reset keeps it, and a debug-panel test leaves the order switch on.
        GlobalProperties.EnableTaskCompletionDebug.SilentChange(false);
        GlobalConstants.SaveGate.Clear();
        ThemeController.ResetForTests();
        SoundManager.ResetForTests();
    }
}
