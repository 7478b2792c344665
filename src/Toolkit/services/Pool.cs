using System.Numerics;
using Kerbside.Engine;

namespace Tolvar;

/// <summary>
/// Hands out copies of object templates and takes them back, deactivated and parked, for reuse instead of destroying
/// them. The most recently returned instance is handed out first. The pool's maps are kept per engine and outlive
/// scenes; idle instances destroyed with a scene (or marked for destruction) are dropped, never handed out, at the
/// next <see cref="Instantiate(ObjectTemplate, Vector3, Quaternion, Transform?)"/> of their template.
/// </summary>
public static class Pool
{
    public const string KeeperName = "PoolKeeper";
    public const string ManagerName = "PoolManager";

    /// <summary>The number of templates that have a pool, in the running engine.</summary>
    public static int poolCount => EngineCore.CurrentOrNull is { } e ? StateOf(e).poolCount : 0;

    public static int PoolCountIn(EngineCore engine) => StateOf(engine).poolCount;

    /// <summary>An instance at the world origin with no rotation.</summary>
    public static GameObject Instantiate(ObjectTemplate original, Transform? parent) =>
        Instantiate(original, Vector3.Zero, Quaternion.Identity, parent);

    /// <summary>An instance at the given world position and rotation under <paramref name="parent"/> (the parking
    /// place when null), in the parent's engine or else the running one.</summary>
    public static GameObject Instantiate(ObjectTemplate original, Vector3 position, Quaternion rotation, Transform? parent) =>
        Instantiate(parent?.GameObject.Engine ?? EngineCore.Current, original, position, rotation, parent);

    public static GameObject Instantiate(EngineCore engine, ObjectTemplate original, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(original);
        var state = StateOf(engine);
        var idle = state.PoolOf(original);
        var keeper = EnsureKeeper(engine, state, KeeperName, search: true);
        for (var i = idle.Count - 1; i >= 0; i--)
            if (idle[i].IsDestroyed || idle[i].IsDestroyPending) idle.RemoveAt(i);
        parent ??= keeper;

        GameObject instance;
        if (idle.Count > 0)
        {
            instance = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            var item = instance.GetComponent<PooledItem>()!;
            if (item.alive) engine.Log.Error(string.Format("Pool Error On - {0}", instance.Name));
            item.alive = true;
            item.useCount++;
            instance.SetActive(true);
        }
        else
        {
            instance = original.Instantiate(engine, position, rotation);
            instance.AddComponent<PooledItem>(p =>
            {
                p.alive = true;
                p.original = original;
                p.useCount = 1;
            });
            state.templateMap[instance] = original;
        }
        if (instance.Transform.Parent != parent) instance.Transform.SetParent(parent, keepWorldPlacement: true);
        instance.Transform.Position = position;
        instance.Transform.Rotation = rotation;
        return instance;
    }

    /// <summary>
    /// Returns an instance to its pool (deactivated; with <paramref name="shouldTrash"/> also moved under the parking
    /// place), or destroys a scene object the pool does not know. A second return of the same instance is refused
    /// with a warning.
    /// </summary>
    public static void Destroy(GameObject? gameObject, bool shouldTrash)
    {
        if (gameObject is null) return;
        var engine = gameObject.Engine;
        var state = StateOf(engine);
        if (!state.templateMap.TryGetValue(gameObject, out var template))
        {
            gameObject.Destroy();
            return;
        }
        var item = gameObject.GetComponent<PooledItem>();
        if (item is null || !item.alive)
        {
            engine.Log.Warning(string.Format("Tried to destroy an object twice - {0}", gameObject.Name));
            return;
        }
        item.alive = false;
        if (!gameObject.IsDestroyed) gameObject.SetActive(false);
        state.PoolOf(template).Add(gameObject);
        if (shouldTrash && !gameObject.IsDestroyed && !gameObject.IsDestroyPending)
        {
            var keeper = EnsureKeeper(engine, state, ManagerName, search: false);
            gameObject.Transform.SetParent(keeper, keepWorldPlacement: true);
        }
    }

    public static bool IsPooled(GameObject gameObject) =>
        gameObject is not null && StateOf(gameObject.Engine).templateMap.ContainsKey(gameObject);

    /// <summary>Adds an instance placed in advance (with its <see cref="PooledItem"/>) to its template's pool as idle.</summary>
    public static void RegisterToPool(PooledItem ppitem)
    {
        var engine = ppitem?.GameObject?.Engine ?? EngineCore.Current;
        var state = StateOf(engine);
        if (ppitem?.original is { } template) state.PoolOf(template);
        if (ppitem is null || ppitem.IsDestroyed || ppitem.GameObject.IsDestroyed || ppitem.original is null)
        {
            engine.Log.Error("Pre pooled item is null");
            return;
        }
        state.templateMap[ppitem.GameObject] = ppitem.original;
        state.PoolOf(ppitem.original).Add(ppitem.GameObject);
        ppitem.GameObject.SetActive(false);
    }

    /// <summary>The idle instances of a template, oldest return first (for tests and the gallery).</summary>
    public static IReadOnlyList<GameObject> IdleOf(EngineCore engine, ObjectTemplate template) =>
        StateOf(engine).poolDictionary.TryGetValue(template, out var list) ? list : [];

    private static Transform EnsureKeeper(EngineCore engine, PoolState state, string name, bool search)
    {
        var parent = state.UnmanagedPooledObjectParent;
        if (parent is not null && !parent.GameObject.IsDestroyed && !parent.GameObject.IsDestroyPending) return parent;
        GameObject? keeper = null;
        if (search) keeper = engine.Scenes.ActiveScene.Find(name) ?? engine.Scenes.PersistentScene.Find(name);
        keeper ??= new GameObject(name, engine);
        state.UnmanagedPooledObjectParent = keeper.Transform;
        return keeper.Transform;
    }

    private static PoolState StateOf(EngineCore engine) => engine.Resources.Get<PoolState>();

    private sealed class PoolState
    {
        public readonly Dictionary<ObjectTemplate, List<GameObject>> poolDictionary = new();
        public readonly Dictionary<GameObject, ObjectTemplate> templateMap = new();
        public int poolCount;
        public Transform? UnmanagedPooledObjectParent;

        public List<GameObject> PoolOf(ObjectTemplate template)
        {
            if (poolDictionary.TryGetValue(template, out var list)) return list;
            list = new List<GameObject>();
            poolDictionary[template] = list;
            poolCount++;
            return list;
        }
    }
}
