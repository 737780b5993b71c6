namespace Hearthmerge.Engine.Pooling;

/// <summary>Keeps released objects for reuse, so effects that come and go often do not allocate.</summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly Stack<T> _idle = new();
    private readonly HashSet<T> _idleSet = new(ReferenceEqualityComparer.Instance);

    public ObjectPool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null)
    {
        ArgumentNullException.ThrowIfNull(create);
        _create = create;
        _onGet = onGet;
        _onRelease = onRelease;
    }

    /// <summary>Objects waiting in the pool.</summary>
    public int Count => _idle.Count;

    /// <summary>Objects the pool has made so far.</summary>
    public int CountAll { get; private set; }

    /// <summary>Takes an idle object, or makes one when none is left; <paramref name="accept"/> can refuse stale ones.</summary>
    public T Get(Func<T, bool>? accept = null)
    {
        T? item = null;
        while (_idle.Count > 0)
        {
            var candidate = _idle.Pop();
            _idleSet.Remove(candidate);
            if (accept == null || accept(candidate))
            {
                item = candidate;
                break;
            }
        }
        item ??= Create();
        _onGet?.Invoke(item);
        return item;
    }

    /// <summary>Puts an object back; releasing one that is already in the pool is a mistake and throws.</summary>
    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!_idleSet.Add(item)) throw new InvalidOperationException("The object is already in the pool.");
        _onRelease?.Invoke(item);
        _idle.Push(item);
    }

    /// <summary>Makes objects up front until <paramref name="count"/> wait in the pool.</summary>
    public void Prewarm(int count)
    {
        while (_idle.Count < count) Release(Create());
    }

    /// <summary>Empties the pool, handing each idle object to <paramref name="dispose"/>.</summary>
    public void Clear(Action<T>? dispose = null)
    {
        while (_idle.Count > 0)
        {
            var item = _idle.Pop();
            _idleSet.Remove(item);
            dispose?.Invoke(item);
        }
    }

    private T Create()
    {
        var item = _create() ?? throw new InvalidOperationException("The pool's factory returned null.");
        CountAll++;
        return item;
    }
}
