using System.Diagnostics.CodeAnalysis;
namespace Hearthmerge.Engine.Composition;

/// <summary>
/// Collects the bindings of one container. Every binding is a single instance made when the container is
/// built, in binding order, so constructor side effects happen in the order the installers list them.
/// </summary>
public sealed class ContainerBuilder
{
    private readonly List<Binding> _bindings = new();
    private readonly GameContainer? _parent;
    private GameContainer? _built;

    public ContainerBuilder()
    {
    }

    internal ContainerBuilder(GameContainer parent)
    {
        _parent = parent;
    }

    public IReadOnlyList<Binding> Bindings => _bindings;

    /// <summary>Binds one <typeparamref name="TImpl"/>, made by the container with constructor injection.</summary>
    public Binding BindSingle<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] TImpl>() where TImpl : class
    {
        var type = typeof(TImpl);
        if (type.IsAbstract || type.IsInterface)
            throw new ArgumentException($"{type.FullName} cannot be bound as a single: the container cannot make an abstract type; bind a concrete class .As<{type.Name}>().");
        return Add(new Binding(type));
    }

    /// <summary>Binds an object made elsewhere. It stays its maker's: the container neither initialises nor disposes it.</summary>
    public Binding BindInstance<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        return Add(new Binding(typeof(T), instance));
    }

    public ContainerBuilder Install(IInstaller installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        installer.InstallBindings(this);
        return this;
    }

    /// <summary>
    /// A factory that makes a new <typeparamref name="T"/> with constructor injection from the container this
    /// builder is about to build; lets an installer hand out factories (commands, for one) before that container exists.
    /// </summary>
    public Func<T> Factory<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] T>() where T : class =>
        () => (_built ?? throw new InvalidOperationException(
            $"A factory of {typeof(T).FullName} was called before its container was built.")).Instantiate<T>();

    /// <summary>Makes every binding, then runs the <see cref="IInitializable"/> ones in binding order.</summary>
    public GameContainer Build() => Build(initialize: true);

    internal GameContainer Build(bool initialize)
    {
        if (_built != null) throw new InvalidOperationException("This builder has already built its container.");
        CheckDuplicates();
        var container = new GameContainer(_parent, _bindings);
        _built = container;
        container.CreateAll();
        if (initialize) container.Initialize();
        return container;
    }

    private Binding Add(Binding binding)
    {
        if (_built != null) throw new InvalidOperationException("Bindings cannot be added after the container is built.");
        _bindings.Add(binding);
        return binding;
    }

    private void CheckDuplicates()
    {
        var seen = new HashSet<Type>();
        foreach (var binding in _bindings)
        {
            if (!seen.Add(binding.ImplementationType))
                throw new InvalidOperationException($"{binding.ImplementationType.FullName} is bound twice in the same container.");
            foreach (var service in binding.Services)
                if (!seen.Add(service))
                    throw new InvalidOperationException($"{service.FullName} is bound twice in the same container.");
        }
    }
}
