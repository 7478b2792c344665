namespace Kerbside.Engine;

/// <summary>A set of root objects built by one scene builder.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(EngineCore engine, string name, bool persistent = false)
    {
        Engine = engine;
        Name = name;
        IsPersistent = persistent;
    }

    /// <summary>The engine the scene belongs to; a builder builds in it (<c>scenes.Register(name, scene =&gt;
    /// Build(scene.Engine))</c>).</summary>
    public EngineCore Engine { get; }
    public string Name { get; }
    public bool IsPersistent { get; }
    public IReadOnlyList<GameObject> Roots => _roots;
    public bool IsLoaded { get; internal set; } = true;

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>The first object of that name, searched depth-first from the roots.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
            if (Find(r, name) is { } found) return found;
        return null;

        static GameObject? Find(GameObject o, string n)
        {
            if (o.Name == n) return o;
            foreach (var c in o.Transform.Children)
                if (Find(c.GameObject, n) is { } f) return f;
            return null;
        }
    }

    public override string ToString() => Name;
}
