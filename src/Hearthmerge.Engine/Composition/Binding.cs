using System.Diagnostics.CodeAnalysis;

namespace Hearthmerge.Engine.Composition;

/// <summary>One single instance in a container, reachable as its own type and as every interface added with <see cref="As{TService}"/>.</summary>
public sealed class Binding
{
    private readonly List<Type> _services = new();

    /// <summary>A binding the container makes; the constructors are kept for it in a trimmed build.</summary>
    internal Binding([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] Type implementationType)
    {
        ImplementationType = implementationType;
        MadeType = implementationType;
    }

    internal Binding(Type implementationType, object instance)
    {
        ImplementationType = implementationType;
        Instance = instance;
    }

    public Type ImplementationType { get; }

    /// <summary>The type the container constructs; null for an instance made elsewhere.</summary>
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)]
    internal Type? MadeType { get; }

    /// <summary>The instance given to <see cref="ContainerBuilder.BindInstance{T}"/>; null when the container makes it.</summary>
    public object? Instance { get; }

    /// <summary>The types it is reachable as, besides <see cref="ImplementationType"/>, in the order added.</summary>
    public IReadOnlyList<Type> Services => _services;

    public Binding As<TService>() where TService : class
    {
        var service = typeof(TService);
        if (!service.IsAssignableFrom(ImplementationType))
            throw new ArgumentException($"{ImplementationType.FullName} cannot be bound as {service.FullName}: it does not implement it.");
        if (service != ImplementationType && !_services.Contains(service)) _services.Add(service);
        return this;
    }
}
