namespace Kerbside.Engine;

/// <summary>
/// Scene singletons of one engine: one instance per type. The first to claim a type keeps it until it is
/// destroyed; a later duplicate learns that it lost and usually destroys its own object.
/// </summary>
public sealed class SingletonRegistry
{
    private readonly Dictionary<Type, object> _instances = new();

    public T? Get<T>() where T : class => _instances.TryGetValue(typeof(T), out var o) ? (T)o : null;

    /// <summary>Registers <paramref name="instance"/> if none of its type is registered; answers whether it is now the one.</summary>
    public bool TryClaim<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (_instances.TryGetValue(typeof(T), out var existing))
        {
            if (existing is Component { IsDestroyed: true } || existing is Component c && c.GameObject.IsDestroyed)
                _instances[typeof(T)] = instance;
            else
                return ReferenceEquals(existing, instance);
        }
        else _instances[typeof(T)] = instance;
        return true;
    }

    /// <summary>Forgets the instance if it is the registered one.</summary>
    public void Release<T>(T instance) where T : class
    {
        if (_instances.TryGetValue(typeof(T), out var existing) && ReferenceEquals(existing, instance))
            _instances.Remove(typeof(T));
    }

    internal void ReleaseAllOf(Component c)
    {
        List<Type>? gone = null;
        foreach (var (t, o) in _instances)
            if (ReferenceEquals(o, c)) (gone ??= new()).Add(t);
        if (gone is not null) foreach (var t in gone) _instances.Remove(t);
    }
}
