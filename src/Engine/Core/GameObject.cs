using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// A scene object: a name, an own active flag, a layer, a tag, a transform and components.
/// It counts as active only when it and all its parents are (<see cref="ActiveInHierarchy"/>).
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates a root object in <paramref name="engine"/>'s active scene; children come from
    /// <see cref="CreateChild"/>.</summary>
    public GameObject(string name, EngineCore engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
        Name = name ?? "GameObject";
        Transform = new Transform(this);
        Scene = Engine.Scenes.ActiveScene;
        Scene.AddRoot(this);
        ActiveInHierarchy = true;
        Id = Engine.NextObjectId();
        Engine.Lifecycle.ObjectCreated(this);
    }

    public EngineCore Engine { get; }
    public string Name { get; set; }
    public int Id { get; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Destroy was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set while the object is being removed: it counts as inactive from then on, whatever its own flag.</summary>
    internal bool Dismantling { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> sets its designer values before it wakes.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        ThrowIfDestroyed();
        if (Dismantling)
            throw new InvalidOperationException($"Cannot add a {typeof(T).Name} to '{Name}': it is being destroyed.");
        var c = new T { GameObject = this };
        _components.Add(c);
        init?.Invoke(c);
        Engine.Lifecycle.Added(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.State != ComponentState.Destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.State != ComponentState.Destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if ((includeInactive || ActiveInHierarchy) && GetComponent<T>() is { } own) return own;
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            o.GetComponents(into);
            foreach (var c in o.Transform.Children) Collect(c.GameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchy();
    }

    /// <summary>Moves this root object into the scene that is never unloaded.</summary>
    public void DontDestroyOnLoad()
    {
        ThrowIfDestroyed();
        if (Transform.Parent is not null)
            throw new InvalidOperationException($"'{Name}' is not a root object; only roots can survive scene loads.");
        Engine.Scenes.MoveToPersistent(this);
    }

    public void Destroy() => Engine.Destroy(this);

    public GameObject? FindChild(string name) => Transform.Find(name)?.GameObject;

    /// <summary>A child created and parented in one step, keeping its local placement. Refused (before anything is
    /// made) on an object that was destroyed.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        ThrowIfDestroyed();
        var child = new GameObject(name, Engine);
        child.Transform.SetParent(Transform, keepWorldPlacement: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            if (!Scene.Roots.Contains(this)) Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            SetSceneRecursive(parent.GameObject.Scene);
        }
        RefreshHierarchy();
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Marks the object as going away and switches its whole tree off (OnDisable, routines stop).</summary>
    internal void BeginDismantling()
    {
        Dismantling = true;
        RefreshHierarchy();
    }

    /// <summary>Recomputes <see cref="ActiveInHierarchy"/> after a change of the own flag or of the parent, and on a
    /// real change tells the components and the children. Nothing happens when the value stays the same.</summary>
    private void RefreshHierarchy()
    {
        var now = !Dismantling && _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (!now) Engine.Routines.StopAllOnObject(this);
        // Components added by these callbacks join through AddComponent themselves.
        var n = _components.Count;
        for (var i = 0; i < n; i++) Engine.Lifecycle.Refresh(_components[i]);
        var count = Transform.ChildCount;
        if (count == 0) return;
        // A callback may re-parent children, so walk a copy.
        var children = System.Buffers.ArrayPool<Transform>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++) children[i] = Transform.Children[i];
            for (var i = 0; i < count; i++)
                if (children[i].Parent == Transform) children[i].GameObject.RefreshHierarchy();
        }
        finally
        {
            Array.Clear(children, 0, count);
            System.Buffers.ArrayPool<Transform>.Shared.Return(children);
        }
    }

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new ObjectDisposedException(Name, $"Scene object '{Name}' was destroyed and can no longer be used.");
    }

    public override string ToString() => Name;
}
