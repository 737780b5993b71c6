using System.Diagnostics.CodeAnalysis;
using System.Runtime.ExceptionServices;
using Microsoft.Extensions.DependencyInjection;

namespace Hearthmerge.Engine.Composition;

/// <summary>
/// Single instances over a service provider: all made when the container is built, reachable as their own
/// type and their bound interfaces. A child container sees its parent's instances; its own bindings win.
/// </summary>
/// <remarks>
/// Disposal belongs to the container that made an instance, in reverse creation order, so a service goes
/// before the services it was given. Instances bound with <see cref="ContainerBuilder.BindInstance{T}"/>,
/// a parent's instances and objects made by <see cref="Instantiate{T}"/> are never disposed here.
/// </remarks>
public sealed class GameContainer : IDisposable
{
    private readonly IReadOnlyList<Binding> _bindings;
    private readonly ServiceProvider _provider;
    private readonly List<object> _created = new();
    private readonly List<Type> _creationOrder = new();
    private readonly List<Type> _creating = new();
    private readonly List<GameContainer> _children = new();
    private readonly Dictionary<Type, object> _visible = new();

    internal GameContainer(GameContainer? parent, IReadOnlyList<Binding> bindings)
    {
        Parent = parent;
        _bindings = bindings.ToArray();

        var services = new ServiceCollection();
        var own = new HashSet<Type> { typeof(GameContainer) };
        foreach (var binding in _bindings)
        {
            own.Add(binding.ImplementationType);
            own.UnionWith(binding.Services);
        }
        if (parent != null)
        {
            // The parent made all of its instances when it was built, so the child can take them as
            // ready instances; the provider never disposes instances it was handed.
            foreach (var (type, instance) in parent._visible)
                if (!own.Contains(type)) services.AddSingleton(type, instance);
        }
        services.AddSingleton(this);
        foreach (var binding in _bindings)
        {
            var type = binding.ImplementationType;
            if (binding.MadeType is { } made) services.AddSingleton(type, provider => Create(provider, made));
            else services.AddSingleton(type, binding.Instance!);
            foreach (var service in binding.Services)
                services.AddSingleton(service, provider => provider.GetRequiredService(type));
        }
        // Never disposed: it would dispose what it holds in its own order, parents' instances included.
        _provider = services.BuildServiceProvider();
    }

    public GameContainer? Parent { get; }

    /// <summary>The bound types (implementations) in the order they were bound.</summary>
    public IReadOnlyList<Type> BindingOrder => _bindings.Select(b => b.ImplementationType).ToArray();

    /// <summary>
    /// The types this container made, in the order their constructors finished; a binding that needs one
    /// bound later makes that one first, and this list shows it.
    /// </summary>
    public IReadOnlyList<Type> CreationOrder => _creationOrder;

    public bool IsInitialized { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>The instance bound to <typeparamref name="T"/> here or in a parent; a missing one is a set-up error.</summary>
    public T Resolve<T>() where T : class => (T)Resolve(typeof(T));

    public object Resolve(Type type)
    {
        ThrowIfDisposed();
        return _provider.GetService(type)
            ?? throw new InvalidOperationException($"Nothing is bound to {type.FullName} in this container or its parents.");
    }

    public T? TryResolve<T>() where T : class
    {
        ThrowIfDisposed();
        return _provider.GetService<T>();
    }

    /// <summary>
    /// A new object with constructor injection, for what a scene builds (views, nodes, commands); extra
    /// <paramref name="arguments"/> fill constructor parameters the container does not know. It is the caller's to keep and dispose.
    /// </summary>
    public T Instantiate<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] T>(params object[] arguments) where T : class => (T)Instantiate(typeof(T), arguments);

    public object Instantiate([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] Type type, params object[] arguments)
    {
        ThrowIfDisposed();
        return ActivatorUtilities.CreateInstance(_provider, type, arguments);
    }

    /// <summary>
    /// A child container that sees this one's instances. With <paramref name="initialize"/> false its
    /// <see cref="IInitializable"/>s wait for <see cref="Initialize"/>, which is how a scene defers them to its first frame.
    /// </summary>
    public GameContainer CreateChild(Action<ContainerBuilder> install, bool initialize = true)
    {
        ArgumentNullException.ThrowIfNull(install);
        ThrowIfDisposed();
        var builder = new ContainerBuilder(this);
        install(builder);
        var child = builder.Build(initialize);
        _children.Add(child);
        return child;
    }

    /// <summary>Runs <see cref="IInitializable.Initialize"/> of the instances this container made, in binding order; once.</summary>
    public void Initialize()
    {
        ThrowIfDisposed();
        if (IsInitialized) return;
        IsInitialized = true;
        foreach (var binding in _bindings)
            if (binding.Instance == null && _provider.GetRequiredService(binding.ImplementationType) is IInitializable initializable)
                initializable.Initialize();
    }

    /// <summary>Disposes the live children first, then this container's own instances in reverse creation order.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        var errors = new List<Exception>();
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            try { _children[i].Dispose(); }
            catch (Exception e) { errors.Add(e); }
        }
        _children.Clear();
        for (int i = _created.Count - 1; i >= 0; i--)
        {
            try { (_created[i] as IDisposable)?.Dispose(); }
            catch (Exception e) { errors.Add(e); }
        }
        _created.Clear();
        Parent?._children.Remove(this);
        if (errors.Count == 1) ExceptionDispatchInfo.Throw(errors[0]);
        if (errors.Count > 1) throw new AggregateException("Several services failed to dispose.", errors);
    }

    /// <summary>Makes every binding in binding order; on a failure what was made is disposed again and the error goes on.</summary>
    internal void CreateAll()
    {
        try
        {
            foreach (var binding in _bindings)
                _provider.GetRequiredService(binding.ImplementationType);
        }
        catch
        {
            Dispose();
            throw;
        }
        foreach (var binding in _bindings)
        {
            var instance = _provider.GetRequiredService(binding.ImplementationType);
            _visible[binding.ImplementationType] = instance;
            foreach (var service in binding.Services) _visible[service] = instance;
        }
        if (Parent == null) return;
        foreach (var (type, instance) in Parent._visible) _visible.TryAdd(type, instance);
    }

    private object Create(IServiceProvider provider, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] Type type)
    {
        if (_creating.Contains(type))
        {
            var chain = string.Join(" -> ", _creating.SkipWhile(t => t != type).Append(type).Select(t => t.Name));
            throw new InvalidOperationException($"Circular dependency while making {type.FullName}: {chain}.");
        }
        _creating.Add(type);
        try
        {
            var instance = ActivatorUtilities.CreateInstance(provider, type);
            _created.Add(instance);
            _creationOrder.Add(type);
            return instance;
        }
        finally
        {
            _creating.RemoveAt(_creating.Count - 1);
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);
}
