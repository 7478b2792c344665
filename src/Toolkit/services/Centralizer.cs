using Kerbside.Engine;

namespace Tolvar;

/// <summary>
/// The unified update manager: components register a callback to be called at a fixed interval, or once after a delay,
/// from this one per-frame driver instead of a per-frame callback of their own. It makes its own scene object
/// ("Centralization Manager", kept across scene loads) on first use; there is one per engine.
/// <para>Each frame runs the repeating walk, then the delayed walk. The repeating walk visits the actions registered
/// when it began (a snapshot of the keys), so an action may add or remove actions: a removed one is not called
/// later in that walk, a new one is first considered in the next frame. An action runs at most once per frame and
/// missed intervals are not made up. The delayed walk visits the actions pending when it began, in the order they
/// were added; actions added by them are first considered in the next frame.</para>
/// </summary>
public sealed class Centralizer : Component
{
    public const string ObjectName = "Centralization Manager";

    // Game and real clocks are sums of frame deltas: a due time that the sum misses by rounding still counts.
    private const double Epsilon = 1e-6;

    public int actCount;
    public readonly Dictionary<int, UpdateableAction> updateableActionDictionary = new();
    public readonly List<int> trashList = new();
    public readonly List<DelayedAct> delayedActions = new();

    private readonly List<int> m_Walk = new();

    /// <summary>The live centralizer of the running engine, or null.</summary>
    public static Centralizer? instance => Singleton<Centralizer>.Current;

    /// <summary>The live centralizer of <paramref name="engine"/>, or null.</summary>
    public static Centralizer? InstanceIn(EngineCore engine) => Singleton<Centralizer>.In(engine);

    /// <summary>
    /// Registers <paramref name="act"/> to be called every <paramref name="timeGap"/> seconds of game time while
    /// <paramref name="owner"/> exists, is enabled and its object is active. With <paramref name="initialGap"/> 0 or
    /// less it is called once at once, before this returns; otherwise first after <paramref name="initialGap"/>
    /// seconds. Returns the action's key, or -1 when refused (no owner, no action, or a first call that threw).
    /// </summary>
    public static int Add_Update(Component owner, Action act, float timeGap, float initialGap)
    {
        if (owner is null)
        {
            EngineCore.CurrentOrNull?.Log.Error("Tried to add an action with a null owner on unified update manager!");
            return -1;
        }
        var engine = owner.Engine;
        if (act is null)
        {
            engine.Log.Error("Tried to add null action on unified update manager!");
            return -1;
        }
        var centralizer = Ensure(engine);
        var key = centralizer.actCount;
        var now = engine.Time.Time;
        var record = new UpdateableAction(owner, act, timeGap);
        if (initialGap <= 0)
        {
            record.lastTime = now;
            try { act(); }
            catch (Exception ex)
            {
                // A first call that fails is not stored: the caller hears -1, as for any refusal.
                engine.Log.Error(ex.Message);
                return -1;
            }
        }
        else record.lastTime = now - timeGap + initialGap;
        centralizer.updateableActionDictionary[key] = record;
        centralizer.actCount++;
        return key;
    }

    /// <summary>Removes the repeating action of that key; false when there is none (or no centralizer).</summary>
    public static bool Remove_Update(int key) => EngineCore.CurrentOrNull is { } e && Remove_Update(e, key);

    public static bool Remove_Update(EngineCore engine, int key)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return InstanceIn(engine) is { } c && c.updateableActionDictionary.Remove(key);
    }

    /// <summary>Calls <paramref name="act"/> once, <paramref name="delay"/> seconds from now, on game time or (with
    /// <paramref name="useRealTime"/>) real time, in the running engine.</summary>
    public static void Add_DelayedAct(Action act, float delay, bool useRealTime) =>
        Add_DelayedAct(EngineCore.Current, act, delay, useRealTime);

    public static void Add_DelayedAct(EngineCore engine, Action act, float delay, bool useRealTime) =>
        AddDelayed(engine, act, delay, useRealTime, null);

    /// <summary>As <see cref="Add_DelayedAct(Action, float, bool)"/>, but the action is dropped uncalled if
    /// <paramref name="owner"/> has been destroyed by the time it is due.</summary>
    public static void Add_DelayedOwnerAct(Component? owner, Action act, float delay, bool useRealTime)
    {
        if (owner?.GameObject is not { } go)
        {
            // No owner to outlive: the act would be dropped when due, so it is refused now.
            EngineCore.CurrentOrNull?.Log.Error("Tried to add a delayed act with a null owner on delayed act manager!");
            return;
        }
        AddDelayed(go.Engine, act, delay, useRealTime, owner);
    }

    private static void AddDelayed(EngineCore engine, Action act, float delay, bool useRealTime, Component? owner)
    {
        if (act is null)
        {
            engine.Log.Error("Tried to add null action on delayed act manager!");
            return;
        }
        var centralizer = Ensure(engine);
        var clock = useRealTime ? engine.Time.RealTime : engine.Time.Time;
        centralizer.delayedActions.Add(new DelayedAct(act, clock + delay, useRealTime, owner is not null, owner, engine.Log));
    }

    private static Centralizer Ensure(EngineCore engine)
    {
        if (InstanceIn(engine) is { } live) return live;
        var made = new GameObject(ObjectName, engine).AddComponent<Centralizer>();
        engine.Singletons.Replace(made);
        return made;
    }

    protected override void Start()
    {
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad();
    }

    protected override void Update()
    {
        RepeatingWalk();
        DelayedWalk();
    }

    private void RepeatingWalk()
    {
        trashList.Clear();
        m_Walk.Clear();
        foreach (var key in updateableActionDictionary.Keys) m_Walk.Add(key);
        var now = Engine.Time.Time;
        for (var i = 0; i < m_Walk.Count; i++)
        {
            var key = m_Walk[i];
            // Removed by an earlier action of this walk.
            if (!updateableActionDictionary.TryGetValue(key, out var record)) continue;
            var owner = record.owner;
            if (owner is null || owner.IsDestroyed || owner.GameObject.IsDestroyed)
            {
                trashList.Add(key);
                continue;
            }
            if (!owner.Enabled || !record.go.ActiveInHierarchy || record.act is null) continue;
            if (now + Epsilon < record.lastTime + record.timeGap) continue;
            record.lastTime = now;
            try { record.act(); }
            catch (Exception ex)
            {
                Engine.Log.Error(ex.Message);
                trashList.Add(key);
            }
        }
        foreach (var key in trashList) updateableActionDictionary.Remove(key);
    }

    private void DelayedWalk()
    {
        var time = Engine.Time.Time;
        var real = Engine.Time.RealTime;
        var left = delayedActions.Count;
        var i = 0;
        while (left-- > 0 && i < delayedActions.Count)
        {
            var record = delayedActions[i];
            if (record.needsOwner && (record.ownerRef is null || record.ownerRef.IsDestroyed || record.ownerRef.GameObject.IsDestroyed))
            {
                delayedActions.RemoveAt(i);
                continue;
            }
            var clock = record.useRealTime ? real : time;
            if (clock + Epsilon < record.time || record.act is null)
            {
                i++;
                continue;
            }
            // Removed before the call, so an action that adds actions cannot shift its own place.
            delayedActions.RemoveAt(i);
            try { record.act(); }
            catch (Exception ex) { Engine.Log.Error(ex.ToString()); }
        }
    }

    /// <summary>A registered repeating action.</summary>
    public sealed class UpdateableAction(Component owner, Action act, float timeGap)
    {
        public Component owner = owner;
        public Action act = act;
        public float timeGap = timeGap;
        public double lastTime;
        private GameObject? _go;

        /// <summary>The owner's scene object, looked up on first use.</summary>
        public GameObject go => _go ??= owner.GameObject;
    }

    /// <summary>A pending one-shot action.</summary>
    public sealed class DelayedAct
    {
        public Action act;
        public double time;
        public bool useRealTime;
        public bool needsOwner;
        public Component? ownerRef;

        public DelayedAct(Action act, double time, bool useRealTime, bool needsOwner = false, Component? ownerRef = null, Log? log = null)
        {
            if (act is null) log?.Error("act is null!");
            this.act = act!;
            this.time = time;
            this.useRealTime = useRealTime;
            this.needsOwner = needsOwner;
            this.ownerRef = ownerRef;
        }
    }
}
