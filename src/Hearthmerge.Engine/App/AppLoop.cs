namespace Hearthmerge.Engine.App;

/// <summary>
/// The frame loop of a run, with its quit: however the loop ends (the window closed, a quit request, a signal, a
/// fault thrown out of a frame) the app's quit is raised, so the quit save is written before the process goes.
/// </summary>
public static class AppLoop
{
    public static void Run(EngineHost host, AppLifecycle lifecycle, int maxFrames = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(lifecycle);
        try
        {
            host.Run(maxFrames);
        }
        catch (Exception)
        {
            QuitAfterFault(host, lifecycle);
            throw;
        }
        lifecycle.Quit();
        // One more frame, so what the quit posted is handled and the last frame shows the closing state.
        host.RunFrame(0);
    }

    // The loop's own fault goes on to the crash path; one the quit throws as well is only reported beside it.
    private static void QuitAfterFault(EngineHost host, AppLifecycle lifecycle)
    {
        try
        {
            lifecycle.Quit();
        }
        catch (Exception e) when (host.OnError != null)
        {
            host.OnError(e);
        }
    }
}
