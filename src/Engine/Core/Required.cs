using System.Collections.Concurrent;
using System.Reflection;

namespace Kerbside.Engine;

/// <summary>
/// A scene singleton that a component cannot do its work without, declared as a field of the component:
/// <c>private readonly Required&lt;SlidingController&gt; row = new();</c>. The declaration is what the scene's check
/// reads (<see cref="RequiredSingletons.Missing"/>): a scene built without the singleton is reported by component
/// and field before anything plays. At run time <see cref="Of"/> answers the live instance; when there is none it
/// says so once in the log, by component and field, and answers null, so the step that needed it is skipped and
/// the reason is on record.
/// </summary>
public sealed class Required<T> : IRequiredSingleton where T : class
{
    private bool _told;

    public Type Needed => typeof(T);

    /// <summary>The live <typeparamref name="T"/> of <paramref name="owner"/>'s engine, or null (logged once) when the
    /// scene has none. A component on its way out asks quietly: it has nothing left to do.</summary>
    public T? Of(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        EngineCore engine = owner.Engine;
        if (engine.Singletons.GetLive<T>() is { } found) return found;
        if (!_told && !owner.IsGoing)
        {
            _told = true;
            engine.Log.Error($"{RequiredSingletons.Describe(owner, this)}: no live {typeof(T).Name} in the scene; this step is skipped.");
        }
        return null;
    }
}

/// <summary>What <see cref="RequiredSingletons"/> reads of a declaration without knowing its type argument.</summary>
public interface IRequiredSingleton
{
    Type Needed { get; }
}

/// <summary>A component's declared singleton that the scene does not hold.</summary>
public sealed record MissingSingleton(Component Owner, string Field, Type Needed)
{
    public override string ToString() =>
        $"{Owner.GetType().Name}.{Field} (on \"{Owner.Name}\") needs a {Needed.Name} and the scene has none";
}

/// <summary>
/// Checks the singletons that the components of a scene declare with <see cref="Required{T}"/>. A declaration is
/// met when some object of the engine that is not on its way out carries a component of the needed type (a class or
/// an interface), active or not yet: the check runs while a scene is being built, before the singletons have claimed
/// their places.
/// </summary>
public static class RequiredSingletons
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>The declarations of every component of <paramref name="engine"/> that nothing in it meets, in the order
    /// the objects are listed.</summary>
    public static List<MissingSingleton> Missing(EngineCore engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var objects = engine.AllObjects().Where(o => !o.IsDestroyed && !o.IsDestroyPending).ToList();
        var met = new Dictionary<Type, bool>();
        var missing = new List<MissingSingleton>();
        foreach (GameObject o in objects)
        {
            foreach (Component c in o.Components)
            {
                if (c.IsGoing) continue;
                foreach (FieldInfo field in FieldsOf(c.GetType()))
                {
                    if (field.GetValue(c) is not IRequiredSingleton need) continue;
                    if (!met.TryGetValue(need.Needed, out bool held))
                        met[need.Needed] = held = objects.Any(x => x.Components.Any(k => !k.IsGoing && need.Needed.IsInstanceOfType(k)));
                    if (!held) missing.Add(new MissingSingleton(c, field.Name, need.Needed));
                }
            }
        }
        return missing;
    }

    /// <summary>"Component.field (on "object")" for the declaration <paramref name="need"/> of <paramref name="owner"/>.</summary>
    public static string Describe(Component owner, IRequiredSingleton need)
    {
        ArgumentNullException.ThrowIfNull(owner);
        FieldInfo? field = FieldsOf(owner.GetType()).FirstOrDefault(f => ReferenceEquals(f.GetValue(owner), need));
        return $"{owner.GetType().Name}.{field?.Name ?? "?"} (on \"{owner.Name}\")";
    }

    // The declaration fields of a component type and its base types, private ones included.
    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var found = new List<FieldInfo>();
        for (Type? k = t; k is not null && k != typeof(Component); k = k.BaseType)
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(IRequiredSingleton).IsAssignableFrom(f.FieldType)) found.Add(f);
        return found.ToArray();
    });
}
