using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// A named recipe that builds a fresh object tree with its designer-set values. Making a copy runs the
/// recipe, so two copies never share state. Components wake only after the whole recipe has run.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameObject> _recipe;

    public ObjectTemplate(string name, Func<GameObject> recipe)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        _recipe = recipe ?? throw new ArgumentNullException(nameof(recipe));
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(null, null, parent);

    public GameObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        var engine = EngineCore.Current;
        GameObject root;
        using (engine.Lifecycle.BeginConstruction())
        {
            root = _recipe() ?? throw new InvalidOperationException($"Template '{Name}' built nothing.");
            if (parent is not null) root.Transform.SetParent(parent, keepWorldPlacement: false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        return root;
    }

    public override string ToString() => $"template '{Name}'";
}
