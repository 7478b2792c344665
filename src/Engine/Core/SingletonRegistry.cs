namespace Kerbside.Engine;

/// <summary>
/// Scene singletons of one engine: one instance per type. The first to claim a type keeps it until it is
/// destroyed; a later duplicate learns that it lost and usually destroys its own object. An instance on its way out
/// (destroyed, or on an object marked for removal at the end of this frame) holds the place for no one: a newcomer
/// made in the same frame (a scene or a station replaced by one with its own copy) takes it over.
/// </summary>
public sealed class SingletonRegistry
{
    private readonly Dictionary<Type, object> _instances = new();

    /// <summary>The registered instance of <typeparamref name="T"/>, even one whose object goes at the end of this frame.</summary>
    public T? Get<T>() where T : class => _instances.TryGetValue(typeof(T), out var o) ? (T)o : null;

    /// <summary>The registered instance of <typeparamref name="T"/> unless it is on its way out.</summary>
    public T? GetLive<T>() where T : class => Get<T>() is { } found && !IsGoing(found) ? found : null;

    /// <summary>Registers <paramref name="instance"/> if no live one of its type is registered; answers whether it is now the one.</summary>
    public bool TryClaim<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (_instances.TryGetValue(typeof(T), out var existing) && !IsGoing(existing))
            return ReferenceEquals(existing, instance);
        _instances[typeof(T)] = instance;
        return true;
    }

    /// <summary>Registers <paramref name="instance"/> in place of any earlier one (the services where the latest made wins).</summary>
    public void Replace<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        _instances[typeof(T)] = instance;
    }

    /// <summary>Forgets the instance if it is the registered one.</summary>
    public void Release<T>(T instance) where T : class
    {
        if (_instances.TryGetValue(typeof(T), out var existing) && ReferenceEquals(existing, instance))
            _instances.Remove(typeof(T));
    }

    /// <summary>Whether a registered instance is on its way out: a component destroyed, or whose object (or a parent of
    /// it) is destroyed or marked for removal at the end of this frame. Anything that is not a component never goes.</summary>
    public static bool IsGoing(object instance) => instance is Component c && c.IsGoing;

    internal void ReleaseAllOf(Component c)
    {
        List<Type>? gone = null;
        foreach (var (t, o) in _instances)
            if (ReferenceEquals(o, c)) (gone ??= new()).Add(t);
        if (gone is not null) foreach (var t in gone) _instances.Remove(t);
    }
}

/// <summary>
/// The bodies of the class-wide accessors a scene singleton is known by (<c>public static X? Instance =&gt;
/// Singleton&lt;X&gt;.Current;</c>) and of the per-engine lookups beside them (<c>InstanceIn(engine)</c>). Both answer
/// the live registered instance, never one on its way out, or null.
/// </summary>
public static class Singleton<T> where T : class
{
    /// <summary>The live instance in the engine this thread runs, or null (also when no engine runs).</summary>
    public static T? Current => EngineCore.CurrentOrNull?.Singletons.GetLive<T>();

    /// <summary>The live instance in <paramref name="engine"/>, or null.</summary>
    public static T? In(EngineCore engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Singletons.GetLive<T>();
    }
}
