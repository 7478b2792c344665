using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// A named recipe that builds a fresh object tree with its designer-set values. Making a copy runs the
/// recipe, so two copies never share state. Components wake (Awake, OnEnable) only after the whole recipe has run
/// and the copy is placed; a recipe that throws leaves nothing behind.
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

    /// <summary>A copy under <paramref name="parent"/> (or at the root), at the place the recipe gave it.</summary>
    public GameObject Instantiate(Transform? parent = null) => Instantiate(null, null, parent);

    /// <summary>A copy under <paramref name="parent"/>; a given position and rotation are world values.</summary>
    public GameObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        var engine = parent?.GameObject.Engine ?? EngineCore.Current;
        GameObject root;
        var construction = engine.Lifecycle.BeginConstruction();
        try
        {
            root = _recipe() ?? throw new InvalidOperationException("the recipe returned no object");
            if (parent is not null) root.Transform.SetParent(parent, keepWorldPlacement: false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        catch (Exception ex)
        {
            // Whatever the recipe had built goes again, none of it having woken.
            construction.Abandon();
            throw new InvalidOperationException($"Template '{Name}' could not be copied: {ex.Message}", ex);
        }
        construction.Dispose();
        return root;
    }

    public override string ToString() => $"template '{Name}'";
}
