/*
 * Checks the dependency container: what it builds, in which order it creates, initialises and
 * disposes, and how parent and child containers share instances. A test binds small service
 * classes on a ContainerBuilder, calls Build and then reads the container's order lists or the
 * shared Journal. Services get the Journal injected like any other dependency, so it must be bound
 * before Build whenever one of them is. Three orders have to be kept apart: binding order,
 * creation order, which puts dependencies first, and disposal order, the reverse of creation.
 */
using Hearthmerge.Engine.Composition;

namespace Hearthmerge.Tests.Engine.Composition;

public sealed class GameContainerTests
{
    public sealed class Journal
    {
        public List<string> Lines { get; } = new();
    }

    public interface IFirst;
    public interface IThird;
    public interface IUnbound;

    /// <summary>Writes its making, initialising and disposal to the journal, so order shows up in one list.</summary>
    public abstract class Service : IInitializable, IDisposable
    {
        private readonly Journal _journal;

        /// <summary>
        /// Runs before the body of the derived constructor, and GetType already gives the concrete
        /// class. A service whose own constructor then fails has therefore written its line.
        /// </summary>
        protected Service(Journal journal)
        {
            _journal = journal;
            _journal.Lines.Add($"new {GetType().Name}");
        }

        public bool IsDisposed { get; private set; }
        public void Initialize() => _journal.Lines.Add($"init {GetType().Name}");

        public void Dispose()
        {
            IsDisposed = true;
            _journal.Lines.Add($"dispose {GetType().Name}");
        }
    }

    public sealed class First(Journal journal) : Service(journal), IFirst;
    public sealed class Second(Journal journal) : Service(journal);
    public sealed class Third(Journal journal) : Service(journal), IThird;

    /// <summary>Bound before <see cref="Third"/>, which it needs.</summary>
    public sealed class NeedsThird : Service
    {
        public NeedsThird(Journal journal, IThird third) : base(journal) => Third = third;
        public IThird Third { get; }
    }

    /// <summary>
    /// Asks for an interface that no test binds, so making it has to fail.
    /// </summary>
    public sealed class NeedsUnbound(IUnbound unbound)
    {
        public IUnbound Unbound { get; } = unbound;
    }

    /// <summary>
    /// LoopA and LoopB need each other, so neither can be made first.
    /// </summary>
    public sealed class LoopA(LoopB b)
    {
        public LoopB B { get; } = b;
    }

    public sealed class LoopB(LoopA a)
    {
        public LoopA A { get; } = a;
    }

    public sealed class Throws : Service
    {
        public Throws(Journal journal) : base(journal) => throw new InvalidOperationException("broken service");
    }

    /// <summary>
    /// Mixes an injected service with a plain string, which has to come from the extra arguments
    /// given to Instantiate.
    /// </summary>
    public sealed class View(IFirst first, string label)
    {
        public IFirst First { get; } = first;
        public string Label { get; } = label;
    }

    /// <summary>
    /// The journal is bound as an instance, so it is available to the services without being
    /// created by the container, and it does not appear in CreationOrder.
    /// </summary>
    private static (GameContainer Container, Journal Journal) BuildThree(Action<ContainerBuilder>? extra = null)
    {
        var journal = new Journal();
        var builder = new ContainerBuilder();
        builder.BindInstance(journal);
        builder.BindSingle<First>().As<IFirst>();
        builder.BindSingle<Second>();
        builder.BindSingle<Third>().As<IThird>();
        extra?.Invoke(builder);
        return (builder.Build(), journal);
    }

    /// <summary>
    /// All constructors finish before the first Initialize, so a service may rely on the others
    /// existing when it is initialised.
    /// </summary>
    [Fact]
    public void Build_makes_every_binding_in_order_then_initialises_them_in_the_same_order()
    {
        var (container, journal) = BuildThree();

        Assert.Equal(new[]
        {
            "new First", "new Second", "new Third",
            "init First", "init Second", "init Third",
        }, journal.Lines);
        Assert.Equal(new[] { typeof(First), typeof(Second), typeof(Third) }, container.CreationOrder);
        Assert.True(container.IsInitialized);
    }

    /// <summary>
    /// Making NeedsThird calls for IThird, so Third is created ahead of its turn and First follows.
    /// BindingOrder lists the journal as well, since it was bound, while CreationOrder leaves it
    /// out.
    /// </summary>
    [Fact]
    public void A_dependency_bound_later_is_made_first_and_the_creation_order_shows_it()
    {
        var journal = new Journal();
        var builder = new ContainerBuilder();
        builder.BindInstance(journal);
        builder.BindSingle<NeedsThird>();
        builder.BindSingle<First>();
        builder.BindSingle<Third>().As<IThird>();

        var container = builder.Build();

        Assert.Equal(new[] { typeof(Journal), typeof(NeedsThird), typeof(First), typeof(Third) }, container.BindingOrder);
        Assert.Equal(new[] { typeof(Third), typeof(NeedsThird), typeof(First) }, container.CreationOrder);
        // Initialise keeps binding order whatever the making order was.
        Assert.Equal(new[] { "init NeedsThird", "init First", "init Third" }, journal.Lines.Where(l => l.StartsWith("init")));
        Assert.Same(container.Resolve<Third>(), container.Resolve<NeedsThird>().Third);
    }

    /// <summary>
    /// The interface is a second key to the same object, not a second registration. The container
    /// also resolves itself, and TryResolve answers null for an unbound type where Resolve throws.
    /// </summary>
    [Fact]
    public void A_binding_is_one_instance_under_its_own_type_and_every_interface()
    {
        var (container, _) = BuildThree();

        Assert.Same(container.Resolve<First>(), container.Resolve<IFirst>());
        Assert.Same(container.Resolve<Third>(), container.Resolve<IThird>());
        Assert.Same(container, container.Resolve<GameContainer>());
        Assert.Null(container.TryResolve<IUnbound>());
    }

    /// <summary>
    /// Creation ran Third, NeedsThird, First, so the reverse lets NeedsThird go while Third is
    /// still usable. The Second passed in belongs to the caller and stays undisposed.
    /// </summary>
    [Fact]
    public void Dispose_goes_in_reverse_creation_order_and_leaves_bound_instances_alone()
    {
        var journal = new Journal();
        var given = new Second(journal);
        var builder = new ContainerBuilder();
        builder.BindInstance(journal);
        builder.BindInstance(given);
        builder.BindSingle<NeedsThird>();
        builder.BindSingle<First>();
        builder.BindSingle<Third>().As<IThird>();
        var container = builder.Build();
        journal.Lines.Clear();

        container.Dispose();
        // The repeated call must add no lines, so services are disposed once.
        container.Dispose();

        Assert.Equal(new[] { "dispose First", "dispose NeedsThird", "dispose Third" }, journal.Lines);
        Assert.False(given.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => container.Resolve<First>());
    }

    /// <summary>
    /// Covers the three ways to meet an unbound type: resolving it directly, instantiating a class
    /// that needs it, and building a container with such a class bound. The message has to name the
    /// interface, not just the class asking for it.
    /// </summary>
    [Fact]
    public void Missing_dependencies_fail_loudly_naming_the_type()
    {
        var (container, _) = BuildThree();

        var resolve = Assert.Throws<InvalidOperationException>(() => container.Resolve<IUnbound>());
        var instantiate = Assert.Throws<InvalidOperationException>(() => container.Instantiate<NeedsUnbound>());
        var build = Assert.Throws<InvalidOperationException>(() =>
        {
            var builder = new ContainerBuilder();
            builder.BindSingle<NeedsUnbound>();
            builder.Build();
        });

        Assert.All(new[] { resolve, instantiate, build }, e => Assert.Contains(nameof(IUnbound), e.Message));
    }

    [Fact]
    public void A_dependency_loop_is_reported_instead_of_overflowing_the_stack()
    {
        var builder = new ContainerBuilder();
        builder.BindSingle<LoopA>();
        builder.BindSingle<LoopB>();

        var error = Assert.Throws<InvalidOperationException>(() => builder.Build());

        // The message spells out the chain back to its starting type, so the reader sees which
        // constructors form the loop.
        Assert.Contains("LoopA -> LoopB -> LoopA", error.Message);
    }

    /// <summary>
    /// First is the one finished service and is disposed. Throws never became a finished object, so
    /// it gets no disposal, and Third is not reached. No init line appears because initialising
    /// waits until everything is made.
    /// </summary>
    [Fact]
    public void A_binding_that_throws_while_building_disposes_what_was_already_made()
    {
        var journal = new Journal();
        var builder = new ContainerBuilder();
        builder.BindInstance(journal);
        builder.BindSingle<First>();
        builder.BindSingle<Throws>();
        builder.BindSingle<Third>();

        var error = Assert.Throws<InvalidOperationException>(() => builder.Build());

        Assert.Equal("broken service", error.Message);
        Assert.Equal(new[] { "new First", "new Throws", "dispose First" }, journal.Lines);
    }

    /// <summary>
    /// Each case holds a label for the failure message and the faulty bindings: a class or an
    /// interface bound twice, an interface the class does not implement, and an abstract class that
    /// cannot be constructed.
    /// </summary>
    public static TheoryData<string, Action<ContainerBuilder>> SetupErrors => new()
    {
        { "same class twice", b => { b.BindSingle<First>(); b.BindSingle<First>(); } },
        { "same interface twice", b => { b.BindSingle<First>().As<IFirst>(); b.BindInstance<IFirst>(new First(new Journal())); } },
        { "interface it lacks", b => b.BindSingle<First>().As<IThird>() },
        { "abstract single", b => b.BindSingle<Service>() },
    };

    [Theory]
    [MemberData(nameof(SetupErrors))]
    public void Bad_bindings_are_refused(string fault, Action<ContainerBuilder> bind)
    {
        var builder = new ContainerBuilder();
        builder.BindInstance(new Journal());

        // Binding and building are both inside the recorded call, so a fault may be refused at
        // either point.
        var error = Record.Exception(() =>
        {
            bind(builder);
            builder.Build();
        });

        Assert.True(error is InvalidOperationException or ArgumentException, $"{fault}: {error}");
    }

    /// <summary>
    /// The child looks in its own bindings first and then in the parent's. NeedsThird is made by
    /// the child but receives the parent's Third, while IFirst gives the replacement in the child
    /// and stays First in the parent. The parent cannot see what the child binds, and objects made
    /// through the child's Instantiate get the child's version.
    /// </summary>
    [Fact]
    public void A_child_sees_the_parents_instances_and_its_own_bindings_win()
    {
        var (project, journal) = BuildThree();
        var replacement = new First(journal);

        var scene = project.CreateChild(b =>
        {
            b.BindSingle<NeedsThird>();
            b.BindInstance<IFirst>(replacement);
        });

        Assert.Same(project.Resolve<Third>(), scene.Resolve<NeedsThird>().Third);
        Assert.Same(project.Resolve<Second>(), scene.Resolve<Second>());
        Assert.Same(replacement, scene.Resolve<IFirst>());
        Assert.Same(project.Resolve<First>(), project.Resolve<IFirst>());
        Assert.Null(project.TryResolve<NeedsThird>());
        Assert.Same(scene, scene.Resolve<GameContainer>());
        Assert.Same(replacement, scene.Instantiate<View>("label").First);
    }

    /// <summary>
    /// The first child is disposed by hand and takes just its own NeedsThird. The second is still
    /// alive when the parent goes, so its service is disposed before the Third it depends on. The
    /// first child's service is not disposed again.
    /// </summary>
    [Fact]
    public void Disposing_a_child_leaves_the_parent_and_disposing_the_parent_takes_live_children_first()
    {
        var (project, journal) = BuildThree();
        var first = project.CreateChild(b => b.BindSingle<NeedsThird>());
        journal.Lines.Clear();

        first.Dispose();
        var second = project.CreateChild(b => b.BindSingle<NeedsThird>());
        project.Dispose();

        Assert.Equal(new[]
        {
            "dispose NeedsThird",
            "new NeedsThird", "init NeedsThird",
            "dispose NeedsThird", "dispose Third", "dispose Second", "dispose First",
        }, journal.Lines);
        Assert.True(second.IsDisposed);
    }

    /// <summary>
    /// The service is constructed at once, but its init line waits for the explicit call. The
    /// second call adds nothing.
    /// </summary>
    [Fact]
    public void A_child_built_without_initialising_waits_for_Initialize_which_runs_once()
    {
        var (project, journal) = BuildThree();
        journal.Lines.Clear();

        var scene = project.CreateChild(b => b.BindSingle<NeedsThird>(), initialize: false);
        Assert.Equal(new[] { "new NeedsThird" }, journal.Lines);

        scene.Initialize();
        scene.Initialize();
        Assert.Equal(new[] { "new NeedsThird", "init NeedsThird" }, journal.Lines);
    }

    /// <summary>
    /// The generic form and the one taking a Type behave alike, apart from the cast the latter
    /// needs. The two views are separate objects sharing the container's IFirst, and the label
    /// comes from the argument.
    /// </summary>
    [Fact]
    public void Instantiate_makes_a_new_injected_object_each_time_with_extra_arguments()
    {
        var (container, _) = BuildThree();

        var a = container.Instantiate<View>("a");
        var b = (View)container.Instantiate(typeof(View), "b");

        Assert.NotSame(a, b);
        Assert.Same(container.Resolve<IFirst>(), a.First);
        Assert.Equal(("a", "b"), (a.Label, b.Label));
    }

    /// <summary>
    /// The factory is handed out before there is a container to draw from, so calling it early
    /// throws. After Build it makes a new NeedsThird per call, all of them given the one bound
    /// Third.
    /// </summary>
    [Fact]
    public void A_builder_factory_makes_injected_objects_once_the_container_exists()
    {
        var builder = new ContainerBuilder();
        builder.BindInstance(new Journal());
        builder.BindSingle<Third>().As<IThird>();
        var factory = builder.Factory<NeedsThird>();

        Assert.Throws<InvalidOperationException>(() => factory());
        var container = builder.Build();
        var made = factory();

        Assert.NotSame(made, factory());
        Assert.Same(container.Resolve<IThird>(), made.Third);
    }

    /// <summary>
    /// Binds Second before First, the opposite of BuildThree, so the creation order reveals whether
    /// the installer's own sequence was kept.
    /// </summary>
    private sealed class TwoServices : IInstaller
    {
        public void InstallBindings(ContainerBuilder builder)
        {
            builder.BindSingle<Second>();
            builder.BindSingle<First>().As<IFirst>();
        }
    }

    [Fact]
    public void Installers_add_their_bindings_at_the_point_they_are_installed()
    {
        var builder = new ContainerBuilder();
        builder.BindInstance(new Journal());
        builder.BindSingle<Third>();
        // Install runs after Third is bound, so the installer's two services are created behind
        // it.
        builder.Install(new TwoServices());

        var container = builder.Build();

        Assert.Equal(new[] { typeof(Third), typeof(Second), typeof(First) }, container.CreationOrder);
    }
}
