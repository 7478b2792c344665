using System.Runtime.CompilerServices;
using Kerbside.Engine;

/// <summary>
/// State that the game keeps "class-wide" (the state broadcast's event lists, the coin store, the
/// build switches, the typed-value key registries) lives once per running engine rather than in
/// static fields: within one game run it behaves as class-wide state, and two engines (two test
/// hosts, say) never see each other's. The entry goes away with its engine.
/// </summary>
internal static class PerEngine<T> where T : class, new()
{
    private static readonly ConditionalWeakTable<EngineCore, T> s_table = new();

    /// <summary>The entry of <paramref name="engine"/>, created on first use.</summary>
    public static T Of(EngineCore engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_table.TryGetValue(engine, out T? value) ? value : s_table.GetValue(engine, static _ => new T());
    }

    /// <summary>The entry of <paramref name="engine"/> if it was made, without making it.</summary>
    public static T? Find(EngineCore engine) => s_table.TryGetValue(engine, out T? value) ? value : null;

    /// <summary>The entry of the engine this thread is running.</summary>
    public static T Current => Of(EngineCore.Current);

    /// <summary>The entry of the running engine, or null when no engine runs on this thread.</summary>
    public static T? CurrentOrNull => EngineCore.CurrentOrNull is { } engine ? Of(engine) : null;
}
