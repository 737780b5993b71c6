using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Tutorial.Story;

namespace Hearthmerge.Tests.Game.Tutorial;

/// <summary>
/// Plays a story on show to its end through the pointer, as a player who always picks right: the start button,
/// each scene's winning picture, the congratulations, then the curtain until the story screen has gone.
/// </summary>
internal static class StoryWalkthrough
{
    private const float Frame = 0.1f;

    /// <summary>Returns false when no story was on show.</summary>
    public static bool PlayThrough(EngineHost host, HeadlessBackend backend, Node root, int maxFrames = 1500)
    {
        var screen = root.DescendantsOfType<StoryTellingPopupView>().SingleOrDefault();
        if (screen is not { ActiveInHierarchy: true }) return false;
        var congratulations = root.DescendantsOfType<STCongratulationsPopupView>().Single();
        for (int i = 0; i < maxFrames; i++)
        {
            if (congratulations.ActiveInHierarchy && congratulations.Alpha >= 1f && congratulations.Button.OnClick.ListenerCount > 0)
                Tap(host, backend, congratulations.Button);
            else if (Ready(screen.StartButton)) Tap(host, backend, screen.StartButton);
            else if (screen.WinningButton is { } win && Ready(win) && win.OnClick.ListenerCount > 0) Tap(host, backend, win);
            else host.Step(Frame);
            if (!screen.ActiveInHierarchy && !congratulations.ActiveInHierarchy && !CurtainShown(root)) return true;
        }
        throw new InvalidOperationException("the story did not end");
    }

    private static bool CurtainShown(Node root) =>
        root.DescendantsOfType<Hearthmerge.Game.Progression.Villages.LoadingTransitionView>().Any(c => c.ActiveInHierarchy);

    public static bool Ready(Button button) => button.ActiveInHierarchy && button.Interactable && button.Scale.X >= 0.999f;

    public static void Tap(EngineHost host, HeadlessBackend backend, Node node)
    {
        backend.Input.Click(host.Viewport.CanvasToWindow(node.CanvasCenter));
        host.RunFrames(2, Frame);
    }
}
