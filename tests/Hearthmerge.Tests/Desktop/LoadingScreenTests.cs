/*
 * Runs a LoadingScreen on a headless host and checks that the bar follows the Progress its owner
 * sets. Each test builds its own host, advances time with Step or RunFrames, then reads
 * ShownProgress, the laid-out bar width or the texts the renderer recorded.
 */
using Hearthmerge.Desktop;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Tests.Desktop;

public sealed class LoadingScreenTests
{
    private static (EngineHost Host, HeadlessBackend Backend, LoadingScreen Screen) Build()
    {
        var backend = new HeadlessBackend();
        var host = new EngineHost(backend);
        var screen = host.Root.Add(new LoadingScreen(FontHandle.Default, FontHandle.Default));
        return (host, backend, screen);
    }

    /// <summary>
    /// Looks the fill up by node name; Single throws if the name is missing or used twice.
    /// </summary>
    private static float FillWidth(LoadingScreen screen) =>
        screen.DescendantsOfType<Image>().Single(i => i.Name == "BarFill").Rect.Width;

    [Fact]
    public void The_bar_grows_over_several_frames_towards_a_finished_load_then_stops_full()
    {
        var (host, _, screen) = Build();
        screen.Progress = 1f;

        host.Step(0.5f);
        float early = FillWidth(screen);
        // The wide range tolerates changes to the fill speed but rules out a jump straight to full
        // after half a second.
        Assert.InRange(screen.ShownProgress, 0.2f, 0.6f);
        Assert.False(screen.IsComplete);

        host.Step(1.5f);
        Assert.True(screen.IsComplete);
        Assert.True(FillWidth(screen) > early);
        Assert.Equal(screen.DescendantsOfType<Image>().Single(i => i.Name == "BarTrack").Rect.Width, FillWidth(screen), 2);
    }

    [Fact]
    public void The_bar_never_shows_more_than_has_loaded()
    {
        var (host, _, screen) = Build();
        screen.Progress = 0.3f;
        // Two seconds fill the whole bar in the test above, so stopping at 0.3 comes from the
        // limit and not from lack of time.
        host.Step(2f);
        Assert.Equal(0.3f, screen.ShownProgress, 3);

        // Lowered progress pulls the bar back within a single frame, with no easing down.
        screen.Progress = 0.1f;
        host.RunFrames(1);
        Assert.Equal(0.1f, screen.ShownProgress, 3);
    }

    [Fact]
    public void The_title_and_the_loading_line_are_drawn()
    {
        var (host, backend, _) = Build();
        host.RunFrames(2);
        Assert.Contains("Hearthmerge", backend.Renderer.TextsInFrame);
        Assert.Contains(backend.Renderer.TextsInFrame, t => t.StartsWith("Loading", StringComparison.Ordinal));
    }
}
