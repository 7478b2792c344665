namespace Kerbside.Engine;

/// <summary>
/// State that code keeps "class-wide" (event lists, a shared store, a registry of keys, a service's pool) lives here,
/// once per running engine, rather than in static fields: within one run it behaves as class-wide state, two engines
/// (two test hosts) never see each other's, and it goes away with its engine. One entry per type; the type is the key,
/// so a service keeps its entry in a private nested class that no one else can name.
/// </summary>
public sealed class EngineResources
{
    private readonly EngineCore _engine;
    private readonly Dictionary<Type, object> _entries = new();

    internal EngineResources(EngineCore engine) => _engine = engine;

    /// <summary>The entry of type <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        if (_entries.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = new T();
        _entries[typeof(T)] = made;
        return made;
    }

    /// <summary>The entry of type <typeparamref name="T"/>, made by <paramref name="make"/> (given this engine) on first use.</summary>
    public T Get<T>(Func<EngineCore, T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        if (_entries.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = make(_engine) ?? throw new InvalidOperationException($"The maker of {typeof(T).Name} returned nothing.");
        _entries[typeof(T)] = made;
        return made;
    }

    /// <summary>The entry of type <typeparamref name="T"/> if it was made, without making it.</summary>
    public T? Find<T>() where T : class => _entries.TryGetValue(typeof(T), out var found) ? (T)found : null;
}
