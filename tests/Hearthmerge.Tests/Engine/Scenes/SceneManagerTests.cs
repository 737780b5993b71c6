/*
 * Fixes the order of events when the scene manager replaces one scene with another, and what is
 * left after a failed build. LoadScene only records a request, and the next RunFrame unloads the
 * current scene and builds the new one. A fixture joins a project container, a headless host and
 * the manager, while test scenes, their controller and their view write each step to one shared
 * journal. The tests mostly compare that journal line by line, so an added or moved journal entry
 * affects several expected lists.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Scenes;

namespace Hearthmerge.Tests.Engine.Scenes;

public sealed class SceneManagerTests
{
    public sealed class Journal
    {
        public List<string> Lines { get; } = new();
        public void Add(string line) => Lines.Add(line);
    }

    /// <summary>A scene service that writes its whole life to the journal.</summary>
    public sealed class Controller : IInitializable, IDisposable
    {
        private readonly Journal _journal;
        private readonly SceneContext _scene;

        /// <summary>
        /// Logs on construction so the journal shows when the container creates it. That line comes
        /// before the build line, so the service exists before Build asks for a view that depends
        /// on it.
        /// </summary>
        public Controller(Journal journal, SceneContext scene)
        {
            _journal = journal;
            _scene = scene;
            _journal.Add($"{scene.Index}: controller made");
        }

        public void Initialize() => _journal.Add($"{_scene.Index}: controller initialised");
        public void Dispose() => _journal.Add($"{_scene.Index}: controller disposed");
    }

    public sealed class View : Node
    {
        private readonly Journal _journal;

        /// <summary>
        /// The controller parameter is there only to make the container supply a scene service
        /// together with the journal, which comes from the project container.
        /// </summary>
        public View(Journal journal, Controller controller) : base("view")
        {
            _ = controller;
            _journal = journal;
            _journal.Add("view injected");
        }

        protected override void OnStart() => _journal.Add("view started");
        protected override void OnDestroy() => _journal.Add("view destroyed");
    }

    private sealed class TestScene(Journal journal, Action<SceneContext>? build = null) : IScene
    {
        public void InstallBindings(ContainerBuilder builder) => builder.BindSingle<Controller>();

        /// <summary>
        /// The extra callback runs last, so a callback that throws leaves a live view, controller
        /// and lifetime hook behind, and teardown has something to clean up.
        /// </summary>
        public void Build(SceneContext context)
        {
            journal.Add($"{context.Index}: build");
            context.Lifetime.OnEnd(() => journal.Add($"{context.Index}: lifetime ended"));
            // Created through the container rather than with new, so that its constructor
            // arguments are resolved from this scene's bindings.
            context.Root.Add(context.Container.Instantiate<View>());
            build?.Invoke(context);
        }
    }

    private sealed class Fixture
    {
        /// <summary>
        /// The journal's property initialiser runs before this body, so it can be bound as an
        /// instance here. Scene containers then resolve that same journal, which lets its lines
        /// outlive any single scene.
        /// </summary>
        public Fixture()
        {
            var builder = new ContainerBuilder();
            builder.BindInstance(Journal);
            Project = builder.Build();
            Host = new EngineHost(new HeadlessBackend());
            Scenes = new SceneManager(Host, Project);
            // Subscribed before a test can add handlers of its own, so the unloaded and loaded
            // lines are written ahead of whatever those handlers do.
            Scenes.SceneUnloaded += i => Journal.Add($"unloaded {i}");
            Scenes.SceneLoaded += i => Journal.Add($"loaded {i}");
        }

        public Journal Journal { get; } = new();
        public GameContainer Project { get; }
        public EngineHost Host { get; }
        public SceneManager Scenes { get; }

        public void Register(int index, Action<SceneContext>? build = null) =>
            Scenes.Register(index, () => new TestScene(Journal, build));
    }

    [Fact]
    public void Switching_scenes_reports_in_the_guaranteed_order_within_one_frame()
    {
        var f = new Fixture();
        f.Register(0);
        f.Register(1);
        f.Scenes.LoadScene(0);
        f.Host.RunFrame(1f / 60f);
        // Like the game's own loader: a report at the end of the first frame that expects the scene initialised.
        f.Scenes.SceneLoaded += _ => f.Host.Routines.Start(AtEndOfFrame(f.Journal));
        f.Host.EndOfFrame += () => f.Journal.Add("end of frame");
        // Drops the lines from loading scene 0, leaving just the switch to compare.
        f.Journal.Lines.Clear();

        f.Scenes.LoadScene(1);
        f.Host.RunFrame(1f / 60f);

        // The old scene goes completely, nodes first, then lifetime, then container, before the
        // new one is made. SceneLoaded is raised before views start and services are initialised,
        // so a handler that needs them ready has to wait, as the end-of-frame routine does.
        Assert.Equal(new[]
        {
            "view destroyed", "0: lifetime ended", "0: controller disposed", "unloaded 0",
            "1: controller made", "1: build", "view injected", "loaded 1",
            "view started", "1: controller initialised",
            "routine at end of frame", "end of frame",
        }, f.Journal.Lines);
    }

    private static IEnumerator<object?> AtEndOfFrame(Journal journal)
    {
        yield return Wait.EndOfFrame;
        journal.Add("routine at end of frame");
    }

    [Fact]
    public void LoadScene_waits_for_the_next_frame_and_the_last_request_wins()
    {
        var f = new Fixture();
        f.Register(0);
        f.Register(1);
        f.Register(2);

        f.Scenes.LoadScene(0);
        f.Scenes.LoadScene(2);
        Assert.True(f.Scenes.IsLoading);
        // An index of -1 means no scene is active. The request alone has changed nothing yet.
        Assert.Equal(-1, f.Scenes.ActiveSceneIndex);
        Assert.Empty(f.Journal.Lines);

        f.Host.RunFrame(1f / 60f);

        Assert.False(f.Scenes.IsLoading);
        Assert.Equal(2, f.Scenes.ActiveSceneIndex);
        // The second request replaced the first, so scene 0 was never built, and with no earlier
        // scene there is nothing to report as unloaded.
        Assert.DoesNotContain(f.Journal.Lines, l => l.StartsWith("0:") || l.StartsWith("unloaded"));
        Assert.Contains("loaded 2", f.Journal.Lines);
    }

    [Fact]
    public void Unloading_ends_everything_the_scene_owned_and_the_next_scene_gets_a_fresh_set()
    {
        var f = new Fixture();
        f.Register(0);
        f.Scenes.LoadScene(0);
        f.Host.RunFrame(1f / 60f);
        var first = f.Scenes.Current!;
        var controller = first.Container.Resolve<Controller>();

        // Asking for the index that is already active is not ignored: the scene is torn down and
        // built anew.
        f.Scenes.LoadScene(0);
        f.Host.RunFrame(1f / 60f);
        var second = f.Scenes.Current!;

        Assert.True(first.Lifetime.IsEnded);
        Assert.True(first.Root.IsDestroyed);
        Assert.True(first.Container.IsDisposed);
        Assert.DoesNotContain(first.Root, f.Host.Root.Children);
        Assert.False(second.Lifetime.IsEnded);
        Assert.NotSame(controller, second.Container.Resolve<Controller>());
        // The project's instance is shared across scenes and is still resolvable after the first
        // scene's container was disposed, unlike the controller, which is made anew.
        Assert.Same(f.Journal, second.Container.Resolve<Journal>());
        Assert.Same(second, second.Container.Resolve<SceneContext>());
        Assert.Same(f.Host, second.Host);
    }

    [Fact]
    public void A_scene_that_fails_to_build_is_torn_down_and_reports_no_load()
    {
        var f = new Fixture();
        f.Register(0);
        f.Register(1, _ => throw new InvalidOperationException("bad scene"));
        f.Scenes.LoadScene(0);
        f.Host.RunFrame(1f / 60f);
        f.Journal.Lines.Clear();

        f.Scenes.LoadScene(1);
        var error = Assert.Throws<InvalidOperationException>(() => f.Host.RunFrame(1f / 60f));

        Assert.Equal("bad scene", error.Message);
        // Scene 0 is already gone when scene 1 throws, so there is nothing to fall back to. The
        // half-built scene is torn down in the usual order, but neither loaded nor unloaded is
        // reported for it, and its view never starts.
        Assert.Equal(new[]
        {
            "view destroyed", "0: lifetime ended", "0: controller disposed", "unloaded 0",
            "1: controller made", "1: build", "view injected",
            "view destroyed", "1: lifetime ended", "1: controller disposed",
        }, f.Journal.Lines);
        Assert.Null(f.Scenes.Current);
        Assert.Equal(-1, f.Scenes.ActiveSceneIndex);
        Assert.Empty(f.Host.Root.Children);

        // The failure must not leave the manager stuck, so a later request loads normally.
        f.Scenes.LoadScene(0);
        f.Host.RunFrame(1f / 60f);
        Assert.Equal(0, f.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Scene_registration_mistakes_fail_at_the_call()
    {
        var f = new Fixture();
        f.Register(0);

        Assert.Throws<InvalidOperationException>(() => f.Register(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Register(-1));
        // An unknown index throws at the request instead of in the next frame, names the index,
        // and leaves no load pending.
        var error = Assert.Throws<InvalidOperationException>(() => f.Scenes.LoadScene(7));
        Assert.Contains("7", error.Message);
        Assert.False(f.Scenes.IsLoading);
    }
}
